/*
 * A loop on a background thread writes one console line per pass, joining the kernel's figures
 * from Status with the garbage collector's own counters.
 */
using System.Diagnostics;
using System.Globalization;

namespace Velmora;

/// <summary>
/// Prints the resident memory by kind and the managed heap every 100 ms on a thread of its own, for finding what
/// a start holds (VELMORA_TRACE_MEMORY=1; Linux).
/// </summary>
internal static class MemoryTrace
{
    public static void Start(Stopwatch sinceStart)
    {
        var thread = new Thread(() =>
        {
            while (true)
            {
                // Describes the latest collection, so the committed figure stays at zero until one
                // has run, while GetTotalMemory(false) reads the current heap without forcing a
                // collection.
                var info = GC.GetGCMemoryInfo();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"memory: {sinceStart.Elapsed.TotalMilliseconds:F0} ms {Status()} gc-committed {info.TotalCommittedBytes >> 20} MB gc-heap {GC.GetTotalMemory(false) >> 20} MB gcs {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
#pragma warning disable RS0030 // a sampling thread of a trace, not game logic
                Thread.Sleep(100);
#pragma warning restore RS0030
            }
        }) { IsBackground = true, Name = "memory trace" };
        // The loop has no exit; as a background thread it ends with the process instead of keeping
        // it alive.
        thread.Start();
    }

    private static string Status()
    {
        try
        {
            // The kernel reports kB, so "RssAnon: 51200 kB" becomes "RssAnon 50", in whole MB
            // rounded down.
            return string.Join(' ', File.ReadLines("/proc/self/status")
                .Where(l => l.StartsWith("RssAnon:", StringComparison.Ordinal) || l.StartsWith("RssFile:", StringComparison.Ordinal) || l.StartsWith("VmRSS:", StringComparison.Ordinal))
                .Select(l => $"{l.Split(':')[0]} {long.Parse(l.Split(':')[1].Trim().Split(' ')[0], CultureInfo.InvariantCulture) >> 10}"));
        }
        catch (IOException)
        {
            // Without a /proc folder the trace still prints the heap figures.
            return "";
        }
    }
}
