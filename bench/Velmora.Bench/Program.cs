using System.Reflection;

namespace Velmora.Bench;

/// <summary>One benchmark: prints its figures (medians, percentiles, ratios) as "name: value unit" lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }

    /// <summary>Runs the benchmark; <paramref name="quick"/> is the short mode CI uses.</summary>
    void Run(bool quick, TextWriter output);
}

internal static class Program
{
    private static int Main(string[] args)
    {
        // A floor of the frames benchmark, in a process of its own.
        if (args.Length > 0 && args[0] == "--floor") return FloorScene.Run(args);
        var all = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        var quick = args.Contains("--quick");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (args.Contains("--list") || args.Contains("--help"))
        {
            Console.WriteLine("usage: dotnet run --project bench/Velmora.Bench -c Release -- [--quick] [NAME ...]");
            foreach (var b in all) Console.WriteLine($"  {b.Name,-24} {b.Description}");
            return 0;
        }
        var chosen = names.Count == 0 ? all : all.Where(b => names.Contains(b.Name)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark named {string.Join(", ", names)}; --list shows them.");
            return 2;
        }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            b.Run(quick, Console.Out);
        }
        return 0;
    }
}
