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
    /// <param name="cacheFolder">Where generated content may be kept between runs (the data folder's cache), or null.</param>
    public static void Install(Engine engine, GameSettings settings, LaunchRequest? launch = null, string? cacheFolder = null)
    {
        launch ??= new LaunchRequest();
        if (engine.GetService<ClipRegistry>() is { } clips)
        {
            SoundBank.RegisterAll(clips, cacheFolder is null ? null : Path.Combine(cacheFolder, "sounds"));
            // Sounds are made (or read from the cache) in the background while the window opens.
            if (cacheFolder is not null) _ = clips.PrefetchAll();
        }
        // The menu's pictures are drawn on pool threads while the splash shows, so no panel pauses to draw them.
        if (cacheFolder is not null) Content.Pictures.ArtPreload.Begin();
        // Likewise the level scenes' HUD pictures and grounds.
        if (cacheFolder is not null) _ = LevelScene.PrefetchContent();

        Rewards._ads_manager.InstallPlatform(engine, settings.Ads, prefetch: cacheFolder is not null);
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
}
