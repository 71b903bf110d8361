/*
 * Checks that the font data and load size from FontFit.For give glyphs no taller than that load
 * size, without changing the scale that was asked for. Each case rasterises a face twice through
 * raylib's CPU font loader, once as fitted and once from the untouched file at the requested size,
 * and the second run is the reference for the advances. The collection attribute keeps the class
 * from running in parallel with others in that collection.
 */
using Raylib_cs;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

/// <summary>Rasterises the shipped faces on the CPU, as the painter's atlas does, without a window.</summary>
[Collection(Velmora.Platform.Tests.Audio.NativeConsole.Name)]
public sealed class FontFitTests
{
    /// <summary>
    /// Three faces at four sizes make twelve cases.
    /// </summary>
    public static TheoryData<string, int> Faces()
    {
        var data = new TheoryData<string, int>();
        foreach (var file in new[] { RaylibUiPainter.RegularFile, RaylibUiPainter.BoldFile, RaylibUiPainter.IconsFile })
            foreach (var size in new[] { 12, 24, 64, 160 })
                data.Add(file, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Every_glyph_fits_its_atlas_row_at_the_scale_asked_for(string file, int size)
    {
        var folder = RaylibUiPainter.FindFontsFolder();
        Assert.NotNull(folder);
        var font = File.ReadAllBytes(Path.Combine(folder, file));
        // The icon face has its own set of codepoints, so it is not asked for letters.
        var codepoints = file == RaylibUiPainter.IconsFile ? RaylibUiPainter.IconCodepoints() : RaylibUiPainter.TextCodepoints();
        var fit = FontFit.For(font, size);

        // Data and LoadSize belong together: the height limit below is the fitted size, not the
        // size asked for.
        var (heights, advances) = Rasterise(fit.Data, fit.LoadSize, codepoints);
        var (_, asked) = Rasterise(font, size, codepoints);

        Assert.All(heights, h => Assert.InRange(h, 0, fit.LoadSize));
        // The glyphs keep the scale of the size asked for: advances agree to the pixel's rounding.
        Assert.All(advances.Zip(asked), a => Assert.InRange(a.First, a.Second - 1, a.Second + 1));
    }

    /// <summary>
    /// Entry i of both arrays belongs to codepoints[i], which lets the caller pair two runs by
    /// position.
    /// </summary>
    private static unsafe (int[] Heights, int[] Advances) Rasterise(byte[] font, int size, int[] codepoints)
    {
        // Pins both arrays, since the garbage collector could otherwise move them while native
        // code reads through the pointers.
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
            Assert.True(glyphs != null, "the face did not load");
            try
            {
                // The numbers are copied into managed arrays because the glyphs lie in native
                // memory that is freed on the way out.
                var heights = new int[codepoints.Length];
                var advances = new int[codepoints.Length];
                for (var i = 0; i < codepoints.Length; i++)
                {
                    heights[i] = glyphs[i].Image.Height;
                    advances[i] = glyphs[i].AdvanceX;
                }
                return (heights, advances);
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }
}
