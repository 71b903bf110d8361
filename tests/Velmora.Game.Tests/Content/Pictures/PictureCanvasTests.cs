/*
 * Draws known shapes on small canvases and checks the resulting bytes against coverage and
 * blending worked out by hand. A test creates a PictureCanvas, issues its drawing calls, then
 * calls Flush, which hands back the Picture whose pixels are read through At. Comparisons are
 * exact where the arithmetic is exact, and use AssertNear or a range where anti-aliasing, blur or
 * dithering may shift a byte. Tests share no canvas, so they can run in any order.
 */
using System.Numerics;
using Velmora.Game.Content.Pictures;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Content.Pictures;

public sealed class PictureCanvasTests
{
    private static readonly Color Blue = Color.FromBytes(20, 40, 200);

    /// <summary>
    /// Pixels are four bytes each, R G B A, in rows without padding: (2, 3) in a picture 10 wide
    /// starts at byte (3 * 10 + 2) * 4 = 128. An x equal to Width is not caught here but reads the
    /// first pixel of the next row.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) At(Picture p, int x, int y)
    {
        var i = (y * p.Width + x) * 4;
        return (p.Pixels[i], p.Pixels[i + 1], p.Pixels[i + 2], p.Pixels[i + 3]);
    }

    /// <summary>
    /// Allows one byte step per channel. The subtraction is done in int, so a smaller minus a
    /// larger value cannot wrap.
    /// </summary>
    private static void AssertNear((int R, int G, int B, int A) expected, (byte R, byte G, byte B, byte A) actual)
    {
        var ok = Math.Abs(expected.R - actual.R) <= 1 && Math.Abs(expected.G - actual.G) <= 1
            && Math.Abs(expected.B - actual.B) <= 1 && Math.Abs(expected.A - actual.A) <= 1;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Pixel_aligned_rect_covers_exactly_its_pixels()
    {
        using var c = PictureCanvas.Create("t", 10, 10);
        c.FillRect(2, 3, 4, 5, Blue);
        var p = c.Flush();
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
            {
                // The far edges are exclusive: x 2 plus width 4 lights columns 2 to 5, and y 3
                // plus height 5 lights rows 3 to 7.
                var inside = x is >= 2 and < 6 && y is >= 3 and < 8;
                Assert.Equal(inside ? ((byte)20, (byte)40, (byte)200, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0), At(p, x, y));
            }
        Assert.Equal(1, p.Version);
    }

    [Theory]
    [InlineData(2.5f, 0f, 127)] // left edge through the middle of pixel 2
    [InlineData(2.25f, 0f, 191)]
    [InlineData(2f, 0.5f, 127)] // top edge through the middle of row 0
    public void Half_covered_edge_pixels_get_partial_alpha(float x, float y, int expectedAlpha)
    {
        // Alpha is the covered share of the pixel times 255: an edge at 2.5 leaves half of column
        // 2 (127.5), one at 2.25 leaves three quarters (191.25).
        using var c = PictureCanvas.Create("t", 8, 8);
        c.FillRect(x, y, 4, 4, Color.White);
        var p = c.Flush();
        // Truncation picks the pixel that the edge cuts: (2.5, 0) and (2, 0.5) both give (2, 0).
        var (px, py) = ((int)x, (int)y);
        Assert.InRange(At(p, px, py).A, expectedAlpha - 3, expectedAlpha + 3);
        // Pixel (5, 3) lies wholly inside the rectangle in all three cases, so it must be fully
        // opaque.
        Assert.Equal(255, At(p, 5, 3).A);
    }

    [Fact]
    public void Circle_edges_are_smooth_and_its_area_is_right()
    {
        using var c = PictureCanvas.Create("t", 40, 40);
        // The circle spans 7.7 to 32.3 on both axes, so none of its area is lost at the canvas
        // sides.
        c.FillCircle(20, 20, 12.3f, Color.White);
        var p = c.Flush();
        var sum = 0.0;
        var partial = 0;
        for (var y = 0; y < 40; y++)
            for (var x = 0; x < 40; x++)
            {
                var a = At(p, x, y).A;
                // Adding up alpha as a covered fraction gives the area in pixels, here about
                // 475.3; the 0.5 % tolerance is about 2.4 pixels.
                sum += a / 255.0;
                if (a is > 0 and < 255) partial++;
            }
        Assert.InRange(sum, Math.PI * 12.3 * 12.3 * 0.995, Math.PI * 12.3 * 12.3 * 1.005);
        // A circle with hard edges could still have about the right area, but it would have no
        // partly covered pixels.
        Assert.True(partial > 40, $"only {partial} anti-aliased edge pixels");
    }

    [Fact]
    public void Half_transparent_colour_blends_over_opaque_background()
    {
        using var c = PictureCanvas.Create("t", 4, 4);
        c.FillAll(Color.FromBytes(0, 0, 255));
        // The two strips overlap in column 1 only, so columns 0 to 3 end up as red over blue,
        // white over red over blue, white over blue, and bare blue.
        c.FillRect(0, 0, 2, 4, new Color(1, 0, 0, 0.5f));
        c.FillRect(1, 0, 2, 4, new Color(1, 1, 1, 0.25f));
        var p = c.Flush();
        // Half steps may land on either neighbouring byte: the write-out dithers.
        AssertNear((128, 0, 128, 255), At(p, 0, 0));
        // 25 % white over the blended pixel: 0.75 * (0.5, 0, 0.5) + 0.25.
        AssertNear((159, 64, 159, 255), At(p, 1, 1));
        AssertNear((64, 64, 255, 255), At(p, 2, 2));
        Assert.Equal(((byte)0, (byte)0, (byte)255, (byte)255), At(p, 3, 3));
    }

    [Fact]
    public void Translucent_layers_over_transparent_keep_their_colour()
    {
        using var c = PictureCanvas.Create("t", 2, 2);
        c.FillAll(new Color(1, 0, 0, 0.5f));
        c.FillAll(new Color(1, 0, 0, 0.5f));
        var p = c.Flush();
        // Alpha builds up as 0.5 + 0.5 * 0.5 = 0.75, or 191. Red stays at 255 because the picture
        // stores colour not multiplied by alpha; a premultiplied result would show 191 in red too.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)191), At(p, 0, 0));
    }

    // A square with a smaller square inside: turned the same way the inner one is filled under non-zero and a hole
    // under even-odd; turned the other way it is a hole under both.
    [Theory]
    [InlineData(FillRule.NonZero, false, true)]
    [InlineData(FillRule.EvenOdd, false, false)]
    [InlineData(FillRule.NonZero, true, false)]
    [InlineData(FillRule.EvenOdd, true, false)]
    public void Winding_rule_decides_holes(FillRule rule, bool innerReversed, bool centreFilled)
    {
        Vector2[] inner = [new(4, 4), new(8, 4), new(8, 8), new(4, 8)];
        // Reversing the points keeps the outline but flips its direction. The centre's winding
        // count is then 1 - 1 = 0 instead of 2, while the even-odd crossing count is two either
        // way.
        if (innerReversed) Array.Reverse(inner);
        var shape = Shape.Polygon(new(0, 0), new(12, 0), new(12, 12), new(0, 12)).AddPolygon(inner);
        using var c = PictureCanvas.Create("t", 12, 12);
        c.Fill(shape, Color.White, rule);
        var p = c.Flush();
        Assert.Equal(centreFilled ? 255 : 0, At(p, 6, 6).A);
        // This pixel lies between the squares, inside the outer one only, so both rules must fill
        // it.
        Assert.Equal(255, At(p, 1, 6).A);
    }

    [Fact]
    public void Self_intersecting_star_differs_between_rules()
    {
        // The five points are joined by skipping across the star, so the outline goes round the
        // middle twice: non-zero fills it, even-odd leaves a hole.
        var star = Shape.Polygon(new(10, 0), new(16, 19), new(0, 7), new(20, 7), new(4, 19));
        using var a = PictureCanvas.Create("t", 20, 20);
        a.Fill(star, Color.White, FillRule.NonZero);
        using var b = PictureCanvas.Create("t", 20, 20);
        b.Fill(star, Color.White, FillRule.EvenOdd);
        Assert.Equal(255, At(a.Flush(), 10, 10).A);
        Assert.Equal(0, At(b.Flush(), 10, 10).A);
    }

    [Fact]
    public void Clip_limits_drawing_and_pops_back()
    {
        using var c = PictureCanvas.Create("t", 10, 10);
        c.PushClip(2, 2, 3, 3);
        // Radius 20 reaches past every canvas corner, so the clip alone decides what is lit: 3 by
        // 3 pixels.
        c.FillCircle(5, 5, 20, Color.White);
        c.PopClip();
        // This pixel is outside the clip and lights up only if PopClip took it away, which makes
        // the total 9 + 1 = 10.
        c.FillRect(9, 9, 1, 1, Color.White);
        var p = c.Flush();
        var lit = 0;
        for (var y = 0; y < 10; y++)
            for (var x = 0; x < 10; x++)
                if (At(p, x, y).A > 0) lit++;
        Assert.Equal(10, lit);
        Assert.Equal(255, At(p, 2, 2).A);
        Assert.Equal(255, At(p, 4, 4).A);
        Assert.Equal(0, At(p, 5, 5).A);
        Assert.Equal(255, At(p, 9, 9).A);
    }

    [Fact]
    public void Shapes_hanging_off_the_canvas_or_clip_keep_their_inside_coverage()
    {
        // Slanted edges crossing every side, at odd offsets, under a clip: the rounding near the sides must not
        // leak into neighbouring rows or outside the buffer, and what is inside keeps full coverage.
        var rnd = new Random(7);
        // The fixed seed makes each run draw the same 200 triangles, so a failure can be repeated.
        for (var i = 0; i < 200; i++)
        {
            using var c = PictureCanvas.Create("t", 17, 13);
            // The clip spans 3.3 to 12.3 and 2.7 to 9.7, yet the check below demands zero alpha in
            // column 12 and row 2. The clip must therefore act on whole pixels, as if rounded to 3
            // to 12 and 3 to 10. Odd rounds have no clip and pass if drawing and flushing do not
            // throw.
            if (i % 2 == 0) c.PushClip(3.3f, 2.7f, 9, 7);
            var cx = (float)rnd.NextDouble() * 17;
            var cy = (float)rnd.NextDouble() * 13;
            var r = 5 + (float)rnd.NextDouble() * 20;
            var a = (float)rnd.NextDouble();
            // Corners 2.1 radians apart are roughly a third of a turn, giving a near-equilateral
            // triangle around a centre on the canvas.
            c.Fill(Shape.Polygon(new(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)), new(cx + r * MathF.Cos(a + 2.1f), cy + r * MathF.Sin(a + 2.1f)),
                new(cx + r * MathF.Cos(a + 4.2f), cy + r * MathF.Sin(a + 4.2f))), Color.White);
            var p = c.Flush();
            for (var y = 0; y < 13; y++)
                for (var x = 0; x < 17; x++)
                    if (i % 2 == 0 && (x < 3 || x >= 12 || y < 3 || y >= 10)) Assert.Equal(0, At(p, x, y).A);
        }
        // All four corners and edges lie outside the canvas, so each pixel must be fully covered.
        using var big = PictureCanvas.Create("t", 20, 20);
        big.Fill(Shape.Polygon(new(-50.3f, -40.1f), new(70.7f, -30.2f), new(60.1f, 80.9f), new(-40.6f, 65.3f)), Color.White);
        var all = big.Flush();
        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 20; x++) Assert.Equal(255, At(all, x, y).A);
    }

    [Fact]
    public void Linear_gradient_runs_between_its_points_and_clamps_outside()
    {
        using var c = PictureCanvas.Create("t", 100, 1);
        c.FillAll(Paint.Linear(new Vector2(25, 0), new Vector2(75, 0), Color.Black, Color.White));
        var p = c.Flush();
        Assert.Equal(0, At(p, 10, 0).R);
        // Halfway between the points gives 127.5, or 130 when sampled at the pixel centre 50.5;
        // the range admits both.
        Assert.InRange(At(p, 50, 0).R, 124, 132);
        Assert.Equal(255, At(p, 90, 0).R);
        // The ramp may fall back by one step between neighbours, since dithering can round them
        // differently.
        for (var x = 1; x < 100; x++) Assert.True(At(p, x, 0).R >= At(p, x - 1, 0).R - 1);
    }

    [Fact]
    public void Radial_gradient_follows_the_transform()
    {
        using var c = PictureCanvas.Create("t", 40, 40);
        // Matrix3x2 applies the left factor first, so this scales and then moves: (5, 5) becomes
        // (10, 10), then (20, 20). The other order would give (30, 30).
        c.Transform = Matrix3x2.CreateScale(2) * Matrix3x2.CreateTranslation(10, 10);
        // Centre (5, 5) radius 5 in drawing units lands at (20, 20) radius 10 in pixels.
        c.FillRect(0, 0, 10, 10, Paint.Radial(new Vector2(5, 5), 5, Color.White, Color.Black));
        var p = c.Flush();
        Assert.True(At(p, 20, 20).R > 225);
        Assert.InRange(At(p, 25, 20).R, 110, 145);
        // Pixel (10, 10) is inside the rectangle but about 14 pixels from the centre, past the
        // radius, so it takes the opaque outer colour. Pixel (9, 9) is outside the rectangle and
        // stays transparent.
        Assert.Equal(0, At(p, 10, 10).R);
        Assert.Equal(255, At(p, 10, 10).A);
        Assert.Equal(0, At(p, 9, 9).A);
    }

    [Fact]
    public void Shadow_is_soft_offset_and_leaves_far_pixels_alone()
    {
        using var c = PictureCanvas.Create("t", 60, 60);
        // The offset moves the square to 25 to 35, so (30, 30) is its middle, column 25 its
        // blurred left edge, and column 22 already outside it.
        c.Shadow(Shape.Rect(20, 20, 10, 10), Color.Black, 6, new Vector2(5, 5));
        var p = c.Flush();
        var centre = At(p, 30, 30).A;
        Assert.True(centre > 200, $"centre alpha {centre}");
        var edge = At(p, 25, 30).A;
        Assert.InRange(edge, 40, 220);
        Assert.True(At(p, 22, 30).A < edge);
        Assert.Equal(0, At(p, 5, 5).A);
    }

    [Fact]
    public void Keep_inside_and_erase_cut_away()
    {
        using var c = PictureCanvas.Create("t", 20, 20);
        c.FillAll(Color.White);
        c.Fill(Shape.Rect(0, 0, 5, 5), Color.White, mode: BlendMode.Erase);
        // The erased corner lies inside the kept area, so this also shows that KeepInside does not
        // bring it back.
        c.KeepInside(Shape.Rect(0, 0, 10, 20));
        var p = c.Flush();
        Assert.Equal(0, At(p, 2, 2).A);
        Assert.Equal(255, At(p, 7, 7).A);
        Assert.Equal(0, At(p, 15, 7).A);
    }

    [Fact]
    public void Additive_light_saturates()
    {
        using var c = PictureCanvas.Create("t", 2, 2);
        c.FillAll(Color.FromBytes(200, 100, 0));
        c.FillAll(Color.FromBytes(100, 100, 100), BlendMode.Add);
        // Red would be 300 and must stop at 255; wrapping would give 44. Green and blue add up to
        // 200 and 100, and alpha stays full.
        Assert.Equal(((byte)255, (byte)200, (byte)100, (byte)255), At(c.Flush(), 1, 1));
    }

    [Fact]
    public void Drawing_over_existing_picture_starts_from_its_pixels()
    {
        var pic = new Picture("t", 3, 3);
        pic.SetPixel(1, 1, Color.FromBytes(10, 20, 30));
        using var c = new PictureCanvas(pic);
        c.FillRect(0, 0, 1, 1, Color.White);
        // The result is not needed: the checks read pic itself, so they pass only if Flush writes
        // into the picture the canvas was built on.
        c.Flush();
        Assert.Equal(((byte)10, (byte)20, (byte)30, (byte)255), At(pic, 1, 1));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(pic, 0, 0));
    }
}
