namespace Velmora.Platform.Core;

/// <summary>Game and real time of one engine. Game time advances by frame time × time scale.</summary>
public sealed class EngineClock
{
    /// <summary>Length of one fixed step, seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest frame time fed to the simulation, seconds: a stall cannot spiral into hundreds of fixed steps.</summary>
    public const float MaxFrameTime = 0.1f;

    private float timeScale = 1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled frame time of the current frame; the fixed step while fixed-step work runs.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the engine started (scaled).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Seconds of frame time since the engine started, unscaled but clamped per frame like game time.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double FixedAccumulator { get; set; }
}

/// <summary>Engine facade for time, read the way the game scripts read an engine's time.</summary>
public static class Time
{
    public static float TimeScale
    {
        get => Engine.Current.Clock.TimeScale;
        set => Engine.Current.Clock.TimeScale = value;
    }

    public static float DeltaTime => Engine.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => Engine.Current.Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => EngineClock.FixedStep;
    public static float GameTime => (float)Engine.Current.Clock.GameTime;
    public static float RealTime => (float)Engine.Current.Clock.RealTime;
    public static long FrameCount => Engine.Current.Clock.FrameCount;
}
