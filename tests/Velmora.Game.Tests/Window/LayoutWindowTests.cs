namespace Velmora.Game.Tests.Window;

/// <summary>
/// The real window at other shapes than the design's 16:9: the menu scales by the limiting side, the level list's
/// header shows below the top banner, and a script reaches a level through its named button.
/// </summary>
[LongRunning]
public sealed class LayoutWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("velmora-layout-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (byte R, byte G, byte B) At(byte[] px, int w, double x, double y)
    {
        var i = ((int)y * w + (int)x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    private static bool Amber((byte R, byte G, byte B) c) => c.R > 200 && c.G is > 110 and < 200 && c.B < 90;

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 600)]
    public void The_menu_and_level_list_keep_their_places_and_a_script_opens_level_one(int w, int h)
    {
        var reason = GameProcess.SkipReason();
        Skip.If(reason is not null, reason);
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{ "splash_seconds": 0.4, "loading_seconds": 0.6, "ads": { "fill": true, "ready_seconds": 30 } }""");
        var menuShot = Path.Combine(dir, "menu.png");
        var listShot = Path.Combine(dir, "list.png");
        var script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, $"""
            at 2.5 shot {menuShot}
            at 2.7 click play
            at 3.1 click mode1
            at 3.8 shot {listShot}
            at 4.0 click level1
            at 6.5 quit
            """);
        var result = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--size", $"{w}x{h}", "--no-msaa", "--script", script);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");

        // Pixels per design unit: the limiting side of the 1280x720 design.
        var s = Math.Min(w / 1280.0, h / 720.0);
        var (mw, mh, menu) = GameProcess.ReadPng(menuShot);
        Assert.Equal((w, h), (mw, mh));
        Assert.True(Amber(At(menu, w, 200 * s, h / 2.0 - 65 * s)), $"no play button at its place: {At(menu, w, 200 * s, h / 2.0 - 65 * s)}");

        var (_, _, list) = GameProcess.ReadPng(listShot);
        // The banner's amber PLAY (right of its dark caption) at the top centre, and the white header text on its centre line below it.
        Assert.True(Amber(At(list, w, w / 2.0 + 335 * s, 45 * s)), $"no top banner: {At(list, w, w / 2.0 + 335 * s, 45 * s)}");
        var headerLine = Enumerable.Range((int)(w / 2.0 - 150 * s), (int)(300 * s)).Select(x => At(list, w, x, 140 * s));
        Assert.Contains(headerLine, c => c is { R: > 220, G: > 220, B: > 220 });
        // Level 1's face is lighter than the board in the gap beside it: a solid tile where the scaler puts it.
        var tile = At(list, w, w / 2.0 - 433 * s, h / 2.0 - 142 * s);
        var gap = At(list, w, w / 2.0 - 283 * s, h / 2.0 - 107 * s);
        Assert.True(tile.B > gap.B + 15 && tile.B > tile.R + 20, $"level 1's tile {tile} does not stand out from the board {gap}");

        Assert.Contains("scene 3", File.ReadAllText(Path.Combine(dir, "velmora.log")), StringComparison.Ordinal);
    }
}
