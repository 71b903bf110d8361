using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// The on-screen steering wheel: dragged round about its centre up to <see cref="Lock"/> degrees either way.
/// It only reports the angle; the drive input turns it into steering and springs it back when let go. It fades
/// out (and lets the pointer through) while the car steers with the buttons.
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public VehicleController? vehicle;

    /// <summary>Rotation at full lock, degrees; clockwise is positive (steer right).</summary>
    public float Lock = 450f;

    private float lastPointerAngle;
    private CanvasGroup? group;
    private VehicleController? subscribed;

    /// <summary>Wheel rotation, degrees, clockwise positive.</summary>
    public float Angle { get; set; }

    public bool IsHeld { get; private set; }

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        IsHeld = false;
        if (subscribed is not null) subscribed.SteeringWheelReset -= Centre;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (vehicle is null || ReferenceEquals(subscribed, vehicle)) return;
        vehicle.SteeringWheelReset += Centre;
        subscribed = vehicle;
    }

    private void Centre()
    {
        Angle = 0f;
        IsHeld = false;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!InUse) return;
        IsHeld = true;
        e.UseDragThreshold = false;
        lastPointerAngle = PointerAngle(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsHeld) return;
        var now = PointerAngle(e.Position);
        Angle = Math.Clamp(Angle + MathUtil.DeltaAngle(lastPointerAngle, now), -Lock, Lock);
        lastPointerAngle = now;
    }

    public void OnPointerUp(PointerEventData e) => IsHeld = false;

    private bool InUse => vehicle is null || vehicle.UseSteeringWheel;

    /// <summary>Screen angle of the pointer about the wheel's centre; y runs down, so clockwise grows.</summary>
    private float PointerAngle(Vector2 screen)
    {
        var centre = GetComponent<UiRect>()?.ScreenRect.Center ?? screen;
        var d = screen - centre;
        return d.LengthSquared() < 1f ? lastPointerAngle : MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
    }

    protected override void Update()
    {
        Subscribe();
        var used = InUse;
        if (group is not null)
        {
            group.Alpha = used ? 1f : 0f;
            group.BlocksRaycasts = used;
        }
        if (!used) IsHeld = false;
        if (GetComponent<UiRect>() is { } r) r.Rotation = -Angle;
    }
}
