/*
 * Times how long a closed rewarded ad takes to reach the saved coin count, once per frame rate.
 * Run gives each rate a fresh SQLite store in its own temporary folder and passes it to Measure,
 * which sets up an engine, a headless host, the desktop ad platform and the ads manager. Every
 * round then requests an ad, runs frames until the reward is earned, closes it, and steps frames
 * until the store's "coins" value changes. That store is the only signal of payment the bench
 * uses.
 */
using System.Diagnostics;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;

namespace Velmora.Bench;

/// <summary>
/// From a rewarded ad's close (watched to the end) to the reward's coins in the saved-state store on disk. The
/// payment waits 0.15 game seconds by design; what is measured is the extra: the wait for the frame that runs the
/// deferred call (a frame quantum at most), and the CPU time of the close and of the paying frame.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    public string Name => "ads";
    public string Description => "rewarded ad: close to saved coins beyond the 0.15 s delay, at 30/60/144 fps; close and paying-frame CPU time";

    public void Run(bool quick, TextWriter output)
    {
        var rounds = quick ? 20 : 120;
        foreach (var fps in new[] { 30, 60, 144 })
        {
            var folder = Path.Combine(Path.GetTempPath(), "velmora-bench-ads-" + Guid.NewGuid().ToString("N"));
            using var log = new DeviceLog(console: false);
            try
            {
                using var store = SqliteStore.Open(folder, log);
                Measure(fps, rounds, store, output);
            }
            finally
            {
                // The store is already disposed here, as its using scope ends with the try block.
                // Pooled connections can still hold the database file open, which would make the
                // delete fail on Windows, so the pools are emptied first.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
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

    private static void Measure(int fps, int rounds, ISavedStateStore store, TextWriter output)
    {
        using var engine = new Engine();
        using var host = new HeadlessHost(engine, 1f / fps);
        PlatformServices.Install(engine, new PlatformConfig { LaunchLinks = false, Store = store });
        var ads = DesktopAdPlatform.Install(engine, new AdSettings { ReadySeconds = 0.2f, RewardedSeconds = 0.3f });
        new GameObject("AdsManager").AddComponent<_ads_manager>();
        // The customisation screen whose coin label the free-coins reward refreshes, as in the menu scene.
        var standIns = new _ads_manager.PayeeStandIns();
        standIns.Scripts["Modifications"] = new CoinLabel { coin_text = new GameObject("coin_text").AddComponent<Velmora.Platform.UI.Text>() };
        engine.SetService(standIns);
        host.RunSeconds(0.3);

        var extraMs = new List<double>();
        var closeUs = new List<double>();
        var payFrameUs = new List<double>();
        var frameUs = new List<double>();
        // Three extra rounds run first and are left out of the lists, so the full run takes 123
        // rounds to keep 120.
        for (var r = 0; r < rounds + 3; r++)
        {
            // The limit is in frames: 10 * fps is 300 frames at 30 fps, ten seconds of game time
            // at any rate.
            if (!host.RunUntil(() => ads.IsRewardedReady(AdNetwork.Primary), 10 * fps)) throw new InvalidOperationException("no ad became ready");
            // Read anew each round, because the coins add up in one store and payment is seen as a
            // change from this value.
            var coins = store.GetInt("coins");
            _ads_manager.request_reward(rewarde_type.rewarded_coins, null, "bench", show_first: true);
            if (!host.RunUntil(() => ads.RewardEarned, 10 * fps)) throw new InvalidOperationException("the ad never ran to its end");

            var closedAt = engine.Clock.GameTime;
            var t0 = Stopwatch.GetTimestamp();
            if (!ads.Close()) throw new InvalidOperationException("the ad did not close");
            var close = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;

            var frames = 0;
            double paying = 0;
            // The store is read outside the timed span, so only RunFrame is measured. After fps
            // frames, one game second, without a change the bench throws instead of looping
            // forever.
            while (store.GetInt("coins") == coins)
            {
                if (++frames > fps) throw new InvalidOperationException("the reward was never paid");
                var f0 = Stopwatch.GetTimestamp();
                host.RunFrame();
                var us = Stopwatch.GetElapsedTime(f0).TotalMicroseconds;
                if (store.GetInt("coins") != coins) paying = us;
                else if (r >= 3) frameUs.Add(us);
            }
            if (r < 3) continue; // JIT, statement cache and page cache warm-up
            // Game time, not wall time. At 30 fps, coins that appear after five frames give 166.67
            // - 150 = 16.67 ms.
            extraMs.Add((engine.Clock.GameTime - closedAt - _ads_manager.RewardDelay) * 1000);
            closeUs.Add(close);
            payFrameUs.Add(paying);
        }

        output.WriteLine($"{fps} fps: extra beyond 0.15 s: median {Stats.Median(extraMs):F2} ms, p95 {Stats.Percentile(extraMs, 95):F2} ms, max {extraMs.Max():F2} ms (frame {1000.0 / fps:F2} ms)");
        output.WriteLine($"{fps} fps: close (overlay off, events, sounds back): median {Stats.Median(closeUs):F1} us, p95 {Stats.Percentile(closeUs, 95):F1} us");
        output.WriteLine($"{fps} fps: paying frame (deferred call, store write): median {Stats.Median(payFrameUs):F1} us, p95 {Stats.Percentile(payFrameUs, 95):F1} us; other frames median {Stats.Median(frameUs):F1} us");
    }

    private sealed class CoinLabel
    {
        public Velmora.Platform.UI.Text? coin_text;
    }
}
