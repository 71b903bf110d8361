using System.Diagnostics;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>Latency of one saved-state write (a committed, synced transaction) and of one read (from memory).</summary>
public sealed class StoreBench : IBenchmark
{
    public string Name => "store";
    public string Description => "saved-state store: write and read latency p50/p99 (goal: p99 write <= 1 ms)";

    public void Run(bool quick, TextWriter output)
    {
        var writes = quick ? 300 : 2000;
        var folder = Path.Combine(Path.GetTempPath(), "velmora-bench-store-" + Guid.NewGuid().ToString("N"));
        using var log = new DeviceLog(console: false);
        try
        {
            using var store = SqliteStore.Open(folder, log);
            if (!store.IsPersistent) throw new InvalidOperationException($"store not on disk: {string.Join("; ", log.Lines.Select(l => l.Text))}");

            // Warm the prepared statement, the page cache and the JIT before timing.
            for (var i = 0; i < 50; i++) store.SetInt("warm", i);

            // Keys cycle through a save's worth of names; every value differs so no write is skipped as unchanged.
            var writeMs = new double[writes];
            for (var i = 0; i < writes; i++)
            {
                var key = "level_" + (i % 64);
                var start = Stopwatch.GetTimestamp();
                switch (i % 3)
                {
                    case 0: store.SetInt(key, i); break;
                    case 1: store.SetFloat(key, i * 0.5f); break;
                    default: store.SetString(key, "best " + i); break;
                }
                writeMs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            if (store.FailedWrites > 0) throw new InvalidOperationException($"{store.FailedWrites} writes failed");

            // One read is tens of nanoseconds, below the timer's step, so each sample times 64 keys x 3 kinds.
            var keys = Enumerable.Range(0, 64).Select(i => "level_" + i).ToArray();
            var samples = writes * 5;
            var readNs = new double[samples];
            long sink = 0;
            for (var n = 0; n < samples; n++)
            {
                var start = Stopwatch.GetTimestamp();
                foreach (var key in keys) sink += store.GetInt(key) + (long)store.GetFloat(key) + store.GetString(key).Length;
                readNs[n] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / (keys.Length * 3);
            }

            var p99 = Stats.Percentile(writeMs, 99);
            output.WriteLine($"write_p50: {Stats.Median(writeMs):F3} ms");
            output.WriteLine($"write_p99: {p99:F3} ms ({(p99 <= 1.0 ? "within" : "over")} the 1 ms goal)");
            output.WriteLine($"write_max: {writeMs.Max():F3} ms");
            output.WriteLine($"read_p50: {Stats.Median(readNs):F1} ns");
            output.WriteLine($"read_p99: {Stats.Percentile(readNs, 99):F1} ns");
            output.WriteLine($"samples: {writes} writes, {samples} read batches of {keys.Length * 3} (checksum {sink % 10})");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
