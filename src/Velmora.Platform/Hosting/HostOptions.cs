using System.Globalization;

namespace Velmora.Platform.Hosting;

/// <summary>Everything the command line can set. Parsed by <see cref="CommandLine"/>.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public string? DataDir { get; set; }
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds after start at which to take the screenshot (if any) and exit with code 0. Simulated seconds when headless.</summary>
    public double? QuitAfter { get; set; }

    public bool? Fullscreen { get; set; }
    public int? Mode { get; set; }
    public int? Level { get; set; }
    public int? Car { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool ShowHelp { get; set; }

    /// <summary>4× multisampling; off helps software OpenGL, which pays for every sample.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>A timed input script to run (see <see cref="InputScript"/>).</summary>
    public string? ScriptPath { get; set; }

    /// <summary>The graphics preset asked for on the command line, or null for the player's saved choice.</summary>
    public Rendering.QualityChoice? Quality { get; set; }
}

/// <summary>The command line: options, usage text and the errors of a bad line.</summary>
public static class CommandLine
{
    public const string Usage = """
        Velmora: a 3D car-parking game.

        usage: Velmora [options]

          --headless               run the game without a window (no graphics, no sound)
          --data-dir DIR           keep saves, logs and analytics in DIR
                                   (default: the user's data folder; also VELMORA_DATA_DIR)
          --level MODE:LEVEL       start straight in that level (MODE 1-5, LEVEL within the mode)
          --car N                  drive car N (0-11) in that level
          --screenshot FILE        save a PNG of the window at --quit-after, then exit
          --quit-after SECONDS     exit with code 0 this many seconds after start
          --windowed               start in a window (default)
          --fullscreen             start full screen (F11 toggles)
          --size WxH               window size (default 1280x720)
          --no-msaa                no multisampling (faster on software OpenGL)
          --quality Q              graphics: auto, low, medium or high (default: the Settings choice, auto)
          --script FILE            run a timed input script (clicks, keys, screenshots)
          --help                   show this text
        """;

    /// <summary>One option: the setting it fills (two options that fill one setting exclude each other) and its handler.</summary>
    /// <param name="Value">What the value is, for the message when it is missing; null for a flag.</param>
    /// <param name="Apply">Stores the value (null for a flag); returns the reason when the value is bad.</param>
    private sealed record Option(string Setting, string? Value, Func<HostOptions, string?, string?> Apply);

    private static readonly Dictionary<string, Option> Options = new(StringComparer.Ordinal)
    {
        ["--help"] = Flag("help", o => o.ShowHelp = true),
        ["-h"] = Flag("help", o => o.ShowHelp = true),
        ["-?"] = Flag("help", o => o.ShowHelp = true),
        ["--headless"] = Flag("headless", o => o.Headless = true),
        ["--windowed"] = Flag("fullscreen", o => o.Fullscreen = false),
        ["--fullscreen"] = Flag("fullscreen", o => o.Fullscreen = true),
        ["--no-msaa"] = Flag("msaa", o => o.Msaa = false),
        ["--data-dir"] = new("data-dir", "a folder", (o, v) => Store(() => o.DataDir = v)),
        ["--screenshot"] = new("screenshot", "a file name", (o, v) => Store(() => o.ScreenshotPath = v)),
        ["--script"] = new("script", "a file name", (o, v) => File.Exists(v) ? Store(() => o.ScriptPath = v) : $"--script: no file '{v}'"),
        ["--quit-after"] = new("quit-after", "a number of seconds", QuitAfter),
        ["--level"] = new("level", "MODE:LEVEL", Level),
        ["--car"] = new("car", "a car number 0-11", Car),
        ["--size"] = new("size", "WIDTHxHEIGHT", Size),
        ["--quality"] = new("quality", "auto, low, medium or high", Quality),
    };

    private static string? Quality(HostOptions o, string? v)
    {
        if (!Rendering.RenderQuality.TryParse(v, out var q)) return $"--quality takes auto, low, medium or high, not '{v}'";
        o.Quality = q;
        return null;
    }

    private static Option Flag(string setting, Action<HostOptions> set) => new(setting, null, (o, _) =>
    {
        set(o);
        return null;
    });

    private static string? Store(Action set)
    {
        set();
        return null;
    }

    /// <summary>Parses <paramref name="args"/>; on a bad line returns null and the reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count && error is null; i++)
        {
            var name = args[i];
            if (!Options.TryGetValue(name, out var option))
            {
                error = $"unknown option '{name}'";
                break;
            }
            if (!given.TryAdd(option.Setting, name))
                error = given[option.Setting] == name ? $"{name} is given more than once" : $"{name} and {given[option.Setting]} cannot both be given";
            else if (option.Value is null) error = option.Apply(o, null);
            // A value never starts with "--": that is the next option, and this one's value is missing.
            else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                error = $"{name} is missing its value ({option.Value})";
            else error = option.Apply(o, args[++i]);
        }
        error ??= Conflicts(o);
        return error is null ? o : null;
    }

    /// <summary>Options that only make sense together, or not at all together.</summary>
    private static string? Conflicts(HostOptions o) =>
        o.ScreenshotPath is not null && o.QuitAfter is null ? "--screenshot needs --quit-after SECONDS to know when to take it"
        : o.ScreenshotPath is not null && o.Headless ? "--screenshot needs a window; it cannot be used with --headless"
        : o.ScriptPath is not null && o.Headless ? "--script drives a window; it cannot be used with --headless"
        : o.Car is not null && o.Mode is null ? "--car is used together with --level"
        : null;

    private static string? QuitAfter(HostOptions o, string? v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
            return $"--quit-after needs a number of seconds, not '{v}'";
        o.QuitAfter = s;
        return null;
    }

    private static string? Level(HostOptions o, string? v)
    {
        var parts = v!.Split(':');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var m) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var l)
            || m is < 1 or > 5 || l < 1 || l > (m == 1 ? 20 : 10))
            return $"--level needs MODE:LEVEL with MODE 1-5 and LEVEL 1-20 (mode 1) or 1-10, not '{v}'";
        o.Mode = m;
        o.Level = l;
        return null;
    }

    private static string? Car(HostOptions o, string? v)
    {
        if (!int.TryParse(v, CultureInfo.InvariantCulture, out var c) || c is < 0 or > 11) return $"--car needs a car number 0-11, not '{v}'";
        o.Car = c;
        return null;
    }

    private static string? Size(HostOptions o, string? v)
    {
        var parts = v!.Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h)
            || w < 320 || h < 240 || w > 7680 || h > 4320)
            return $"--size needs WIDTHxHEIGHT, for example 1280x720, not '{v}'";
        o.Width = w;
        o.Height = h;
        return null;
    }
}
