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

    /// <summary>Parses <paramref name="args"/>; on a bad line returns null and the reason.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o.ShowHelp = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--windowed":
                    o.Fullscreen = false;
                    break;
                case "--no-msaa":
                    o.Msaa = false;
                    break;
                case "--quality":
                    {
                        var v = Value();
                        if (!Rendering.RenderQuality.TryParse(v, out var q)) { error = $"--quality takes auto, low, medium or high, not '{v}'"; return null; }
                        o.Quality = q;
                        break;
                    }
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file name"; return null; }
                    break;
                case "--quit-after":
                    {
                        var v = Value();
                        if (!double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
                        { error = $"--quit-after needs a number of seconds, not '{v}'"; return null; }
                        o.QuitAfter = s;
                        break;
                    }
                case "--script":
                    o.ScriptPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScriptPath)) { error = "--script needs a file name"; return null; }
                    if (!File.Exists(o.ScriptPath)) { error = $"--script: no file '{o.ScriptPath}'"; return null; }
                    break;
                case "--level":
                    {
                        var v = Value() ?? "";
                        var parts = v.Split(':');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var m) || !int.TryParse(parts[1], out var l) || m is < 1 or > 5 || l < 1 || l > (m == 1 ? 20 : 10))
                        { error = $"--level needs MODE:LEVEL with MODE 1-5 and LEVEL 1-20 (mode 1) or 1-10, not '{v}'"; return null; }
                        o.Mode = m;
                        o.Level = l;
                        break;
                    }
                case "--car":
                    {
                        var v = Value();
                        if (!int.TryParse(v, out var c) || c is < 0 or > 11) { error = $"--car needs a car number 0-11, not '{v}'"; return null; }
                        o.Car = c;
                        break;
                    }
                case "--size":
                    {
                        var v = Value() ?? "";
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                        { error = $"--size needs WIDTHxHEIGHT, for example 1280x720, not '{v}'"; return null; }
                        o.Width = w;
                        o.Height = h;
                        break;
                    }
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.QuitAfter is null)
        {
            error = "--screenshot needs --quit-after SECONDS to know when to take it";
            return null;
        }
        if (o.ScreenshotPath is not null && o.Headless)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }
        if (o.ScriptPath is not null && o.Headless)
        {
            error = "--script drives a window; it cannot be used with --headless";
            return null;
        }
        if (o.Car is not null && o.Mode is null)
        {
            error = "--car is used together with --level";
            return null;
        }
        return o;
    }
}
