using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// Records the attempt on the player's car from its first fixed step: the inputs the vehicle used in each step and
/// the car's pose every <see cref="Recording.KeyEvery"/> steps. It must come after the vehicle controller on the
/// car, so that in each step it reads the inputs the vehicle has just used (drivers set them in frames or, like the
/// autopilot, later in the step). Fixed steps only; a few microseconds a step.
/// </summary>
public sealed class AttemptRecorder : Behaviour
{
    private VehicleController? car;
    private int steps;
    private Collision? lastContact;

    public Recording Recording { get; private set; } = new();

    /// <summary>The recorder of the live level, or null.</summary>
    public static AttemptRecorder? Current => col.cl?.GameObject.GetComponent<AttemptRecorder>();

    protected override void Start()
    {
        car = GameObject.GetComponent<VehicleController>();
        Recording = new Recording { Mode = MainMenu.current_mode, Level = MainMenu.currentlevel, Car = MainMenu.currnt_car, Step = Time.FixedDeltaTime };
    }

    protected override void FixedUpdate()
    {
        if (car is null) return;
        Recording.Inputs.Add(new DriveFrame(car.Throttle, car.Brake, car.Steer, car.Handbrake, car.Gear));
        if (steps++ % Recording.KeyEvery == 0) Key();
        if (Recording.Outcome.Length > 0) return;
        if (Gmanager.gm is { outcome: AttemptOutcome.Failed } level)
        {
            var touched = level.fail_kind is FailureKind.Contact or FailureKind.Wall ? lastContact : null;
            Failed(level.fail_kind.ToString().ToLowerInvariant(), touched?.Point, touched?.Other.Name ?? "");
            return;
        }
        if (col.cl is { oneee: true })
        {
            Key();
            Recording.Outcome = "finished";
            Recording.FinishSeconds = steps * Recording.Step;
            // A replay of a run must not stand in for the player's own best.
            if (GameObject.GetComponent<ReplayDriver>() is null) BestRuns.Offer(Recording);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => lastContact = collision;

    /// <summary>Marks the attempt failed (the referee calls it with the contact, when there was one).</summary>
    public void Failed(string why, System.Numerics.Vector3? contact = null, string with = "")
    {
        if (Recording.Outcome.Length > 0) return;
        Key();
        Recording.Outcome = "failed: " + why;
        Recording.FailSeconds = steps * Recording.Step;
        Recording.ContactPoint = contact;
        Recording.ContactWith = with;
        if (contact is { } point)
        {
            var dims = GameObject.GetComponent<Content.Cars.CarParts>()?.Dimensions;
            var half = dims is null ? new System.Numerics.Vector2(0.92f, 2.25f) : new System.Numerics.Vector2(dims.Width * 0.5f, dims.Length * 0.5f);
            var across = lastContact is { } c ? ContactExplainer.Across(Transform, c.Other) : null;
            Recording.ContactCorner = ContactExplainer.Where(Transform.InverseTransformPoint(point), half, across);
        }
    }

    private void Key() => Recording.Keys.Add(new PoseKey(steps * Recording.Step, Transform.Position, Transform.Rotation));
}

/// <summary>
/// Drives the car from a recording instead of the player: in each fixed step it sets the inputs of the next step,
/// so the vehicle always sees the recorded ones (it comes after the vehicle on the car, and the first step's inputs
/// are set at start). The level's own driving input is switched off while it drives.
/// </summary>
public sealed class ReplayDriver : Behaviour
{
    public Recording? recording;

    private VehicleController? car;
    private int next;

    /// <summary>Steps driven so far; the recording is used up when this reaches its input count.</summary>
    public int Driven => next;

    public bool Done => recording is null || next >= recording.Inputs.Count;

    protected override void Start()
    {
        car = GameObject.GetComponent<VehicleController>();
        GameObject.Find("DriveInput")?.SetActive(false);
        Apply(0);
    }

    protected override void FixedUpdate()
    {
        next++;
        Apply(next);
    }

    private void Apply(int step)
    {
        if (car is null || recording is null) return;
        var f = step < recording.Inputs.Count ? recording.Inputs[step] : new DriveFrame(0, 1, 0, true, car.Gear);
        car.Throttle = f.Throttle;
        car.Brake = f.Brake;
        car.Steer = f.Steer;
        car.Handbrake = f.Handbrake;
        car.Gear = f.Gear;
    }
}
