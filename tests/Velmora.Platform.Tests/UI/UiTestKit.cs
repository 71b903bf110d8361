using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.UI;

namespace Velmora.Platform.Tests.UI;

/// <summary>A pointer and window size that a test moves by hand; read by the engine's input at each frame.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    public Vector2 Position { get; set; }
    public bool Held { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public void Read(InputFrame into)
    {
        into.Pointer = Position;
        into.PointerHeld = Held;
        into.ScreenSize = ScreenSize;
    }
}

/// <summary>An engine with scripted input and its UI, plus a canvas to build on.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 1280, float height = 720)
    {
        Engine = new Engine();
        Pointer = new ScriptedPointer { ScreenSize = new Vector2(width, height) };
        Engine.AddSystem(new InputState(Pointer));
        Ui = UiSystem.Of(Engine);
        Canvas = UiFactory.Canvas("Canvas");
        Frame();
    }

    public Engine Engine { get; }
    public ScriptedPointer Pointer { get; }
    public UiSystem Ui { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Frame(float dt = 1 / 60f) => Engine.Frame(dt);

    /// <summary>Moves the pointer there, presses, releases, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        Pointer.Position = at;
        Frame();
        Pointer.Held = true;
        Frame();
        Pointer.Held = false;
        Frame();
    }

    public void Resize(float width, float height)
    {
        Pointer.ScreenSize = new Vector2(width, height);
        Frame();
    }

    public void Dispose() => Engine.Dispose();
}
