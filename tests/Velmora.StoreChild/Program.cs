using System.Diagnostics;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.StoreChild;

/// <summary>
/// Usage: Velmora.StoreChild FOLDER. Sets "counter" to 1, 2, 3 ... and prints each number only after the store
/// returned from the write, so every printed number is one the store acknowledged. Runs until killed; stops by
/// itself after a minute so a crashed test leaves nothing behind.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Velmora.StoreChild FOLDER");
            return 2;
        }
        using var log = new DeviceLog(console: true);
        using var store = SqliteStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;
        var stdout = Console.Out;
        var limit = Stopwatch.StartNew();
        for (var i = 1; limit.Elapsed < TimeSpan.FromMinutes(1); i++)
        {
            store.SetInt("counter", i);
            store.SetString("counter_text", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (store.FailedWrites > 0) return 4;
            stdout.WriteLine(i);
            stdout.Flush();
        }
        return 0;
    }
}
