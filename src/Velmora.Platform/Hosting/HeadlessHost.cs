using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Platform.Hosting;

/// <summary>
/// Runs the engine without a window: a fixed frame time, scripted input, nothing drawn, silent audio.
/// Loads no native library, so tests and servers without a display run the real game.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(Engine engine, float frameSeconds = 1f / 60f)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
        Input = new ScriptedInput();
        if (engine.GetSystem<InputState>() is null) engine.AddSystem(new InputState(Input));
    }

    public Engine Engine { get; }
    public ScriptedInput Input { get; }
    public float FrameSeconds { get; set; }

    /// <summary>Simulated seconds run so far.</summary>
    public double Elapsed { get; private set; }

    public void RunFrame()
    {
        Engine.Frame(FrameSeconds);
        Elapsed += FrameSeconds;
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    public void RunSeconds(double seconds)
    {
        var end = Elapsed + seconds - 1e-9;
        while (Elapsed < end) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            RunFrame();
        }
        return done();
    }

    public void Dispose() => Engine.Dispose();
}
