using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Drives the player car: a rigid body on four ray-cast wheels with springs, tyre grip, an engine through a
/// drive/reverse gearbox, brakes, a rear handbrake and speed-limited steering, tuned for parking speeds
/// (about 60 km/h forward, 20 km/h in reverse, a turning circle of about 5.5 m radius). The HUD and the level
/// scripts set the inputs; the physics runs in the fixed step, the wheel visuals and the engine sound per frame.
/// Lengths in metres, speeds in km/h unless named otherwise, forces in newtons. Main thread only.
/// </summary>
public sealed partial class VehicleController : Behaviour
{
    private readonly VehicleWheel[] wheels =
    [
        new("WheelFL", isFront: true, isLeft: true),
        new("WheelFR", isFront: true, isLeft: false),
        new("WheelRL", isFront: false, isLeft: true),
        new("WheelRR", isFront: false, isLeft: false),
    ];

    private float throttle;
    private float brake;
    private float steer;
    private float steerState;
    private float rpm;
    private float maxEngineSoundVolume = 1f;
    private float gripMultiplier = 1f;
    private Rigidbody? body;

    // ---- inputs ----

    /// <summary>Accelerator, 0..1.</summary>
    public float Throttle
    {
        get => throttle;
        set => throttle = Clamp01(value);
    }

    /// <summary>Foot brake, 0..1.</summary>
    public float Brake
    {
        get => brake;
        set => brake = Clamp01(value);
    }

    /// <summary>Locks the rear wheels while held.</summary>
    public bool Handbrake { get; set; }

    /// <summary>
    /// Steering input, −1 (full left) .. 1 (full right). With <see cref="UseSteeringWheel"/> it is the on-screen
    /// wheel's absolute position; otherwise the left/right buttons (−1, 0, 1), which the car ramps towards.
    /// </summary>
    public float Steer
    {
        get => steer;
        set => steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public VehicleGear Gear { get; set; } = VehicleGear.Drive;

    /// <summary>True: the on-screen steering wheel gives an absolute angle. False: left/right buttons ramp the steering.</summary>
    public bool UseSteeringWheel { get; set; } = true;

    /// <summary>Engine torque, N·m; level scripts raise it for slopes (150 on the flat, 600 on a ramp).</summary>
    public float EngineTorque { get; set; } = 150f;

    /// <summary>Cap on the engine sound's volume, 0..1 (the sound setting).</summary>
    public float MaxEngineSoundVolume
    {
        get => maxEngineSoundVolume;
        set => maxEngineSoundVolume = Clamp01(value);
    }

    /// <summary>Scales tyre grip: 1 on tarmac, about 0.55 on snow.</summary>
    public float GripMultiplier
    {
        get => gripMultiplier;
        set => gripMultiplier = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 2f) : 1f;
    }

    /// <summary>Optional looping engine sound: its pitch follows the engine speed, its volume is capped by <see cref="MaxEngineSoundVolume"/>.</summary>
    public AudioSource? EngineSound { get; set; }

    // ---- tuning ----

    public DriveWheels DriveWheels { get; set; } = DriveWheels.All;
    public float Wheelbase { get; set; } = 2.6f;
    public float TrackWidth { get; set; } = 1.55f;

    /// <summary>Height of the suspension mounts above the car's origin; with the defaults the origin rests at ground level.</summary>
    public float WheelMountHeight { get; set; } = 0.46f;

    /// <summary>Forward offset of the point midway between the axles from the car's origin.</summary>
    public float AxleOffset { get; set; }

    public float WheelRadius { get; set; } = 0.34f;

    /// <summary>Spring length from full extension to full compression.</summary>
    public float SuspensionTravel { get; set; } = 0.22f;

    /// <summary>Spring rate per wheel, N/m; 0 picks one that holds the car at 45 % compression.</summary>
    public float SpringRate { get; set; }

    /// <summary>Suspension damping as a fraction of critical damping.</summary>
    public float DampingRatio { get; set; } = 0.45f;

    /// <summary>Anti-roll bar rate as a fraction of the spring rate: resists the body leaning in turns and on kerbs.</summary>
    public float AntiRoll { get; set; } = 0.8f;

    /// <summary>Tyre friction coefficient before <see cref="GripMultiplier"/>.</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Steering lock at standstill and at top speed, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 28f;
    public float HighSpeedSteerAngle { get; set; } = 12f;

    public float TopSpeed { get; set; } = 60f;
    public float ReverseTopSpeed { get; set; } = 20f;
    public float DriveRatio { get; set; } = 2.6f;
    public float ReverseRatio { get; set; } = 3.0f;
    public float FinalDrive { get; set; } = 3.2f;

    /// <summary>Total foot-brake force at full pedal, N.</summary>
    public float BrakeForce { get; set; } = 9000f;

    /// <summary>Drag of the engine with the accelerator released, N.</summary>
    public float EngineBraking { get; set; } = 350f;

    public float RollingResistance { get; set; } = 0.015f;

    /// <summary>Air drag, N per (m/s)².</summary>
    public float AirDrag { get; set; } = 0.4f;

    /// <summary>How fast the button steering moves towards a held side and back to centre, full range per second.</summary>
    public float SteerRampRate { get; set; } = 2.2f;
    public float SteerReturnRate { get; set; } = 3f;

    /// <summary>How fast the road wheels follow the on-screen wheel, full range per second.</summary>
    public float WheelFollowRate { get; set; } = 5f;

    /// <summary>On-screen steering wheel rotation at full lock, degrees.</summary>
    public float SteeringWheelLock { get; set; } = 450f;

    /// <summary>Engine sound pitch at idle and at the top of the gear.</summary>
    public float MinEnginePitch { get; set; } = 0.8f;
    public float MaxEnginePitch { get; set; } = 2f;

    // ---- state ----

    public IReadOnlyList<VehicleWheel> Wheels => wheels;

    /// <summary>Signed speed along the car's forward axis, km/h (negative when rolling backwards).</summary>
    public float Speed { get; private set; }

    /// <summary>Engine speed, 0 (idle) .. 1 (the top of the gear).</summary>
    public float Rpm => rpm;

    /// <summary>The steering after ramping, −1..1, and the resulting road-wheel angle in degrees.</summary>
    public float SteerState => steerState;
    public float SteerAngle { get; private set; }

    /// <summary>Rotation of the on-screen steering wheel, degrees; positive is clockwise (right).</summary>
    public float SteeringWheelAngle => steerState * SteeringWheelLock;

    public bool IsGrounded => wheels.Any(static w => w.IsGrounded);
    public bool IsBraking => brake > 0.05f || Handbrake;
    public bool IsReversing => Gear == VehicleGear.Reverse;
    public Rigidbody? Rigidbody => body.IsLive() ? body : null;

    /// <summary>Raised by <see cref="ReinitSteeringWheel"/>, so the on-screen wheel can drop its drag state.</summary>
    public event Action? SteeringWheelReset;

    /// <summary>Centres the on-screen steering wheel: the input, the ramped steering and the road wheels go straight.</summary>
    public void ReinitSteeringWheel()
    {
        steer = 0f;
        steerState = 0f;
        SteerAngle = 0f;
        foreach (var w in wheels) w.SteerAngle = 0f;
        SteeringWheelReset?.Invoke();
    }

    protected internal override void Awake() => body = GetComponent<Rigidbody>();

    protected internal override void Start()
    {
        body ??= GetComponent<Rigidbody>();
        if (body is not null) body.CanSleep = false; // the driver's inputs must never meet a sleeping body
        foreach (var w in wheels) w.Visual ??= Transform.FindDeep(w.Name);
        LayOutWheels();
        StartEngineSound();
    }

    protected internal override void OnEnable()
    {
        if (Started) StartEngineSound();
    }

    protected internal override void OnDisable()
    {
        if (EngineSound.IsLive()) EngineSound.Stop();
    }

    protected internal override void FixedUpdate()
    {
        if (!body.IsLive()) return;
        LayOutWheels();
        Simulate(EngineClock.FixedStep);
    }

    protected internal override void Update()
    {
        UpdateVisuals();
        UpdateEngineSound();
    }

    private void StartEngineSound()
    {
        if (EngineSound is not { } s || !s.IsLive() || s.Clip is null || s.IsPlaying || s.IsPaused) return;
        s.Loop = true;
        s.Pitch = MinEnginePitch;
        s.Volume = maxEngineSoundVolume * 0.5f;
        s.Play();
    }

    private void UpdateEngineSound()
    {
        if (EngineSound is not { } s || !s.IsLive()) return;
        s.Pitch = MinEnginePitch + (MaxEnginePitch - MinEnginePitch) * rpm;
        // Louder under load, never above the player's cap.
        s.Volume = maxEngineSoundVolume * (0.5f + 0.5f * MathF.Max(throttle, rpm));
    }

    private void LayOutWheels()
    {
        var halfTrack = TrackWidth * 0.5f;
        var halfBase = Wheelbase * 0.5f;
        foreach (var w in wheels)
            w.LocalMount = new Vector3(w.IsLeft ? -halfTrack : halfTrack, WheelMountHeight, AxleOffset + (w.IsFront ? halfBase : -halfBase));
    }

    /// <summary>Puts each visual wheel at the end of its spring, steered and rolled.</summary>
    private void UpdateVisuals()
    {
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        foreach (var w in wheels)
        {
            if (w.Visual is not { } v || v.GameObject.IsDestroyed) continue;
            var mount = t.Position + Vector3.Transform(w.LocalMount, rot);
            v.Position = mount - up * w.SuspensionLength;
            v.Rotation = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
        }
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
