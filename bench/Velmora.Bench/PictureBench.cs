/*
 * Times the generated pictures in two ways: the cached public calls on first use, then repeated
 * rounds over the catalogue's entries. The cold part has to run first, because the catalogue's
 * warm-up compiles the drawing code and would make the first calls look cheaper. Each round adds
 * one total and one time per picture name, from which the medians are printed. If the dump
 * variable is set, the pictures are rendered once more and written out by a small PNG encoder made
 * of WritePng, Chunk and Crc32.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using Velmora.Game.Content.Pictures;
using Velmora.Platform.Rendering;

namespace Velmora.Bench;

/// <summary>
/// Time to generate every menu and promotion picture from scratch on one thread. With VELMORA_PICTURE_DUMP set to a
/// folder, also writes each picture there as a PNG to look at.
/// </summary>
public sealed class PictureBench : IBenchmark
{
    public string Name => "pictures";
    public string Description => "generated menu and promotion pictures: total and per-picture time (goal: total well under 100 ms)";

    public void Run(bool quick, TextWriter output)
    {
        var rounds = quick ? 3 : 15;
        // What the game meets: the cached public calls, first use in this process (JIT included), one at a time and
        // all at once. Only one full-screen promotion is shown per visit, so one is counted.
        var cold = Stopwatch.GetTimestamp();
        _ = MenuArt.SplashBackground();
        _ = MenuArt.Logo();
        var startup = Stopwatch.GetElapsedTime(cold).TotalMilliseconds;
        Action[] menu =
        [
            () => MenuArt.MenuBackground(), () => MenuArt.LockIcon(), () => MenuArt.CoinIcon(),
            () => PromotionArt.QuitIcons(), () => PromotionArt.ModeBanners(), () => PromotionArt.SettingIcons(),
            () => PromotionArt.FullScreen(0),
            () => MenuArt.ModeCard(1), () => MenuArt.ModeCard(2), () => MenuArt.ModeCard(3), () => MenuArt.ModeCard(4), () => MenuArt.ModeCard(5),
        ];
        // Wall time of the whole set run in parallel, not the sum of its calls.
        var together = Stopwatch.GetTimestamp();
        Parallel.Invoke(menu);
        var all = Stopwatch.GetElapsedTime(together).TotalMilliseconds;
        output.WriteLine($"cold_splash_and_logo: {startup:F1} ms");
        output.WriteLine($"cold_menu_set: {all:F1} ms");
        ArtCatalog.RenderAll(); // JIT warm-up
        var totals = new List<double>();
        var each = new Dictionary<string, List<double>>();
        for (var r = 0; r < rounds; r++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var (name, render) in ArtCatalog.Entries())
            {
                var t = Stopwatch.GetTimestamp();
                render();
                // The first round makes the list for a name and later rounds append to it, so each
                // list ends up with one time per round.
                if (!each.TryGetValue(name, out var list)) each[name] = list = [];
                list.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            totals.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // Widened to long before multiplying, so that neither a product nor the sum is held in an
        // int.
        var pixels = ArtCatalog.RenderAll().Sum(p => (long)p.Width * p.Height);
        output.WriteLine($"pictures: {each.Count} ({pixels / 1e6:F2} Mpixel)");
        output.WriteLine($"total_median: {Stats.Median(totals):F1} ms");
        output.WriteLine($"total_min: {totals.Min():F1} ms");
        output.WriteLine($"total_max: {totals.Max():F1} ms");
        // Slowest pictures first, cut to 5 in quick mode and 40 otherwise.
        foreach (var (name, list) in each.OrderByDescending(kv => Stats.Median(kv.Value)).Take(quick ? 5 : 40))
            output.WriteLine($"{name}_median: {Stats.Median(list):F2} ms (min {list.Min():F2})");

        var dump = Environment.GetEnvironmentVariable("VELMORA_PICTURE_DUMP");
        if (string.IsNullOrEmpty(dump)) return;
        Directory.CreateDirectory(dump);
        foreach (var p in ArtCatalog.RenderAll()) WritePng(Path.Combine(dump, p.Name + ".png"), p);
        output.WriteLine($"dumped: {dump}");
    }

    /// <summary>
    /// Writes the signature and then three chunks: header, all pixel rows in one compressed block,
    /// and the empty end marker. Pixels are read as four bytes each, row after row from the top.
    /// </summary>
    private static void WritePng(string path, Picture p)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, p.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), p.Height);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(file, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be closed before raw is read, since closing writes its last block
        // and checksum; leaveOpen keeps raw usable after that.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < p.Height; y++)
            {
                z.WriteByte(0); // no row filter
                // With a width of 64, row 2 starts at byte 2 * 64 * 4 = 512.
                z.Write(p.Pixels, y * p.Width * 4, p.Width * 4);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. An empty chunk
    /// therefore still takes 12 bytes: 4 for the length, 4 for the type and 4 for the checksum.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The first result is fed into the second call, so both pieces give one checksum; the
        // final inversion is done only after the last piece.
        var crc = Crc32(head.AsSpan(4), 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Bitwise CRC-32 without the starting value or the final inversion, which are left to the
    /// caller so that calls can be chained.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }
}
