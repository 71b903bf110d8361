using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>A HUD control held down with the pointer (pedals, the steer buttons): pressed from down to up.</summary>
public sealed class HudPedal : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Runs on the press and on the release.</summary>
    public Action? pressed;
    public Action? released;

    /// <summary>How far the pedal sinks while held, as a share of its size (drawn scale).</summary>
    public float press_depth = 0.06f;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsHeld) return;
        IsHeld = true;
        Transform.LocalScale = new System.Numerics.Vector3(1f - press_depth, 1f - press_depth, 1f);
        pressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Transform.LocalScale = System.Numerics.Vector3.One;
        released?.Invoke();
    }
}
