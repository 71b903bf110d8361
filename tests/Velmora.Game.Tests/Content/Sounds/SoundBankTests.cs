/*
 * Checks the synthesised sounds by measuring their samples, and checks how SoundBank hands them to
 * a ClipRegistry. The fixture generates each clip once, and the measuring tests read those shared
 * clips through the private level and step helpers. The registry tests write WAV files into a
 * temporary folder and compare what Load returns with the fixture's samples. The shared clips must
 * not be changed by a test, as later ones compare against them.
 */
using Velmora.Game.Content.Sounds;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Content.Sounds;

/// <summary>Every built-in clip, synthesised once for the whole class.</summary>
public sealed class SoundBankFixture
{
    /// <summary>
    /// The initialiser runs once per fixture, and ToDictionary throws on a repeated path, which
    /// would fail the whole class.
    /// </summary>
    public Dictionary<string, AudioClip> Clips { get; } = SoundBank.Paths.ToDictionary(p => p, SoundBank.Generate);
}

/// <summary>
/// xUnit makes a new instance of this class for each test but passes the same fixture to them all,
/// so the slow synthesis is not repeated.
/// </summary>
public sealed class SoundBankTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>
{
    /// <summary>−1 dBFS as a 16-bit sample value.</summary>
    private const int Ceiling = 29204;

    // Path, shortest and longest plausible length in seconds, and whether it is a loop.
    public static TheoryData<string, double, double, bool> Expected => new()
    {
        { "Sounds/both", 16, 24, true },
        { "Sounds/finalgm", 12, 24, true },
        { "Sounds/bg_sound", 8, 30, true },
        { "Sounds/enigne_truck", 1, 5, true },
        { "Sounds/multimedia_button_click_004", 0.02, 0.2, false },
        { "Sounds/pop_up", 0.3, 2, false },
        { "Sounds/EngineStart", 1.5, 5, false },
        { "Sounds/Small bomb", 0.8, 3, false },
        { "Sounds/GearShifting1", 0.15, 1, false },
        { "Sounds/reverse_beep", 0.8, 3, false },
        { "Sounds/Coin-collect-sound-effect", 0.2, 1.2, false },
        { "Sounds/Buzzer_alert", 0.3, 1.5, false },
        { "Sounds/car1", 0.3, 2, false },
        { "Sounds/rays_alaram", 1, 4, false },
    };

    public static TheoryData<string> Loops => new(SoundBank.LoopPaths);

    /// <summary>
    /// One-shots are whatever LoopPaths leaves over, so a new path lands here by default. The loop
    /// flag in Expected is written by hand and has to be changed along with LoopPaths.
    /// </summary>
    public static TheoryData<string> OneShots => new(SoundBank.Paths.Except(SoundBank.LoopPaths, StringComparer.Ordinal));

    [Fact]
    public void Paths_AreTheFourteenDistinctResourcePaths_AndEachHasAnExpectation()
    {
        Assert.Equal(14, SoundBank.Paths.Distinct(StringComparer.Ordinal).Count());
        // Sorting both sides makes their order irrelevant, while a missing, extra or repeated path
        // still fails.
        Assert.Equal(SoundBank.Paths.Order(StringComparer.Ordinal), Expected.Select(row => (string)row[0]).Order(StringComparer.Ordinal));
        Assert.All(SoundBank.LoopPaths, p => Assert.Contains(p, SoundBank.Paths));
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Clip_HasPlausibleLength_NoClipping_AndSensibleLoudness(string path, double shortest, double longest, bool loop)
    {
        var clip = bank.Clips[path];
        Assert.Equal(path, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);

        // Widening to int comes first because Math.Abs on a short throws for -32768.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.True(peak < Ceiling, $"{path} peaks at {Db(peak):F2} dBFS");
        // Loops are judged over their whole length, one-shots by their loudest 50 ms.
        var loudness = loop ? Db(Rms(clip.Samples)) : Db(LoudestWindowRms(clip.Samples, 2205));
        // At 44100 Hz the 2205-sample window is 50 ms. As a guide to the limits, an RMS of 3277 is
        // a tenth of full scale, or -20 dB.
        Assert.InRange(loudness, loop ? -24 : -20, loop ? -10 : -8);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void OneShots_StartAndEndAtRest_SoPlayingOrCuttingThemDoesNotClick(string path)
    {
        var s = bank.Clips[path].Samples;
        // 330 is about 1 % of full scale, roughly -40 dB, so the jump from or to silence stays
        // small.
        Assert.InRange(Math.Abs((int)s[0]), 0, 330);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 330);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_WrapsWithoutAClick(string path)
    {
        var s = bank.Clips[path].Samples;
        var wrap = Math.Abs(s[0] - s[^1]);
        // The seam must look like any other step nearby: no bigger than the largest step in the 20 ms either side.
        const int near = 882;
        // 882 samples are 20 ms at 44100 Hz. The step across the seam is in neither window, so it
        // is not compared with itself.
        var local = Math.Max(MaxStep(s.AsSpan(0, near)), MaxStep(s.AsSpan(s.Length - near)));
        Assert.True(wrap <= local, $"{path}: step {wrap} across the seam, at most {local} near it");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loop_IsNotSilentAnywhere(string path)
    {
        // A loop with a hole in it would be heard as a drop-out every time round.
        var s = bank.Clips[path].Samples;
        const int window = 8820;
        // Windows of 200 ms follow each other without overlap; a shorter remainder at the end is
        // not measured. The limit of -40 dB is an RMS of about 328.
        for (var i = 0; i + window <= s.Length; i += window)
            Assert.True(Db(Rms(s.AsSpan(i, window))) > -40, $"{path} nearly silent at {i / 44100.0:F1} s");
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Generate_IsDeterministic(string path, double shortest, double longest, bool loop)
    {
        // The theory has to accept all four columns of Expected, though only the path matters
        // here.
        _ = (shortest, longest, loop);
        // The clip is generated afresh and compared sample by sample with the fixture's, so noise
        // must come from a repeatable sequence.
        Assert.Equal(bank.Clips[path].Samples, SoundBank.Generate(path).Samples);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
    /// </summary>
    [Fact]
    public void Generate_UnknownPath_Throws() =>
        Assert.Throws<ArgumentException>(() => SoundBank.Generate("Sounds/none"));

    [Fact]
    public void RegisterAll_ProvidesEveryPath_AndAFileUnderContentOverridesIt()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Sounds"));
        // Four samples cannot be mistaken for the synthesised sound, so equality below proves that
        // the file was used. car1 has no file and must fall back to the generated clip.
        var own = new AudioClip("Sounds/pop_up", [0, 100, -100, 0]);
        File.WriteAllBytes(Path.Combine(dir.Path, "Sounds", "pop_up.wav"), own.ToWav());
        var registry = new ClipRegistry(dir.Path, new DeviceLog(console: false));

        SoundBank.RegisterAll(registry);

        Assert.All(SoundBank.Paths, p => Assert.True(registry.IsRegistered(p)));
        Assert.Equal(own.Samples, registry.Load("Sounds/pop_up")!.Samples);
        Assert.Equal(bank.Clips["Sounds/car1"].Samples, registry.Load("Sounds/car1")!.Samples);
    }

    [Fact]
    public void Cache_KeepsClipsAsFiles_ReadsThemBack_AndReplacesBrokenOnesAndOldBuilds()
    {
        using var dir = new TempDir();
        // This name also matches the sounds-* pattern below, so Single succeeds only if the old
        // folder is gone and exactly one new one exists.
        var stale = Directory.CreateDirectory(Path.Combine(dir.Path, "sounds-oldbuild")).FullName;
        var first = new ClipRegistry(null, new DeviceLog(console: false));
        SoundBank.RegisterAll(first, dir.Path);

        var made = first.Load("Sounds/car1")!;
        made.Prefetch(); // clips from the registry are made lazily; the file is written when they are
        var folder = Directory.GetDirectories(dir.Path, "sounds-*").Single();
        var file = Path.Combine(folder, "car1.wav");
        Assert.Equal(bank.Clips["Sounds/car1"].Samples, made.Samples);
        Assert.True(File.Exists(file));
        Assert.False(Directory.Exists(stale));

        // A later start reads the file: prove it by planting a different (valid) clip there.
        var planted = new AudioClip("Sounds/car1", [1, 2, 3]);
        File.WriteAllBytes(file, planted.ToWav());
        // A new registry stands for a new start of the game, so nothing held by the first one can
        // answer the load.
        var second = new ClipRegistry(null, new DeviceLog(console: false));
        SoundBank.RegisterAll(second, dir.Path);
        Assert.Equal(planted.Samples, second.Load("Sounds/car1")!.Samples);

        // A broken file is synthesised again and rewritten.
        File.WriteAllBytes(file, [1, 2, 3, 4]);
        var third = new ClipRegistry(null, new DeviceLog(console: false));
        SoundBank.RegisterAll(third, dir.Path);
        Assert.Equal(made.Samples, third.Load("Sounds/car1")!.Samples);
        // The file is read only after the line above has used the clip's samples. Clips are made
        // lazily, so reading earlier could still find the four broken bytes.
        Assert.Equal(made.Samples, AudioClip.FromWav("x", File.ReadAllBytes(file))!.Samples);
    }

    /// <summary>
    /// Decibels relative to full scale, where 32768 gives 0. The floor of 0.001 keeps silence
    /// finite, at about -150 dB, instead of minus infinity.
    /// </summary>
    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-3) / 32768.0);

    /// <summary>
    /// Squares are summed as double because an int total would overflow after a few loud samples.
    /// An empty span gives NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<short> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Windows advance by a quarter of their length, 551 samples for 2205, so a short burst is not
    /// missed by falling across a boundary. Clips no longer than the window are measured whole. The
    /// window must be at least 4, or the step becomes zero and the loop never ends.
    /// </summary>
    private static double LoudestWindowRms(ReadOnlySpan<short> s, int window)
    {
        if (s.Length <= window) return Rms(s);
        double best = 0;
        for (var i = 0; i + window <= s.Length; i += window / 4) best = Math.Max(best, Rms(s.Slice(i, window)));
        return best;
    }

    /// <summary>
    /// Differences are taken in int, so a swing from -32768 to 32767 is measured correctly. Fewer
    /// than two samples give 0.
    /// </summary>
    private static int MaxStep(ReadOnlySpan<short> s)
    {
        var max = 0;
        for (var i = 1; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i] - s[i - 1]));
        return max;
    }

    /// <summary>
    /// Each instance gets its own uniquely named folder, and Dispose removes it with everything the
    /// test wrote.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("velmora-sounds-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
