using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Game.Services;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Rewards;

public sealed partial class _ads_manager
{
    /// <summary>
    /// The app lost or regained the focus (around every full-screen ad, and when the player leaves the window).
    /// In the menu every sound pauses and resumes; in a level, coming back while driving opens the pause popup
    /// with the level frozen.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        var engine = GameObject.Engine;
        // The focus comes back while a full-screen ad still covers the game (the player switched windows during
        // it): the game stays behind the ad. Closing the ad gives the focus back, and that is handled then.
        if (hasFocus && AdCovers()) return;
        var sources = LiveSources(engine);
        try
        {
            var scene = engine.Scenes.ActiveIndex;
            if (!hasFocus)
            {
                if (scene == SceneIndex.Menu)
                    foreach (var s in sources)
                    {
                        if (engine.Scenes.ActiveIndex != SceneIndex.Menu) break;
                        s.Pause();
                    }
                return;
            }

            if (scene == SceneIndex.Menu)
            {
                foreach (var s in sources)
                {
                    if (engine.Scenes.ActiveIndex != SceneIndex.Menu) break;
                    s.UnPause();
                }
            }
            else if (SceneIndex.IsLevel(scene))
            {
                BackInLevel(engine);
                return;
            }
            engine.Clock.TimeScale = 1f;
        }
        catch (Exception e)
        {
            Drop("focus change", e);
        }
    }

    private static void BackInLevel(Engine engine)
    {
        var gm = Gmanager.gm ?? throw new InvalidOperationException("no live level manager");
        if (Shown(gm.static_game_ad) || Shown(gm.level_complete) || Shown(gm.level_fail) || Shown(gm.switch_mode))
        {
            engine.Clock.TimeScale = 1f;
            gm.player?.SetActive(false);
            return;
        }
        if (Shown(gm.loading_panel) || FinishReached(engine) || Shown(gm.revive_panel) || !MainCanvasShown(engine))
        {
            engine.Clock.TimeScale = 1f;
            return;
        }
        // The map view holds the level itself (time stopped, the car still); it goes on as it was left.
        if (gm.map_view_shown)
        {
            engine.Clock.TimeScale = 0f;
            return;
        }
        // The player was driving.
        gm.pause_panel?.SetActive(true);
        engine.Clock.TimeScale = 0f;
        if (gm.player?.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        AudioController.Instance?.PauseAllSound(false);
    }

    private bool AdCovers()
    {
        try
        {
            return Platform?.IsShowing ?? false;
        }
        catch (Exception e)
        {
            Drop("ad check", e);
            return false;
        }
    }

    private static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveSelf: true };

    // A level without its collision component (or before its first finish) has not reached the finish.
    private static bool FinishReached(Engine engine) =>
        Payees.TryGet<bool>(Payees.Live(engine, Payees.Collision), "oneee", out var reached) && reached;

    // Without the intro holder there is no intro running: the main interface counts as shown.
    private static bool MainCanvasShown(Engine engine) =>
        !Payees.TryGet<GameObject>(Payees.Live(engine, Payees.LevelIntro), "main_canvas", out var canvas) || Shown(canvas);

    private static List<AudioSource> LiveSources(Engine engine)
    {
        var list = new List<AudioSource>();
        foreach (var go in engine.Objects)
        {
            if (go.IsDestroyed) continue;
            list.AddRange(go.GetComponents<AudioSource>());
        }
        return list;
    }
}
