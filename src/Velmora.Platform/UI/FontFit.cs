using System.Buffers.Binary;

namespace Velmora.Platform.UI;

/// <summary>
/// Makes every glyph of a face fit the atlas row raylib packs it in. Raylib scales a face so that its line (the
/// hhea ascender down to the descender) is the load size, and packs the atlas in rows of that size; a glyph that
/// reaches past the line (Inter's bar, tall accents, some icons) spills into the next row, and raylib warns that
/// its size is bigger than expected. Loading the face larger, with its descender lowered by as much, keeps every
/// glyph at the scale asked for and gives the rows room for the tallest glyph; the font's base size is then set
/// back to the size asked for.
/// </summary>
internal static class FontFit
{
    /// <summary>The font data to hand raylib and the size to load it at.</summary>
    public readonly record struct Fitted(byte[] Data, int LoadSize);

    /// <summary>How to load <paramref name="font"/> for glyphs made at the scale of <paramref name="size"/> pixels.</summary>
    public static Fitted For(byte[] font, int size)
    {
        if (!Find(font, "hhea", 8, out var hhea) || !Find(font, "head", 44, out var head)) return new(font, size);
        int ascender = I16(font, hhea + 4), descender = I16(font, hhea + 6);
        var line = ascender - descender;
        // The face's box over all its glyphs, in font units.
        var tallest = I16(font, head + 42) - I16(font, head + 38);
        if (line <= 0 || tallest <= 0) return new(font, size);
        // A pixel at each edge for the rasteriser's rounding.
        var load = Math.Max(size, (int)Math.Ceiling((double)size * tallest / line) + 2);
        var loweredDescender = ascender - (int)Math.Round((double)load * line / size);
        if (load == size || loweredDescender < short.MinValue) return new(font, size);
        var fitted = (byte[])font.Clone();
        BinaryPrimitives.WriteInt16BigEndian(fitted.AsSpan(hhea + 6), (short)loweredDescender);
        return new(fitted, load);
    }

    private static int I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at));

    /// <summary>Finds a table in the font's table directory (TrueType and OpenType alike).</summary>
    private static bool Find(byte[] font, string tag, int minLength, out int offset)
    {
        offset = 0;
        if (font.Length < 12) return false;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count && 12 + 16 * i + 16 <= font.Length; i++)
        {
            var record = 12 + 16 * i;
            if (font[record] != tag[0] || font[record + 1] != tag[1] || font[record + 2] != tag[2] || font[record + 3] != tag[3]) continue;
            offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12));
            return length >= minLength && offset >= 0 && offset + minLength <= font.Length;
        }
        return false;
    }
}
