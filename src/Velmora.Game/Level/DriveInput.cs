using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// Turns the HUD controls, the keyboard and a gamepad into the car's inputs every frame. The keyboard follows
/// the HUD: a control a tutorial has switched off is off for its keys too. Keys: arrows or WASD drive, Space
/// is the handbrake, R the gear, C the camera, L the headlights, M the map. The back key (Escape) is the
/// level's back-key handler's.
/// </summary>
public sealed class DriveInput : Behaviour
{
    /// <summary>Wheel turn while a steer key is held, and its spring back when let go, degrees a second.</summary>
    private const float KeyWheelRate = 720f;
    private const float WheelReturnRate = 900f;

    /// <summary>Stick and trigger travel below which a pad reads as idle.</summary>
    private const float PadDeadZone = 0.15f;

    public VehicleController? vehicle;
    public HudPedal? gas;
    public HudPedal? brake;
    public HudPedal? handbrake;
    public HudPedal? left;
    public HudPedal? right;
    public SteeringWheel? wheel;
    public Scrollbar? gear;
    public CameraSwitch? cameras;

    /// <summary>A bot drives: the car's pedals, steering and gear are its own; the camera, light, map and back keys still work.</summary>
    public bool autopilot;

    private bool braking;

    /// <summary>The "reverse steering in reverse gear" option, saved as "reverse_steer".</summary>
    public const string ReverseSteeringKey = "reverse_steer";

    private static bool ReverseSteering => Velmora.Platform.Storage.Prefs.GetInt(ReverseSteeringKey) == 1;

    protected override void Update()
    {
        var gm = Gmanager.gm;
        var v = vehicle;
        if (gm is null || v is null || v.IsDestroyed) return;
        var pad = Input.Frame;
        var dt = GameObject.Engine.Clock.UnscaledDeltaTime;
        // The first-drive camera tip is a popup over the lot: nothing typed or tapped under it drives the car.
        var driving = IsShown(gm.rcc_R_hud) && !IsShown(gm.camera_tutorial_panel);

        var throttleKey = DriveBindings.Held(DriveAction.Throttle);
        var brakeKey = DriveBindings.Held(DriveAction.Brake);
        var gasOn = driving && ImageOn(gm.gas_button);
        var throttle = gasOn && (gas?.IsHeld == true || throttleKey) ? 1f : 0f;
        if (gasOn) throttle = MathF.Max(throttle, pad.RightTrigger > PadDeadZone ? pad.RightTrigger : 0f);
        if (!autopilot) v.Throttle = throttle;

        var brakeInput = brake?.IsHeld == true || (driving && brakeKey) ? 1f : 0f;
        brakeInput = MathF.Max(brakeInput, driving && pad.LeftTrigger > PadDeadZone ? pad.LeftTrigger : 0f);
        if (!autopilot) v.Brake = brakeInput;
        var nowBraking = brakeInput > 0.05f;
        if (!autopilot && nowBraking != braking)
        {
            braking = nowBraking;
            if (braking) gm.brake_on();
            else gm.brake_of();
        }

        var handOn = driving && ImageOn(gm.hand_brake);
        if (!autopilot) v.Handbrake = handOn && (handbrake?.IsHeld == true || DriveBindings.Held(DriveAction.Handbrake) || DriveBindings.PadHeld(DriveAction.Handbrake));

        if (!autopilot)
        {
            Steer(gm, v, pad, dt, driving);
            // Some players expect the wheel turned "towards where the back goes" in reverse.
            if (ReverseSteering && v.Gear == VehicleGear.Reverse) v.Steer = -v.Steer;
        }

        if (!autopilot && driving && IsShown(gm.gear_btn) && DriveBindings.Pressed(DriveAction.Gear)) gm.gear_value();
        if (!autopilot) v.Gear = gear is not null && gear.Value >= 0.5f ? VehicleGear.Reverse : VehicleGear.Drive;
        if (driving && DriveBindings.Pressed(DriveAction.Camera)) cameras?.switch_camera();
        if (driving && DriveBindings.Pressed(DriveAction.Lights)) gm.Head_lights_on_of();
        if (IsShown(gm.map_btn) && DriveBindings.Pressed(DriveAction.Map)) gm.map_check();
    }

    private void Steer(Gmanager gm, VehicleController v, InputFrame pad, float dt, bool driving)
    {
        var keys = 0f;
        if (driving)
        {
            if (DriveBindings.Held(DriveAction.Right)) keys += 1f;
            if (DriveBindings.Held(DriveAction.Left)) keys -= 1f;
        }
        var stick = driving ? StickResponse(pad.LeftStick.X) : 0f;
        if (v.UseSteeringWheel)
        {
            if (!ImageOn(gm.steering)) keys = stick = 0f;
            if (wheel is null)
            {
                v.Steer = stick != 0f ? stick : keys;
                return;
            }
            var lockAngle = MathF.Max(wheel.Lock, 1f);
            if (!wheel.IsHeld)
            {
                if (stick != 0f) wheel.Angle = stick * lockAngle;
                else if (keys != 0f) wheel.Angle = MathUtil.MoveTowards(wheel.Angle, keys * lockAngle, KeyWheelRate * dt);
                else wheel.Angle = MathUtil.MoveTowards(wheel.Angle, 0f, WheelReturnRate * dt);
            }
            v.Steer = wheel.Angle / lockAngle;
            return;
        }
        // Keys steer with the buttons' choice even while the buttons themselves wait for the reverse tutorial; only a
        // tutorial that has switched the steering off stops them.
        if (gm.steering is { IsDestroyed: false } wheelObject && wheelObject.GetComponent<Image>() is { Enabled: false }) keys = stick = 0f;
        var buttons = (right?.IsHeld == true ? 1f : 0f) - (left?.IsHeld == true ? 1f : 0f);
        v.Steer = Math.Clamp(buttons + keys + stick, -1f, 1f);
    }

    /// <summary>
    /// The stick past its dead zone, rescaled to start from zero there and bent (power 1.6) so that small
    /// corrections near the centre are fine and full deflection is still full lock.
    /// </summary>
    public static float StickResponse(float x)
    {
        var a = MathF.Abs(x);
        if (a <= PadDeadZone) return 0f;
        var t = Math.Clamp((a - PadDeadZone) / (1f - PadDeadZone), 0f, 1f);
        return MathF.CopySign(MathF.Pow(t, 1.6f), x);
    }

    private static bool IsShown(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>The control is shown and its image (or its button's picture) is on.</summary>
    private static bool ImageOn(GameObject? go)
    {
        if (!IsShown(go)) return false;
        var g = go!.GetComponent<Button>()?.TargetGraphic ?? go.GetComponent<Graphic>();
        return g is null || g.Enabled;
    }
}
