using System.Numerics;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

public sealed class UiLayoutTests
{
    // Pixels per reference unit: the limiting side's ratio to 1280×720, so the canvas holds the whole design.
    private static float ExpectedScale(float w, float h) => MathF.Min(w / 1280f, h / 720f);

    public static TheoryData<float, float> Screens => new()
    {
        { 1280, 720 },
        { 1920, 1080 },
        { 1024, 768 },
        { 2560, 1080 },
        { 1600, 600 },
        { 1024, 600 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_resolve_to_canvas_units_and_screen_pixels(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var s = ExpectedScale(w, h);
        var units = new Vector2(w, h) / s;
        Assert.Equal(s, f.Canvas.ScaleFactor, 3);
        Assert.True(units.X >= 1279.9f && units.Y >= 719.9f, $"the canvas {units} is smaller than the design");
        // A canvas that asks for the blend takes the geometric middle instead.
        f.Canvas.Match = ScreenMatch.WidthOrHeight;
        Assert.Equal(MathF.Sqrt(w / 1280f * (h / 720f)), f.Canvas.ScaleFactor, 3);
        f.Canvas.Match = ScreenMatch.Expand;

        // Centre anchors: (x, y) is the centre's offset from the parent's centre, y up.
        var centred = UiFactory.Node(f.Root, "Centred", new Vector2(-300, 120), new Vector2(200, 100));
        AssertBox(new UiBox(units.X / 2 - 400, units.Y / 2 + 70, 200, 100), centred.WorldRect);
        AssertBox(new UiBox((units.X / 2 - 400) * s, h - (units.Y / 2 + 170) * s, 200 * s, 100 * s), centred.ScreenRect);

        // Top-left anchor with a top-left pivot: 20 right of and 30 below the corner on screen.
        var corner = UiFactory.Node(f.Root, "Corner");
        corner.Place(UiAnchor.TopLeft, new Vector2(20, -30), new Vector2(100, 40), UiAnchor.TopLeft);
        AssertBox(new UiBox(20 * s, 30 * s, 100 * s, 40 * s), corner.ScreenRect);

        // Stretched with margins left 10, bottom 20, right 30, top 40.
        var stretched = UiFactory.Node(f.Root, "Stretched");
        stretched.Stretch(10, 20, 30, 40);
        AssertBox(new UiBox(10, 20, units.X - 40, units.Y - 60), stretched.WorldRect);

        // A child anchored to the right half of a stretched parent follows the parent's size.
        var half = UiFactory.Node(stretched.Transform, "Right Half");
        half.SetAnchors(new Vector2(0.5f, 0), Vector2.One);
        half.SizeDelta = Vector2.Zero;
        AssertBox(new UiBox(10 + (units.X - 40) / 2, 20, (units.X - 40) / 2, units.Y - 60), half.WorldRect);
    }

    [Fact]
    public void Scale_shrinks_a_rect_and_its_children_about_the_pivot()
    {
        using var f = new UiFixture();
        var parent = UiFactory.Node(f.Root, "Parent", new Vector2(0, 0), new Vector2(400, 200));
        parent.Pivot = new Vector2(0, 0); // pivot at its bottom-left, which stays put
        parent.AnchoredPosition = new Vector2(-200, -100);
        parent.LocalScale = new Vector2(0.5f, 0.5f);
        var child = UiFactory.Node(parent.Transform, "Child");
        child.Place(UiAnchor.TopRight, new Vector2(-50, -50), new Vector2(100, 100));

        AssertBox(new UiBox(440, 260, 200, 100), parent.WorldRect);
        // Unscaled the child would sit at (740..840, 360..460); halved about (440, 260).
        AssertBox(new UiBox(590, 310, 50, 50), child.WorldRect);
        Assert.Equal(new Vector2(400, 200), parent.Size);
    }

    [Fact]
    public void Offsets_and_position_size_are_two_views_of_one_rect()
    {
        using var f = new UiFixture();
        var r = UiFactory.Node(f.Root, "Rect");
        r.SetAnchors(new Vector2(0.2f, 0.1f), new Vector2(0.6f, 0.9f));
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(-40, -60), r.SizeDelta);
        Assert.Equal(new Vector2(0, -25), r.AnchoredPosition);
        AssertBox(new UiBox(256 + 10, 72 + 20, 512 - 40, 576 - 60), r.WorldRect);

        // Moving by the anchored position keeps the size; resizing keeps the pivot where it was.
        r.AnchoredPosition += new Vector2(5, 5);
        Assert.Equal(new Vector2(15, 25), r.OffsetMin);
        r.SizeDelta = new Vector2(-40, -20);
        Assert.Equal(new Vector2(15, -5), r.OffsetMin);
        Assert.Equal(new Vector2(-25, -25), r.OffsetMax);
        Assert.Equal(new Vector2(5, -20), r.AnchoredPosition);
    }

    [Fact]
    public void Layout_follows_a_window_resize()
    {
        using var f = new UiFixture();
        var bar = UiFactory.Node(f.Root, "Bar");
        bar.Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(600, 60));
        // Its centre 40 units above the bottom edge: top edge 70 units up.
        AssertBox(new UiBox(340, 720 - 70, 600, 60), bar.ScreenRect);
        f.Resize(1920, 1080);
        AssertBox(new UiBox(510, 1080 - 105, 900, 90), bar.ScreenRect);
    }

    [Fact]
    public void Wrapped_text_breaks_between_words_and_auto_fit_shrinks_until_it_fits()
    {
        var painter = new MeasuringPainter();
        var style = new TextStyle(UiFontFace.Regular, 20, global::Velmora.Platform.Core.Color.White, TextAlign.Left, TextVAlign.Top, Wrap: true);
        var lines = TextLayout.Layout(painter, "park the car between the two lines", new UiBox(0, 0, 120, 200), style);
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(l.Width <= 120 || !l.Text.Contains(' ', StringComparison.Ordinal)));
        Assert.Equal("park the car between the two lines", string.Join(" ", lines.Select(l => l.Text)));
        Assert.Equal(lines.Select((_, i) => i * 20f), lines.Select(l => l.TopLeft.Y));

        using var f = new UiFixture();
        var label = UiFactory.Label(f.Root, "Label", "A rather long button caption", Vector2.Zero, new Vector2(160, 40), 30);
        label.AutoFit = true;
        f.Ui.Draw(painter);
        Assert.InRange(label.LastPixelSize, label.MinFontSize, 29);
        var drawn = painter.Commands.Single(c => c.Text == label.Value);
        Assert.True(drawn.Rect.Width <= 160.5f);
    }

    private static void AssertBox(UiBox expected, UiBox actual)
    {
        const int digits = 2;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }
}
