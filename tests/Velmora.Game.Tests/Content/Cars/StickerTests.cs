/*
 * Checks the sticker pictures, the way each car's decal mesh maps onto them, and a few paint
 * colours. A picture holds the left flank, the right flank and the bonnet as bands across its full
 * width, so the helpers tell panels apart by row or V alone. Stickers.Picture returns one shared
 * instance per index, which lets tests compare by reference. Nothing here needs an Engine, because
 * only pictures and mesh data are read.
 */
using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Content.Cars;

public sealed class StickerTests
{
    /// <summary>
    /// Sticker 0 is the blank picture and is left out. The second argument is a count, so a Count
    /// of 8 would give the indexes 1 to 7.
    /// </summary>
    public static TheoryData<int> Pictured => new(Enumerable.Range(1, Stickers.Count - 1));

    [Fact]
    public void NoSticker_IsAClearPicture()
    {
        var p = Stickers.Picture(0);
        // A pixel takes four bytes with alpha last, so pixel i has its alpha at i * 4 + 3; pixel 2
        // has it at byte 11.
        Assert.All(Enumerable.Range(0, p.Width * p.Height), i => Assert.Equal(0, p.Pixels[i * 4 + 3]));
    }

    [Theory]
    [MemberData(nameof(Pictured))]
    public void EverySticker_DrawsOnBothFlanksAndTheBonnet_AndLeavesPaintShowing(int sticker)
    {
        var p = Stickers.Picture(sticker);
        Assert.Same(p, Stickers.Picture(sticker));
        foreach (var (min, max) in new[] { Stickers.LeftPanel, Stickers.RightPanel, Stickers.BonnetPanel })
        {
            var cover = Coverage(p, min, max);
            Assert.InRange(cover, 0.02f, 0.8f);
        }
    }

    [Fact]
    public void TransientPicture_HasTheSharedPicturesPixels_AndIsTheSharedOneOnceACarWearsIt()
    {
        const int sticker = 5;
        // Asked for before Picture, because once the shared picture exists Transient returns that
        // one, as the last assertion shows.
        var transient = Stickers.Transient(sticker);
        var shared = Stickers.Picture(sticker);
        Assert.Equal(shared.Pixels, transient.Pixels);
        Assert.Same(shared, Stickers.Transient(sticker));
    }

    [Theory]
    [InlineData(2, false)] // flames: the same shape on both flanks, licking back from the front
    [InlineData(3, true)]  // number: the right flank is seen from the other side, so its lettering is mirrored
    public void RightFlank_IsTheLeftFlank_MirroredOnlyWhereItMustRead(int sticker, bool mirrored)
    {
        var p = Stickers.Picture(sticker);
        // Each flank fills a quarter of the picture's rows, the left one first, so the right
        // flank's match for row y is y + rows. With a Size of 1024, row 10 pairs with row 266.
        var rows = Stickers.Size / 4;
        int same = 0, flipped = 0, inked = 0;
        // Four rows at the top and bottom of the panel are skipped, so its borders have no say in
        // the result.
        for (var y = 4; y < rows - 4; y++)
            for (var x = 0; x < p.Width; x++)
            {
                var left = p.GetPixel(x, y);
                if (left.A < 0.5f) continue;
                inked++;
                if (Close(left, p.GetPixel(x, y + rows))) same++;
                // Width - 1 - x is the mirrored column: in a picture 1024 wide, column 0 pairs
                // with 1023.
                if (Close(left, p.GetPixel(p.Width - 1 - x, y + rows))) flipped++;
            }
        // Enough ink must be found first, or the shares would rest on a handful of pixels or a
        // division by zero.
        Assert.True(inked > 1000);
        var sameShare = same / (float)inked;
        if (mirrored)
        {
            Assert.True(flipped > same, $"same {same}, flipped {flipped} of {inked}");
            // Parts of the art that are symmetrical match both ways, so lettering only has to fit
            // better flipped and leave at least a few percent unlike.
            Assert.True(sameShare < 0.97f);
        }
        else Assert.True(sameShare > 0.999f, $"{same} of {inked} alike");
    }

    [Fact]
    public void DecalAreas_MapEachFlankAndTheBonnetToTheirOwnPanel()
    {
        for (var car = 0; car < CarModels.Count; car++)
        {
            var decal = CarModels.Meshes(car).Layer(Layer.Decal)!;
            var bonnet = CarModels.Meshes(car).Design.Decals.BonnetHalfWidth;
            for (var i = 0; i < decal.VertexCount; i++)
            {
                var (v, uv) = (decal.Vertices[i], decal.Uvs[i]);
                if (In(Stickers.LeftPanel, uv)) Assert.True(v.X < 0, $"car {car}: left panel on {v}");
                else if (In(Stickers.RightPanel, uv)) Assert.True(v.X > 0, $"car {car}: right panel on {v}");
                else Assert.True(In(Stickers.BonnetPanel, uv) && MathF.Abs(v.X) <= bonnet + 0.01f, $"car {car}: {uv} at {v}");
            }
            // The flank panels are drawn four times as long as they are tall; an area far off that squashes the art.
            var d = CarModels.Meshes(car).Design.Decals;
            // An area 3.2 long and 0.8 high gives a ratio of 4, which leaves the art undistorted.
            Assert.InRange((d.SideFront - d.SideBack) / (d.SideTop - d.SideBottom), 3.5f, 4.6f);
            // The front of each flank panel is towards the front of the car.
            var side = Enumerable.Range(0, decal.VertexCount).Where(i => decal.Normals[i].X > 0.7f).ToArray();
            // Only vertices whose normals point towards +X were kept, so this is the right flank's
            // foremost vertex; its U must lie at the panel's start.
            var frontMost = side.MaxBy(i => decal.Vertices[i].Z);
            Assert.True(decal.Uvs[frontMost].X < 0.05f, $"car {car}");
        }
    }

    [Theory]
    [InlineData(1, 36, 144, 24)]
    [InlineData(6, 171, 171, 171)]
    [InlineData(20, 1, 72, 0)]
    public void Palette_HoldsTheGaragesColours(int paint, byte r, byte g, byte b) =>
        Assert.Equal(Color.FromBytes(r, g, b), CarModels.Paint(paint));

    private static float Coverage(Picture p, Vector2 min, Vector2 max)
    {
        // The V range becomes rows, with y1 excluded: 0.25 to 0.5 of 1024 rows covers 256 to 511.
        // The X parts of min and max are not used, as a panel spans the full width.
        int y0 = (int)(min.Y * p.Height), y1 = (int)(max.Y * p.Height), count = 0, total = 0;
        for (var y = y0; y < y1; y++)
            for (var x = 0; x < p.Width; x++, total++)
                if (p.GetPixel(x, y).A > 0.5f) count++;
        return count / (float)total;
    }

    /// <summary>
    /// Ignores U, and the small tolerance keeps vertices exactly on a panel's edge from falling out
    /// through rounding.
    /// </summary>
    private static bool In((Vector2 Min, Vector2 Max) panel, Vector2 uv) => uv.Y >= panel.Min.Y - 1e-4f && uv.Y <= panel.Max.Y + 1e-4f;

    /// <summary>
    /// A tolerance of 0.02 per channel is about five steps out of 255.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f && MathF.Abs(a.A - b.A) < 0.02f;
}
