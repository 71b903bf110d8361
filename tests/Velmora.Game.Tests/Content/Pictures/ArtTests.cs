/*
 * Checks the drawn pictures by their numbers: sizes, caching, equal bytes from repeated rendering,
 * and enough variety to tell them apart. The tests read Pixels directly, four bytes to a pixel
 * with alpha last, so pixel (x, y) begins at (y * Width + x) * 4. MeanDifference measures how far
 * two pictures are apart and Busyness how much detail a square of one picture holds, and the tests
 * compare both with fixed limits.
 */
using Velmora.Game.Content.Pictures;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Tests.Content.Pictures;

public sealed class ArtTests
{
    /// <summary>
    /// The cases come from the catalogue, so a new entry is tested without a change here. Names
    /// must be unique, since the test finds its entry with Single.
    /// </summary>
    public static TheoryData<string> Names() => [.. ArtCatalog.Entries().Select(e => e.Name)];

    [Fact]
    public void Public_pictures_have_their_sizes_and_are_cached()
    {
        void Check(Picture[] set, int w, int h)
        {
            Assert.Equal(4, set.Length);
            Assert.All(set, p => Assert.Equal((w, h), (p.Width, p.Height)));
            // No picture may fill two of the four places.
            Assert.Equal(4, set.Distinct().Count());
        }
        Check(PromotionArt.QuitIcons(), 256, 256);
        Check(PromotionArt.ModeBanners(), 512, 200);
        Check(PromotionArt.SettingIcons(), 192, 192);
        // Two separate calls must return the same object, not just equal pixels.
        Assert.Same(PromotionArt.QuitIcons()[2], PromotionArt.QuitIcons()[2]);
        for (var i = 0; i < 4; i++) Assert.Equal((1280, 720), (PromotionArt.FullScreen(i).Width, PromotionArt.FullScreen(i).Height));
        // The index wraps round the four pictures: 5 gives the same one as 1.
        Assert.Same(PromotionArt.FullScreen(1), PromotionArt.FullScreen(5));
        Assert.Equal((1280, 720), (MenuArt.MenuBackground().Width, MenuArt.MenuBackground().Height));
        Assert.Equal((1280, 720), (MenuArt.SplashBackground().Width, MenuArt.SplashBackground().Height));
        Assert.Equal((512, 256), (MenuArt.Logo().Width, MenuArt.Logo().Height));
        Assert.Equal((64, 64), (MenuArt.LockIcon().Width, MenuArt.LockIcon().Height));
        Assert.Equal((64, 64), (MenuArt.CoinIcon().Width, MenuArt.CoinIcon().Height));
        for (var m = 1; m <= 5; m++) Assert.Equal((360, 220), (MenuArt.ModeCard(m).Width, MenuArt.ModeCard(m).Height));
        Assert.Same(MenuArt.ModeCard(3), MenuArt.ModeCard(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuArt.ModeCard(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuArt.ModeCard(6));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_picture_is_reproducible_and_richly_coloured(string name)
    {
        var render = ArtCatalog.Entries().Single(e => e.Name == name).Render;
        var a = render();
        var b = render();
        Assert.Equal(a.Pixels, b.Pixels);
        // Holds one key per colour, made of the top five bits of each channel. Values 8 to 15 all
        // become 1, for example, so shades within one step of 8 count once.
        var colours = new HashSet<int>();
        var visible = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            // Fully transparent pixels add neither to the visible area nor to the colours,
            // whatever their colour bytes hold.
            if (a.Pixels[i + 3] == 0) continue;
            visible++;
            // Quantised so dither and grain alone do not count as variety; alpha counts for the one-colour icons.
            colours.Add((a.Pixels[i] >> 3) << 15 | (a.Pixels[i + 1] >> 3) << 10 | (a.Pixels[i + 2] >> 3) << 5 | a.Pixels[i + 3] >> 3);
        }
        // Icons of up to 4096 pixels get looser limits. A 64 by 64 icon needs more than 682
        // visible pixels and 12 colours, while a 256 by 256 picture needs more than 21845 and 200.
        var small = a.Width * a.Height <= 64 * 64;
        Assert.True(visible > a.Width * a.Height / (small ? 6 : 3), $"{name}: only {visible} visible pixels");
        Assert.True(colours.Count >= (small ? 12 : 200), $"{name}: only {colours.Count} distinct colours");
    }

    [Fact]
    public void Sibling_games_and_their_two_looks_differ()
    {
        // Each set is ordered game A, game B, then the second look of A and of B. Pairs 0-1 and
        // 2-3 therefore compare the games, with the higher limit, and pairs 0-2 and 1-3 compare
        // the looks of one game.
        foreach (var set in new[] { PromotionArt.QuitIcons(), PromotionArt.ModeBanners(), PromotionArt.SettingIcons(),
                     [.. Enumerable.Range(0, 4).Select(PromotionArt.FullScreen)] })
        {
            // Game A against game B, and each game's two looks against each other.
            Assert.True(MeanDifference(set[0], set[1]) > 40, $"{set[0].Name} vs {set[1].Name}");
            Assert.True(MeanDifference(set[2], set[3]) > 40, $"{set[2].Name} vs {set[3].Name}");
            Assert.True(MeanDifference(set[0], set[2]) > 25, $"{set[0].Name} vs {set[2].Name}");
            Assert.True(MeanDifference(set[1], set[3]) > 25, $"{set[1].Name} vs {set[3].Name}");
        }
    }

    [Fact]
    public void Full_screen_promotion_keeps_the_close_button_corner_calm()
    {
        for (var i = 0; i < 4; i++)
        {
            var p = PromotionArt.FullScreen(i);
            // The first two pictures keep the left corner calm, the others the right one.
            var calmLeft = i < 2;
            var calm = Busyness(p, calmLeft ? 0 : p.Width - 120, 0, 120, 120);
            // A square of the same size on the opposite side, 240 rows above the bottom edge,
            // stands for the art, so both figures are on one scale.
            var other = Busyness(p, calmLeft ? p.Width - 120 : 0, p.Height - 240, 120, 120);
            Assert.True(calm < 4, $"{p.Name}: the close corner varies by {calm:F1}");
            // The limit of 4 alone would also pass a picture that is plain all over, so the art
            // must vary more than twice as much as the corner.
            Assert.True(calm * 2 < other, $"{p.Name}: corner {calm:F1} is not calmer than the art {other:F1}");
        }
    }

    [Fact]
    public void Lock_icon_is_white_with_a_see_through_key_slot()
    {
        var p = MenuArt.LockIcon();
        // Pixel (32, 44) lies in the key slot and must be fully transparent, while (16, 50) below
        // lies on the body and must be opaque white. The 64 is the icon's width.
        var i = (44 * 64 + 32) * 4;
        Assert.Equal(0, p.Pixels[i + 3]);
        var j = (50 * 64 + 16) * 4;
        Assert.Equal([255, 255, 255, 255], p.Pixels[j..(j + 4)]);
        // Index 3 is the alpha of the corner pixel (0, 0), so the icon has no filled background.
        Assert.Equal(0, p.Pixels[3]);
    }

    /// <summary>
    /// Returns the average, over every fourth pixel both ways, of the three colour differences
    /// added together: 0 for equal colours, at most 765. Alpha is ignored. Both pictures must have
    /// the same size, because one index serves both.
    /// </summary>
    private static double MeanDifference(Picture a, Picture b)
    {
        // Compared on a coarse grid so pictures of one size line up cell by cell.
        var sum = 0.0;
        var n = 0;
        for (var y = 0; y < a.Height; y += 4)
            for (var x = 0; x < a.Width; x += 4)
            {
                var i = (y * a.Width + x) * 4;
                for (var k = 0; k < 3; k++) sum += Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]);
                n++;
            }
        return sum / n;
    }

    // How much 8x8 block averages in a square vary: low on plain sky, high on detail. Blocks average the grain away.
    private static double Busyness(Picture p, int x0, int y0, int w, int h)
    {
        // A 120 pixel square gives 15 by 15 blocks. Pixels beyond the last whole block would be
        // left out.
        const int b = 8;
        var cols = w / b;
        var rows = h / b;
        var mean = new double[rows, cols, 3];
        for (var y = 0; y < rows * b; y++)
            for (var x = 0; x < cols * b; x++)
            {
                var i = ((y0 + y) * p.Width + x0 + x) * 4;
                // Each pixel adds a 64th of its value, so the sum over a block is already its
                // average.
                for (var k = 0; k < 3; k++) mean[y / b, x / b, k] += p.Pixels[i + k] / (double)(b * b);
            }
        var sum = 0.0;
        var n = 0;
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                // Sideways, any step between neighbours counts. Downwards, block averages of 10,
                // 20, 30 add 30 - 40 + 10 = 0, but 10, 20, 40 add 10.
                for (var k = 0; k < 3; k++)
                {
                    if (x > 0) sum += Math.Abs(mean[y, x, k] - mean[y, x - 1, k]);
                    // Down the picture only changes in slope count: a smooth sky gradient is calm.
                    if (y > 0 && y < rows - 1) sum += Math.Abs(mean[y + 1, x, k] - 2 * mean[y, x, k] + mean[y - 1, x, k]);
                }
                // Counts blocks, not differences, so the result is the variation per block with
                // the three channels added up.
                n++;
            }
        return sum / n;
    }
}
