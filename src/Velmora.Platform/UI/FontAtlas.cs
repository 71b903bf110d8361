using Raylib_cs;
using Velmora.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Velmora.Platform.UI;

/// <summary>
/// Rasterises a face into a one-byte-a-pixel atlas. Raylib's own loader uploads a grey-alpha atlas (two bytes a
/// pixel, the grey always white) and keeps a copy of every glyph's bitmap in memory for drawing text into
/// images, which the UI never does; here the atlas holds coverage alone and the bitmaps go once it is packed.
/// The glyphs, their places and the font's metrics are the ones raylib's loader makes. Window thread.
/// </summary>
internal static unsafe class FontAtlas
{
    /// <summary>Pixels around each glyph in the atlas, as raylib's loader leaves, so bilinear taps stay inside.</summary>
    private const int Padding = 4;

    /// <summary>The face in <paramref name="data"/> at <paramref name="size"/> pixels; an invalid font when it cannot be read.</summary>
    public static Font Load(byte[] data, string extension, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return LoadFontFromMemory(extension, data, size, codepoints, codepoints.Length);
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        font.Texture = Upload(atlas);
        UnloadImage(atlas);
        return font;
    }

    /// <summary>The atlas's coverage as a one-channel texture sampled as white with alpha; grey-alpha where that cannot be set.</summary>
    private static Texture2D Upload(RlImage atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) return LoadTextureFromImage(atlas);
        // The coverage bytes move to the front of the atlas's own buffer (each lands at or before where it is read).
        var pixels = atlas.Width * atlas.Height;
        var px = (byte*)atlas.Data;
        for (var i = 0; i < pixels; i++) px[i] = px[i * 2 + 1];
        var id = Rlgl.LoadTexture(px, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayscale, 1);
        var tex = new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (id != 0 && GlTextures.SampleRedAsAlpha(id)) return tex;
        if (id != 0) UnloadTexture(tex);
        // Back to grey-alpha (from the end, so nothing is overwritten before it is read) for raylib's own upload.
        for (var i = pixels - 1; i >= 0; i--)
        {
            px[i * 2 + 1] = px[i];
            px[i * 2] = 255;
        }
        return LoadTextureFromImage(atlas);
    }
}
