using System.Diagnostics;
using System.Globalization;
using Velmora.Game;
using Velmora.Game.Data;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// A level's failure, headless: the engine's work per 60 Hz frame while a struck obstacle flashes red and the
/// alert signs stand (the 0.75 s before the popup), and while the failure popup and the interstitial's overlay are
/// up; the same level's quiet frames beside them. Window frame figures come from the "frames" bench.
/// </summary>
internal sealed class OutcomeBench : IBenchmark
{
    public string Name => "outcome";
    public string Description => "engine work per frame: quiet level, red flash + alert signs, failure popup + interstitial overlay (p50/p99)";

    public void Run(bool quick, TextWriter output)
    {
        var quiet = new List<double>();
        var flash = new List<double>();
        var overlay = new List<double>();
        var shownRounds = 0;
        var rounds = quick ? 4 : 24;
        using var engine = new Engine();
        using var host = new HeadlessHost(engine);
        PlatformServices.Install(engine, new PlatformConfig { Store = new MemoryStore(), LaunchLinks = false });
        // Ads fill and are ready after half a second, so the failure's interstitial does show its overlay.
        GameSetup.Install(engine, new GameSettings { Ads = new AdSettings { ReadySeconds = 0.5f, InterstitialCloseSeconds = 0f } });
        engine.Scenes.CancelPendingLoad();
        var ads = engine.GetService<IAdPlatform>() as DesktopAdPlatform;
        var sw = new Stopwatch();
        for (var r = 0; r < rounds; r++)
        {
            MainMenu.current_mode = 1;
            MainMenu.currentlevel = 3;
            Gmanager.failcounter = 0;
            engine.Scenes.Replace(3);
            if (_ads_manager.Instance is null) new GameObject("AdsManager").AddComponent<_ads_manager>();
            host.RunSeconds(1.0);
            Sample(host, sw, quiet, 60);

            var cone = new GameObject("cone") { Tag = "crash" };
            cone.Transform.Position = Gmanager.gm!.player!.Transform.Position + new System.Numerics.Vector3(0, 0, 3);
            cone.AddComponent(new MeshRenderer { Material = new Material("cone") });
            // The spare hit: a sign and a buzz. Then the failing one: a sign, the red flash, the popup 0.75 s on.
            col.cl!.Contact(cone);
            host.RunFrames(10);
            col.cl.Contact(cone);
            Sample(host, sw, flash, 44);
            host.RunFrames(4);
            Sample(host, sw, overlay, 90);
            if (ads?.IsShowing == true) shownRounds++;
            ads?.Close();
            host.RunFrames(2);
        }
        output.WriteLine(Line("quiet frame p50", Stats.Median(quiet)));
        output.WriteLine(Line("quiet frame p99", Stats.Percentile(quiet, 99)));
        output.WriteLine(Line("flash + alert signs frame p50", Stats.Median(flash)));
        output.WriteLine(Line("flash + alert signs frame p99", Stats.Percentile(flash, 99)));
        output.WriteLine(Line("failure popup + ad overlay frame p50", Stats.Median(overlay)));
        output.WriteLine(Line("failure popup + ad overlay frame p99", Stats.Percentile(overlay, 99)));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rounds with the interstitial shown: {shownRounds} of {rounds}"));
    }

    private static void Sample(HeadlessHost host, Stopwatch sw, List<double> into, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.RunFrame();
            into.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    private static string Line(string name, double ms) => string.Create(CultureInfo.InvariantCulture, $"{name}: {ms:0.###} ms");
}
