using Velmora.Game.Content.Sounds;
using Velmora.Game.Data;
using Velmora.Game.Scenes;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Game;

/// <summary>What the command line asked to start with: a level straight away, and which car.</summary>
public sealed record LaunchRequest(int? Mode = null, int? Level = null, int? Car = null);

/// <summary>Wires the game into an engine whose platform services are installed: clips, the scene table, the first scene.</summary>
public static class GameSetup
{
    /// <summary>Starts drawing the splash's pictures on the pool, ahead of the first frames (any thread; returns at once).</summary>
    public static void WarmSplash() => SceneArt.WarmSplash();

    /// <param name="cacheFolder">Where generated content may be kept between runs (the data folder's cache), or null.</param>
    public static void Install(Engine engine, GameSettings settings, LaunchRequest? launch = null, string? cacheFolder = null)
    {
        launch ??= new LaunchRequest();
        var clips = engine.GetService<ClipRegistry>();
        if (clips is not null) SoundBank.RegisterAll(clips, cacheFolder is null ? null : Path.Combine(cacheFolder, "sounds"));
        // The prefetches below start once the first frame is on screen (before it they only compete with opening
        // the window), one after another in the order a player meets them: the sounds (the menu plays its music
        // at once; later starts read them from the cache), the menu's pictures, then the level scenes' HUD
        // pictures, grounds and code. Run side by side they finished no sooner (each spreads over the pool by
        // itself) and held all their scratch memory together: about 10 MB more at the peak.
        if (cacheFolder is not null)
        {
            engine.AddSystem(new AfterFirstFrames(() => _ = Task.Run(async () =>
            {
                if (clips is not null) await clips.PrefetchAll().ConfigureAwait(false);
                Content.Pictures.ArtPreload.Run();
                await LevelScene.PrefetchContent().ConfigureAwait(false);
            })));
        }

        Rewards._ads_manager.InstallPlatform(engine, settings.Ads);
        if (cacheFolder is not null && settings.Ads.Fill) PrefetchFullScreenAdsInLevels(engine);
        engine.SetService(settings.Links);

        engine.Scenes.Register(SceneIndex.Splash, new SceneBuilder("splash", e => SplashScene.Build(e, settings, launch)));
        engine.Scenes.Register(SceneIndex.Loading, new SceneBuilder("loading", e => LoadingScene.Build(e, settings)));
        engine.Scenes.Register(SceneIndex.Menu, new SceneBuilder("menu", MenuScene.Build));
        for (var mode = 1; mode <= 5; mode++)
        {
            var m = mode;
            engine.Scenes.Register(SceneIndex.LevelOf(m), new SceneBuilder($"level mode {m}", e => LevelScene.Build(e, m)));
        }
        engine.Scenes.Load(SceneIndex.Splash);
    }

    /// <summary>
    /// The full-screen house ads (four window-sized pictures, 15 MB kept and as much again while drawn) show at
    /// the end of a level at the earliest: they are drawn on the pool when the first level opens, not at start,
    /// where they only competed with the first frames and held their memory through the menu. A rewarded ad
    /// asked for in the menu draws its one picture when it opens.
    /// </summary>
    private static void PrefetchFullScreenAdsInLevels(Engine engine)
    {
        void Loaded(int index)
        {
            if (!SceneIndex.IsLevel(index)) return;
            engine.Scenes.SceneLoaded -= Loaded;
            _ = Task.Run(() =>
            {
                for (var i = 0; i < 4; i++) _ = Content.Pictures.PromotionArt.FullScreen(i);
            });
        }
        engine.Scenes.SceneLoaded += Loaded;
    }
}

/// <summary>Runs an action once, on the frame after the first two frames have been presented.</summary>
internal sealed class AfterFirstFrames(Action action) : IEngineSystem
{
    private int frames;
    private Action? pending = action;

    public void BeforeFrame()
    {
        if (pending is null || ++frames < 3) return;
        var run = pending;
        pending = null;
        run();
    }
}
