using Velmora.Platform.Audio;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// The game's built-in sounds, synthesised on demand: 44.1 kHz mono 16-bit, peaks below −1 dBFS, the same
/// samples on every run. A WAV file under content/ at the same resource path replaces any of them.
/// </summary>
public static class SoundBank
{
    private static readonly (string Path, Func<float[]> Make)[] Table =
    [
        ("Sounds/both", Music.Menu),
        ("Sounds/finalgm", Music.Level),
        ("Sounds/bg_sound", Ambience.Traffic),
        ("Sounds/multimedia_button_click_004", Effects.Click),
        ("Sounds/pop_up", Effects.Popup),
        ("Sounds/EngineStart", Ambience.EngineStart),
        ("Sounds/Small bomb", Effects.Blast),
        ("Sounds/GearShifting1", Effects.GearShift),
        ("Sounds/reverse_beep", Effects.ReverseBeep),
        ("Sounds/Coin-collect-sound-effect", Effects.Coin),
        ("Sounds/Buzzer_alert", Effects.Buzzer),
        ("Sounds/car1", Effects.CarHit),
        ("Sounds/rays_alaram", Effects.RayAlarm),
        ("Sounds/enigne_truck", Ambience.EngineLoop),
    ];

    /// <summary>The fourteen resource paths, in the order the sound player lists them.</summary>
    public static IReadOnlyList<string> Paths { get; } = Table.Select(t => t.Path).ToArray();

    /// <summary>The paths whose clips are made to loop without a seam (music, traffic, engine).</summary>
    public static IReadOnlyList<string> LoopPaths { get; } = ["Sounds/both", "Sounds/finalgm", "Sounds/bg_sound", "Sounds/enigne_truck"];

    /// <summary>Registers a generator for every path; each clip is synthesised the first time it is loaded.</summary>
    public static void RegisterAll(ClipRegistry registry) => RegisterAll(registry, cacheFolder: null);

    /// <summary>
    /// As <see cref="RegisterAll(ClipRegistry)"/>, and with a folder (for example under the user's data folder)
    /// the synthesised clips are kept there as WAV files, so later starts read them instead of synthesising
    /// them again. The files belong to this build: a new build makes new ones and removes the old.
    /// </summary>
    public static void RegisterAll(ClipRegistry registry, string? cacheFolder)
    {
        var cache = cacheFolder is null ? null : new SoundCache(cacheFolder);
        foreach (var (path, _) in Table)
            registry.Register(path, cache is null ? () => Generate(path) : () => cache.Load(path, Generate));
    }

    /// <summary>Synthesises the clip for <paramref name="path"/>; throws for a path that is not one of <see cref="Paths"/>.</summary>
    public static AudioClip Generate(string path)
    {
        foreach (var (p, make) in Table)
            if (p == path) return AudioClip.FromFloats(path, make(), Dsp.Rate);
        throw new ArgumentException($"No built-in sound at {path}.", nameof(path));
    }
}
