using System.Collections;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Data;

/// <summary>
/// Brings the outside services up when its start-up scene starts: the analytics dependency check (answered on a
/// pool thread), the social SDK and the mobile-services runtime; then waits a frame at a time for analytics.
/// </summary>
public sealed class GameController : Behaviour
{
    // Shared with the pool thread that finishes the dependency check; 1 = analytics ready.
    private int analyticsReady;
    private Engine? engine;

    public bool analytics_ready => Volatile.Read(ref analyticsReady) == 1;

    /// <summary>True once the start-up routine has seen the ready flag and ended.</summary>
    public bool routine_done { get; private set; }

    protected override void Start()
    {
        engine = GameObject.Engine;
        StartCoroutine(StartServices());
    }

    private IEnumerator StartServices()
    {
        var log = GameObject.Engine.Log;
        try
        {
            var analytics = App.Analytics;
            _ = WatchDependencies(analytics, analytics.CheckAndFixDependenciesAsync(), log);
        }
        catch (Exception e)
        {
            log.Error($"Analytics check could not start: {e.Message}");
        }

        try
        {
            var social = App.Social;
            if (social.IsInitialized) social.ActivateApp();
            else social.Init(InitCallback, OnHideUnity);
        }
        catch (Exception e)
        {
            log.Warn($"Social SDK start failed: {e.Message}");
        }

        try
        {
            var runtime = App.Runtime;
            if (!runtime.IsInitialized) runtime.Initialize();
        }
        catch (Exception e)
        {
            log.Warn($"Mobile services start failed: {e.Message}");
        }

        while (!analytics_ready) yield return null;
        routine_done = true;
    }

    // Runs as the check's continuation, usually on a pool thread: touches only the flag and the thread-safe log.
    private async Task WatchDependencies(IAnalyticsService analytics, Task<int> check, DeviceLog log)
    {
        int status;
        try
        {
            status = await check.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.Error($"Could not resolve all analytics dependencies: {e.Message}");
            return;
        }
        if (status != 0)
        {
            log.Error($"Could not resolve all analytics dependencies: {status}");
            return;
        }
        _ = analytics.DefaultInstance;
        Volatile.Write(ref analyticsReady, 1);
    }

    private static void InitCallback()
    {
    }

    /// <summary>The social SDK tells whether the game is shown: shown → time runs, hidden → time stops.</summary>
    private void OnHideUnity(bool isGameShown)
    {
        var clock = (engine ?? Engine.Current).Clock;
        clock.TimeScale = isGameShown ? 1f : 0f;
    }
}
