using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Game.Content.Levels;
using Velmora.Game.Level;
using Velmora.Game.Menu;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Autopilot;

/// <summary>Where a bot's drive stands.</summary>
public enum BotState
{
    /// <summary>The level has not handed over the car yet (intro, hidden HUD).</summary>
    Waiting,
    Driving,

    /// <summary>The car touched the finish; it stands on its handbrake.</summary>
    Finished,

    /// <summary>The level failed the car.</summary>
    Failed,

    /// <summary>No way to the finish could be planned from where the car is.</summary>
    GaveUp,
}

/// <summary>
/// Drives the player's car through a level on the real vehicle physics, by the same inputs a player's controls
/// set. It plans with the level solver, follows each leg with pure pursuit on the rear axle (forward or in
/// reverse), stops fully at every change of gear, slows near anything solid and in the bay, and plans again from
/// where the car is when it drifts off. It waits while the HUD is hidden and while the car is held (a stage, a
/// tutorial). Put it in a level scene; it finds the level manager and the car itself. Runs in the fixed step
/// (0.02 s of game time) on the main thread; the path search runs on a pool thread (or, where
/// <see cref="PlanOnPool"/> is off, right there in the fixed step), and the car stands on its brakes until it is
/// done. Lengths in metres, speeds in m/s unless named otherwise.
/// </summary>
public sealed class Bot : Behaviour
{
    private const float CruiseSpeed = 3.5f;
    private const float ReverseSpeed = 1.4f;
    private const float TurnSpeed = 1.3f;
    private const float CarefulSpeed = 1.1f;
    private const float CloseSpeed = 2f;
    private const float BaySpeed = 1f;
    private const float CreepSpeed = 0.35f;

    /// <summary>Deceleration the stopping profile plans with, m/s².</summary>
    private const float StopDecel = 1.2f;

    /// <summary>Deceleration the car plans with from its cruise down to the turning speed before a bend, m/s².</summary>
    private const float TurnDecel = 0.7f;

    /// <summary>Heading change per metre above which the car takes a turn slowly (a 12 m radius).</summary>
    private const float TightCurvature = 1f / 12f;

    /// <summary>Off the path by more than this, or turned from it by more than <see cref="DriftAngle"/>, the bot plans again.</summary>
    private const float DriftDistance = 0.75f;
    private const float DriftAngle = 40f * MathUtil.Deg2Rad;

    /// <summary>
    /// A leg that ends further than this (and the room the plan keeps to each side; a quarter of it before a shuffle or
    /// a leg in reverse) from the next one's start, or turned more than <see cref="MarkAngle"/> from it, is planned
    /// again: a roomy plan takes the next leg begun off by less than its room, where planning again would begin its
    /// shuffles afresh and cost a search.
    /// </summary>
    private const float MarkDistance = 0.3f;
    private const float MarkAngle = 10f * MathUtil.Deg2Rad;

    /// <summary>
    /// A leg no longer than this (m) is a shuffle of a turn in a tight spot: begun a little off its mark, the car drives
    /// it and the rest of the turn as planned, where a fresh search from each miss would start the whole turn afresh.
    /// </summary>
    private const float ShuffleLength = 5f;

    /// <summary>Below this speed (km/h) the car counts as stopped for a gear change.</summary>
    private const float StoppedKmh = 0.2f;

    /// <summary>A car that has not gone on for this long (game seconds) while it should is planned again.</summary>
    private const float StallSeconds = 4f;

    private const int MaxReplans = 40;

    /// <summary>Spacing of the car's own tracks, metres, and how far back along them it backs off at most, per time it does.</summary>
    private const float TrackStep = 0.2f;
    private const float BackOffDistance = 3f;

    /// <summary>How often one drive backs off along its tracks when no plan can start where it stands.</summary>
    private const int MaxBackOffs = 4;

    /// <summary>Speed the car crosses a boom gate's line at, m/s, and the acceleration it is reckoned to reach it with, m/s².</summary>
    private const float GateSpeed = 3f;
    private const float GateAccel = 1.5f;

    /// <summary>How far short of a closed gate's line the car waits, metres: room to be at speed under the boom.</summary>
    private const float GateRunUp = 3f;

    /// <summary>A boom at least this far open (0 down, 1 up) clears the roof of a car in the lane; seconds of slack before and after.</summary>
    private const float GateClear = 0.4f;
    private const float GateSlackBefore = 0.3f;
    private const float GateSlackAfter = 0.5f;

    /// <summary>Game seconds the car waits on a platform's deck for the ride to start before it plans again.</summary>
    private const float RideStartSeconds = 4f;

    /// <summary>Game seconds the bot looks at a tutorial page before it taps it away.</summary>
    private const float TutorialReadSeconds = 1.5f;

    /// <summary>Seconds ahead the forward steering reads the path's bend: about the time the wheels take to turn a quarter of their lock.</summary>
    private const float SteerLead = 0.15f;

    /// <summary>How hard the forward steering pulls back onto the line per metre off it, against the speed in m/s.</summary>
    private const float StanleyGain = 3.5f;

    private Gmanager? gm;
    private VehicleController? vehicle;
    private Rigidbody? body;
    private DriveInput? input;
    private LevelData? level;
    private BotCar? car;
    private BotPath? path;
    private Footprint[] solids = [];
    private Footprint[] hard = [];
    private int segment;
    private int freeHits = -1;
    private BotSegment? front;
    private int frontOf = -1;
    private float frontProgress;
    private float progress;
    private int stagesDone;
    private bool stopping;
    private bool braking;
    private double controlSince = double.NaN;
    private double stalledSince = double.NaN;
    private double heldSince = double.NaN;
    private double tipSince = double.NaN;
    private double rideWaitSince = double.NaN;
    private BotGate[]? gates;
    private BotGate? committed;
    private double gateWaitSince = double.NaN;
    private float worstOffset;
    /// <summary>How far (m) the current leg began off its line: that much more drift is its start, not the car wandering.</summary>
    private float startedOff;
    private bool riding;
    private PlanJob? planning;

    /// <summary>
    /// The rear axle's poses the car has driven since the last ride, every <see cref="TrackStep"/>: each one it stood
    /// on without a touch, so driving them back is a way out of a spot no plan can start from.
    /// </summary>
    private readonly List<(Vector2 Rear, float Yaw, int Direction)> tracks = [];
    private bool backingOff;
    private int backOffs;

    /// <summary>A path search under way: what it was asked for, and what to do when it finds nothing.</summary>
    private sealed record PlanJob(Task<PlanOutcome> Search, string Why, bool GiveUp, Action? OrElse);

    /// <summary>What a search found, or why not, and the wall seconds it took on its thread.</summary>
    private sealed record PlanOutcome(BotPath? Path, string Reason, double Seconds);

    /// <summary>
    /// True (the default, for a window): the search runs on a pool thread while the car waits, so no frame waits for
    /// it. False: it runs inside the fixed step that asks for it, so a headless drive is the same every run.
    /// </summary>
    public bool PlanOnPool { get; set; } = true;

    /// <summary>The search the bot plans with (the level solver's; tests put a slower or failing one in).</summary>
    internal Func<LevelData, BotCar, LevelPose, int, int, (BotPath? Path, string Reason)> Planner { get; set; } = BotPlanner.Plan;

    /// <summary>True while a path search is under way and the car waits for it.</summary>
    public bool Planning => planning is not null;

    /// <summary>The level to drive; by default the level scene's own file for the current selection.</summary>
    public LevelData? Level { get => level; set => level = value; }

    public BotState State { get; private set; } = BotState.Waiting;

    /// <summary>Game seconds from the moment the car was handed over to the finish touch, once finished.</summary>
    public double? FinishSeconds { get; private set; }

    /// <summary>Why the bot gave up, or the failure it saw; empty otherwise.</summary>
    public string Problem { get; private set; } = "";

    public int Replans { get; private set; }

    /// <summary>Wall-clock seconds spent searching for paths so far, on whichever thread ran them.</summary>
    public double PlanningSeconds { get; private set; }

    /// <summary>The longest wall-clock time one fixed step of the bot spent on planning (asking, waiting, taking the result), seconds.</summary>
    public double LongestPlanningStall { get; private set; }

    /// <summary>Touches of cones or parked cars the level forgave on the way (counted when the drive ends).</summary>
    public int Touches { get; private set; }

    /// <summary>The drive being followed (for the log and the tests).</summary>
    public BotPath? Path => path;

    /// <summary>Raised once when the drive ends: finished, failed or given up.</summary>
    public event Action<Bot>? Ended;

    protected override void Start() => Bind();

    private bool Bind()
    {
        if (vehicle.IsLive() && gm.IsLive()) return true;
        try
        {
            // Read first: a level scene whose file is broken has no level manager to wait for.
            level ??= (GameObject.Engine.GetService<LevelSource>() ?? LevelSource.Shipped).Load(MainMenu.current_mode, MainMenu.currentlevel);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or ArgumentException)
        {
            GiveUp($"the level file cannot be read: {e.Message}");
            return false;
        }
        gm = Gmanager.gm;
        if (gm?.player is not { IsDestroyed: false } player) return false;
        vehicle = player.GetComponent<VehicleController>();
        body = player.GetComponent<Rigidbody>();
        if (vehicle is null || body is null) return false;
        if (player.GetComponent<BotContactLog>() is null) player.AddComponent<BotContactLog>();
        input = GameObject.FindObjectOfType<DriveInput>();
        if (input is not null) input.autopilot = true;
        var dims = player.GetComponent<CarParts>()?.Dimensions;
        var length = dims is { Length: > 0f and < 10f } ? dims.Length : 4.5f;
        var width = dims is { Width: > 0f and < 5f } ? dims.Width : 1.9f;
        if (dims is not null && float.IsFinite(dims.ChassisCenter.Z) && float.IsFinite(dims.ChassisSize.Z))
        {
            // The planner's car is centred on the car's origin: a body set back or forward counts at its longer end.
            var reach = MathF.Abs(dims.ChassisCenter.Z) + dims.ChassisSize.Z * 0.5f;
            if (reach < 5f) length = MathF.Max(length, 2f * reach);
        }
        car = new BotCar(width, length, vehicle.Wheelbase * 0.5f - vehicle.AxleOffset, TurnRadiusOf(vehicle));
        solids = Solids(level);
        hard = Hard(level);
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: plans for {dims?.Name ?? "a car"}, {car.Width:0.00} × {car.Length:0.00} m, rear axle {car.RearAxle:0.00} m behind its centre, turns at {car.TurnRadius:0.00} m"));
        freeHits = col.cl?.hit_counter ?? 0;
        return true;
    }

    /// <summary>The car's tightest turn, measured at its centre, at the speed it takes turns (the lock shrinks with speed).</summary>
    private static float TurnRadiusOf(VehicleController v)
    {
        var share = Math.Clamp(TurnSpeed * 3.6f / MathF.Max(v.TopSpeed, 1f), 0f, 1f);
        var lockDeg = v.MaxSteerAngle + (v.HighSpeedSteerAngle - v.MaxSteerAngle) * share;
        var rear = v.Wheelbase / MathF.Tan(Math.Clamp(lockDeg, 5f, 60f) * MathUtil.Deg2Rad);
        var radius = MathF.Sqrt(rear * rear + v.Wheelbase * v.Wheelbase * 0.25f);
        return float.IsFinite(radius) ? Math.Clamp(radius, 3f, 12f) : 5.5f;
    }

    protected override void OnDisable()
    {
        if (input.IsLive()) input!.autopilot = false;
    }

    protected override void FixedUpdate()
    {
        if (State is BotState.Finished or BotState.Failed or BotState.GaveUp)
        {
            Hold(parked: true);
            return;
        }
        if (!Bind()) return;
        var g = gm!;
        if (col.cl is { oneee: true })
        {
            FinishSeconds = double.IsNaN(controlSince) ? 0 : Now - controlSince;
            End(BotState.Finished, "");
            Hold(parked: true);
            return;
        }
        if (g.fail_requests > 0)
        {
            End(BotState.Failed, "the level failed the car");
            Hold(parked: true);
            return;
        }
        if (!HasControl(g))
        {
            Hold(parked: State == BotState.Waiting);
            return;
        }
        if (double.IsNaN(controlSince))
        {
            controlSince = Now;
            State = BotState.Driving;
        }
        if (g.camera_tutorial_panel is { IsDestroyed: false, ActiveInHierarchy: true })
        {
            // The first-drive camera tip: a player reads it and presses its button before setting off.
            Hold(parked: true);
            if (double.IsNaN(tipSince)) tipSince = Now;
            if (Now - tipSince > TutorialReadSeconds) g.buttons_func("startnow");
            return;
        }
        if (body!.IsKinematic)
        {
            // Held by the level (a stage pause, a tutorial page): brakes on, nothing planned against the clock.
            Hold(parked: false);
            if (double.IsNaN(heldSince)) heldSince = Now;
            // The map tutorial waits for a tap on its page; a player would read it first.
            if (g.tutorial_panel is { IsDestroyed: false, ActiveInHierarchy: true } && Now - heldSince > TutorialReadSeconds) g.map_of();
            stalledSince = Now;
            return;
        }
        heldSince = double.NaN;
        if (AwaitPlan()) return;
        if (Ride()) return;
        if (path is null)
        {
            Replan("start");
            return;
        }
        Drive();
    }

    /// <summary>While a search runs the car stands on its handbrake; once it is done its outcome is taken. True while that holds the car.</summary>
    private bool AwaitPlan()
    {
        if (planning is null) return false;
        if (!planning.Search.IsCompleted)
        {
            Hold(parked: true);
            stalledSince = Now;
            return true;
        }
        var started = Stopwatch.GetTimestamp();
        Adopt(planning);
        NoteStall(Stopwatch.GetElapsedTime(started).TotalSeconds);
        return true;
    }

    private void NoteStall(double seconds) => LongestPlanningStall = Math.Max(LongestPlanningStall, seconds);

    /// <summary>
    /// On a moving platform: brakes on while it runs, then a fresh plan from where it left the car. A leg that ended on
    /// a deck waits for the ride to start (the platform goes once the car stands still on it). True while that holds
    /// the car.
    /// </summary>
    private bool Ride()
    {
        var motion = vehicle!.Transform.Parent?.GameObject.GetComponent<PlatformMotion>();
        if (motion is { Enabled: true })
        {
            if (!riding) GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bot: riding the platform for {motion.Duration:0.0} s"));
            riding = true;
            rideWaitSince = double.NaN;
            Hold(parked: false);
            stalledSince = Now;
            return true;
        }
        if (riding)
        {
            riding = false;
            Hold(parked: false);
            // The car sits still on the deck where the ride ended; the old plan's next leg assumed the planner's pose.
            // Its tracks before the ride lead nowhere now.
            tracks.Clear();
            Replan("after the ride");
            return true;
        }
        if (double.IsNaN(rideWaitSince)) return false;
        Hold(parked: false);
        if (Now - rideWaitSince > RideStartSeconds)
        {
            rideWaitSince = double.NaN;
            Replan("the platform did not start");
        }
        return true;
    }

    /// <summary>The player has the car: the driving HUD shows, and the intro, where there is one, has faded in.</summary>
    private static bool HasControl(Gmanager g)
    {
        if (g.rcc_R_hud is not { IsDestroyed: false, ActiveInHierarchy: true }) return false;
        return Desi_rcc.handed_over;
    }

    private double Now => GameObject.Engine.Clock.GameTime;

    private void Drive()
    {
        var v = vehicle!;
        var t = v.Transform;
        var nose = Flat(t.Forward);
        var yaw = MathF.Atan2(nose.X, nose.Y);
        var centre = new Vector2(t.Position.X, t.Position.Z);
        var rear = centre - nose * car!.RearAxle;
        CountStages(centre);

        var seg = path!.Segments[segment];
        var want = seg.Direction > 0 ? VehicleGear.Drive : VehicleGear.Reverse;
        var speed = v.Speed / 3.6f;
        var along = speed * seg.Direction;
        var (s, offset, heading) = seg.Project(rear, progress);
        progress = s;
        var remaining = seg.Length - s;
        worstOffset = MathF.Max(worstOffset, MathF.Abs(offset));
        if (!backingOff) Track(rear, nose, yaw, seg.Direction);

        if (!stopping && remaining <= 0.05f && segment + 1 < path.Segments.Count && path.Segments[segment + 1].Direction == seg.Direction && UnderBoom(centre, yaw))
        {
            // Two legs the same way under a boom: on without a stop, which would stand the car there as it comes down.
            NextLeg();
            return;
        }
        if (stopping || remaining <= 0.05f)
        {
            stopping = true;
            Pedals(0f, 1f);
            v.Steer = 0f;
            if (MathF.Abs(v.Speed) > StoppedKmh) return;
            stopping = false;
            GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Bot: leg {segment + 1}/{path.Segments.Count} done, {remaining:0.00} m short, up to {worstOffset:0.00} m off the line"));
            worstOffset = 0f;
            if (seg.RideAfter)
            {
                rideWaitSince = Now;
                return;
            }
            if (segment + 1 < path.Segments.Count)
            {
                var next = path.Segments[segment + 1];
                // A leg that ended off its mark leaves the next one (often a short shuffle) unreachable: plan again at a standstill.
                // Backing off along its own tracks, the car goes straight on: the tracks are where it has been.
                var miss = Vector2.Distance(rear, next.Points[0]);
                var turned = MathF.Abs(BotSegment.AngleDiff(yaw, next.Headings[0]));
                // A long leg forward begun off by less than the plan's room keeps clear: the steering pulls it back onto its
                // line. A shuffle in a tight spot wants its mark, and so does a leg in reverse, which cuts in as it comes back.
                var room = next.Length > ShuffleLength && next.Direction > 0 ? path.SideRoom : path.SideRoom * 0.25f;
                var onMark = miss <= MarkDistance + room && turned <= MarkAngle;
                var shuffle = next.Length <= ShuffleLength && miss < DriftDistance && turned < DriftAngle * 0.5f;
                if (!backingOff && !onMark && !shuffle)
                {
                    // Where no fresh plan can start (too close to something for the planner's margin), the old one goes on.
                    // A fresh plan with less room than the old one is worse than the old one's next leg begun a little off.
                    Replan(string.Create(CultureInfo.InvariantCulture, $"a leg ended {miss:0.00} m off its mark"), giveUp: false, worstTier: path.Tier, orElse: () => NextLeg(miss));
                    return;
                }
                NextLeg(backingOff ? 0f : miss);
                return;
            }
            // The whole drive is done but no finish was touched: look again from here.
            Replan("the drive ended short of the finish");
            return;
        }

        if (MathF.Abs(offset) > DriftDistance + startedOff || MathF.Abs(BotSegment.AngleDiff(yaw, heading)) > DriftAngle)
        {
            Pedals(0f, 1f);
            if (MathF.Abs(v.Speed) > StoppedKmh) return;
            Replan(string.Create(CultureInfo.InvariantCulture, $"off the path by {offset:0.00} m"));
            return;
        }

        if (v.Gear != want)
        {
            Pedals(0f, 1f);
            if (MathF.Abs(v.Speed) > StoppedKmh) return;
            SetGear(want);
        }

        var wheelDeg = seg.Direction > 0 ? Stanley(seg, rear, nose, yaw, speed) : Pursuit(seg, s, rear, nose, speed);
        var share = Math.Clamp(MathF.Abs(v.Speed) / MathF.Max(v.TopSpeed, 1f), 0f, 1f);
        var lockDeg = v.MaxSteerAngle + (v.HighSpeedSteerAngle - v.MaxSteerAngle) * share;
        v.Steer = Math.Clamp(wheelDeg / MathF.Max(lockDeg, 1f), -1f, 1f);
        if (s < 0.3f && MathF.Abs(v.Speed) < 1f && MathF.Abs(v.SteerState - v.Steer) > 0.08f)
        {
            // Turn the wheels at a standstill before a leg sets off: a short leg is over before they catch up.
            Pedals(0f, 1f);
            return;
        }

        var limit = seg.Direction > 0 ? CruiseSpeed : ReverseSpeed;
        // Short legs (the shuffles of a turn in a tight spot) are driven at a walk.
        limit = MathF.Min(limit, 0.5f + 0.25f * seg.Length);
        // Down to the turning speed by the time a tight bend begins: the wheels need half a second to reach their lock,
        // and a car that enters an arc fast runs wide of it.
        if (seg.DistanceToBend(s, TightCurvature, 12f) is { } toBend) limit = MathF.Min(limit, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * TurnDecel * toBend));
        limit = MathF.Min(limit, NearSolids(centre, yaw));
        if (segment == path.Segments.Count - 1 && remaining < 7f) limit = MathF.Min(limit, BaySpeed);
        limit = MathF.Min(limit, MathF.Max(CreepSpeed, MathF.Sqrt(2f * StopDecel * MathF.Max(remaining - 0.05f, 0f))));
        // Armed once the car is under way on a plan that keeps clear of things (not one that brushes them on purpose).
        var armed = path.Tier < BotPlanner.BrushingTier && (segment > 0 || progress > 0.3f);
        if (armed && AboutToTouch(centre, yaw, seg.Direction, speed) is { } ahead)
        {
            // The follower has drifted close to something the plan kept clear of: stop short of it and plan again from there.
            Pedals(0f, 1f);
            if (MathF.Abs(v.Speed) > StoppedKmh) return;
            // Not with the plan that brushes things: the car is not touching yet, and that plan would take it closer. Under a
            // boom, though, any way on beats standing or backing off there until it comes down.
            var underBoom = UnderBoom(centre, yaw);
            Replan(string.Create(CultureInfo.InvariantCulture, $"stopped {ahead:0.00} m short of touching something"), worstTier: underBoom ? int.MaxValue : BotPlanner.BrushingTier - 1);
            return;
        }
        limit = Gates(seg, s, along, limit);
        if (limit > 0f) gateWaitSince = double.NaN;
        if (limit <= 0f)
        {
            // Waiting for a boom: standing still on the brake is no stall.
            Pedals(0f, 1f);
            stalledSince = Now;
            return;
        }
        Cruise(limit, along);
        Stalled(along);
    }

    /// <summary>
    /// Forward: the front axle steered onto its own path (Stanley): the heading error, the path's bend there, and a
    /// pull towards the line that grows with the distance off it and shrinks with speed. Road-wheel degrees.
    /// </summary>
    private float Stanley(BotSegment seg, Vector2 rear, Vector2 nose, float yaw, float speed)
    {
        var wb = vehicle!.Wheelbase;
        if (front is null || frontOf != segment)
        {
            front = seg.Shifted(wb);
            frontOf = segment;
            frontProgress = 0f;
        }
        var (s, offset, _) = front.Project(rear + nose * wb, frontProgress);
        frontProgress = s;
        var headingError = BotSegment.AngleDiff(front.HeadingAt(s), yaw);
        // The path's bend a little ahead, where the wheels will be by the time they have turned to it.
        var bend = MathF.Atan(wb * front.CurvatureAt(s + MathF.Abs(speed) * SteerLead));
        var pull = MathF.Atan(StanleyGain * offset / (MathF.Abs(speed) + 0.6f));
        return (headingError + bend - pull) * MathUtil.Rad2Deg;
    }

    /// <summary>
    /// In reverse: pure pursuit, the arc from the rear axle through a point behind it on the path, tangent to the
    /// car's axis. A short look-ahead keeps to the path in tight spots; at these speeds it does not weave. Past the
    /// leg's end the point goes on round the leg's last bend, so a short arc is steered as an arc to its very end.
    /// </summary>
    private float Pursuit(BotSegment seg, float s, Vector2 rear, Vector2 nose, float speed)
    {
        var lookahead = Math.Clamp(1f + 0.4f * MathF.Abs(speed), 1.1f, 2.2f);
        var d = seg.PointOnBendAt(s + lookahead) - rear;
        var right = new Vector2(nose.Y, -nose.X);
        var dx = Vector2.Dot(d, right);
        var dz = Vector2.Dot(d, nose);
        var curvature = 2f * dx / MathF.Max(dx * dx + dz * dz, 1e-4f);
        return MathF.Atan(vehicle!.Wheelbase * curvature) * MathUtil.Rad2Deg;
    }

    /// <summary>A boom gate: its swing, the boom's own outline, and the strip across the way it sweeps, a little wider than the boom.</summary>
    private sealed record BotGate(GateSwing Swing, Footprint Boom, Footprint Strip);

    /// <summary>
    /// The speed cap for the boom gates on this leg ahead: the car goes on only when the boom will be up from just
    /// before its body reaches the strip until just after it has left it; otherwise it waits a run-up short of the
    /// strip. Once it has set off under a boom it keeps going at the crossing speed.
    /// </summary>
    private float Gates(BotSegment seg, float s, float along, float limit)
    {
        gates ??= FindGates();
        foreach (var gate in gates)
        {
            if (Crossing(seg, s, gate.Strip) is not var (dIn, dOut))
            {
                if (committed == gate) committed = null;
                continue;
            }
            if (committed == gate)
            {
                limit = MathF.Max(limit, GateSpeed);
                continue;
            }
            var v0 = MathF.Max(along, 0f);
            if (OpenThrough(gate.Swing, TimeTo(dIn, v0) - GateSlackBefore, TimeTo(dOut, v0) + GateSlackAfter))
            {
                if (dIn < GateRunUp + 0.5f) committed = gate;
                if (committed == gate) limit = MathF.Max(limit, GateSpeed);
                continue;
            }
            if ((dIn <= 0f && UnderThe(gate)) || (WaitedOut(gate) && GateSwing.OpennessAt(gate.Swing.Clock, gate.Swing.Period) >= 1f))
            {
                // Already under it and it will not stay up, or a crossing too long for any one opening (a leg along
                // the gate line) waited out for two cycles: through it at speed from a fully open boom is the least bad.
                committed = gate;
                gateWaitSince = double.NaN;
                limit = MathF.Max(limit, GateSpeed);
                continue;
            }
            var gap = dIn - GateRunUp > 0.05f ? dIn - GateRunUp : dIn - 0.5f;
            if (gap <= 0.05f)
            {
                if (double.IsNaN(gateWaitSince)) gateWaitSince = Now;
                return 0f;
            }
            limit = MathF.Min(limit, MathF.Max(CreepSpeed, MathF.Sqrt(2f * StopDecel * gap)));
        }
        return limit;
    }

    /// <summary>Arc lengths from <paramref name="s"/> at which the car's body first meets and last leaves <paramref name="strip"/>, within the next 14 m of the leg.</summary>
    private (float In, float Out)? Crossing(BotSegment seg, float s, Footprint strip)
    {
        var c = car!;
        float? first = null;
        var last = 0f;
        for (var d = 0f; d <= 14f && s + d <= seg.Length; d += 0.2f)
        {
            var rear = seg.PointAt(s + d);
            var yaw = seg.HeadingAt(s + d);
            var body = new Footprint(rear + BotSegment.HeadingVector(yaw) * c.RearAxle, c.Width, c.Length, yaw * MathUtil.Rad2Deg);
            if (!body.Overlaps(strip, 0f))
            {
                if (first is not null) break;
                continue;
            }
            first ??= d;
            last = d;
        }
        return first is { } f ? (f, last + 0.2f) : null;
    }

    private Vector2 Centre => new(vehicle!.Transform.Position.X, vehicle.Transform.Position.Z);

    /// <summary>The car's heading, radians clockwise from +Z.</summary>
    private float Yaw
    {
        get
        {
            var nose = Flat(vehicle!.Transform.Forward);
            return MathF.Atan2(nose.X, nose.Y);
        }
    }

    /// <summary>The car's body is under the boom itself, not only in the room kept around it.</summary>
    private bool UnderThe(BotGate gate) => new Footprint(Centre, car!.Width, car.Length, Yaw * MathUtil.Rad2Deg).Overlaps(gate.Boom, 0f);

    /// <summary>The car's body is in the strip a boom sweeps.</summary>
    private bool UnderBoom(Vector2 centre, float yaw)
    {
        gates ??= FindGates();
        var body = new Footprint(centre, car!.Width, car.Length, yaw * MathUtil.Rad2Deg);
        return gates.Any(g => body.Overlaps(g.Strip, 0f));
    }

    /// <summary>Seconds to cover <paramref name="d"/> metres from <paramref name="v0"/> m/s, speeding up to the crossing speed.</summary>
    private static float TimeTo(float d, float v0)
    {
        if (d <= 0f) return 0f;
        v0 = MathF.Min(v0, GateSpeed);
        var tUp = (GateSpeed - v0) / GateAccel;
        var dUp = (v0 + GateSpeed) * 0.5f * tUp;
        if (d <= dUp) return (-v0 + MathF.Sqrt(v0 * v0 + 2f * GateAccel * d)) / GateAccel;
        return tUp + (d - dUp) / GateSpeed;
    }

    /// <summary>The car has stood at a gate for two of its cycles without a window wide enough for its crossing.</summary>
    private bool WaitedOut(BotGate gate) => !double.IsNaN(gateWaitSince) && Now - gateWaitSince > 2f * MathF.Max(gate.Swing.Period, 1f);

    private static bool OpenThrough(GateSwing gate, float from, float to)
    {
        for (var t = MathF.Max(from, 0f); t <= to; t += 0.05f)
            if (GateSwing.OpennessAt(gate.Clock + t, gate.Period) < GateClear) return false;
        return GateSwing.OpennessAt(gate.Clock + to, gate.Period) >= GateClear;
    }

    /// <summary>The level's gates with their strips, the running swing matched to each gate line by where it stands.</summary>
    private BotGate[] FindGates()
    {
        var swings = GameObject.FindGameObjectsWithTag(LevelTags.Obstacle)
            .Select(b => b.Transform.Parent?.Parent?.GameObject.GetComponent<GateSwing>())
            .OfType<GateSwing>().Distinct().ToList();
        var list = new List<BotGate>();
        foreach (var p in level!.Props)
        {
            if (p.Kind != PropKind.Gate) continue;
            var at = new Vector2(p.Pose.X, p.Pose.Z);
            var swing = swings.OrderBy(g => Vector2.DistanceSquared(at, new Vector2(g.Transform.Position.X, g.Transform.Position.Z))).FirstOrDefault();
            if (swing is null) continue;
            list.Add(new BotGate(swing, new Footprint(p.Pose, p.Width, p.Length), new Footprint(p.Pose, p.Width + 0.4f, p.Length + 0.6f)));
        }
        return [.. list];
    }

    /// <summary>Throttle and brake towards the target speed along the leg's direction.</summary>
    private void Cruise(float target, float along)
    {
        if (along < -0.15f)
        {
            Pedals(0f, 1f);
            return;
        }
        var error = target - along;
        if (error > 0f) Pedals(Math.Clamp(0.08f + 0.45f * error, 0f, 0.7f), 0f);
        else if (error < -0.2f) Pedals(0f, Math.Clamp(-0.6f * error, 0f, 1f));
        else Pedals(0f, 0f);
    }

    /// <summary>A car pressing on without moving (a kerb, a slope, a touch it cannot push past) gets a fresh plan.</summary>
    private void Stalled(float along)
    {
        if (along > 0.1f || double.IsNaN(stalledSince))
        {
            stalledSince = Now;
            return;
        }
        if (Now - stalledSince > StallSeconds)
        {
            stalledSince = Now;
            Replan("the car made no headway");
        }
    }

    /// <param name="startedOff">How far (m) the car stands from the next leg's start.</param>
    private void NextLeg(float startedOff = 0f)
    {
        this.startedOff = startedOff;
        // A crossing set off on belongs to the leg it was timed for: the next one times the boom afresh.
        committed = null;
        segment++;
        progress = 0f;
        stalledSince = Now;
    }

    /// <summary>
    /// Starts a search from where the car stands; the car waits on its handbrake until <see cref="AwaitPlan"/> takes
    /// the outcome.
    /// </summary>
    /// <param name="giveUp">False: a failed plan leaves the drive as it was, and <paramref name="orElse"/> goes on with it.</param>
    /// <param name="worstTier">The tightest planner margin to accept.</param>
    private void Replan(string why, bool giveUp = true, int worstTier = int.MaxValue, Action? orElse = null)
    {
        if (planning is not null) return;
        if (path is not null && ++Replans > MaxReplans)
        {
            GiveUp($"gave up after {MaxReplans} plans ({why})");
            return;
        }
        var started = Stopwatch.GetTimestamp();
        var t = vehicle!.Transform;
        var nose = Flat(t.Forward);
        var from = new LevelPose(t.Position.X, t.Position.Z, MathF.Atan2(nose.X, nose.Y) * MathUtil.Rad2Deg);
        // Everything the search reads is taken here; the level and the car are not changed while a drive runs.
        var (lvl, c, stages, plan) = (level!, car!, stagesDone, Planner);
        PlanOutcome Search()
        {
            var clock = Stopwatch.GetTimestamp();
            var (found, reason) = plan(lvl, c, from, stages, worstTier);
            return new PlanOutcome(found, reason, Stopwatch.GetElapsedTime(clock).TotalSeconds);
        }
        planning = new PlanJob(PlanOnPool ? Task.Run(Search) : Task.FromResult(Search()), why, giveUp, orElse);
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: t={Now:0.00} s planning from ({from.X:0.00}, {from.Z:0.00}) {from.Yaw:0.0}° ({why}){(PlanOnPool ? " on a pool thread" : "")}"));
        Hold(parked: true);
        NoteStall(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    /// <summary>Takes a finished search's outcome: the new drive, the old one gone on with, or the end.</summary>
    private void Adopt(PlanJob job)
    {
        planning = null;
        PlanOutcome outcome;
        try
        {
            // Completed: this reads the outcome, it does not wait for it.
            outcome = job.Search.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            GiveUp($"the path search failed ({job.Why}): {e.Message}");
            return;
        }
        PlanningSeconds += outcome.Seconds;
        var (planned, reason, why) = (outcome.Path, outcome.Reason, job.Why);
        if (planned is null && !job.GiveUp && path is not null)
        {
            GameObject.Engine.Log.Info($"Bot: no fresh plan ({why}): {reason}; going on with the old one");
            job.OrElse?.Invoke();
            return;
        }
        // Backing off under a boom would stand the car there as it comes down.
        if (planned is null && path is not null && !UnderBoom(Centre, Yaw) && BackOff(why, reason)) return;
        if (planned is null)
        {
            GiveUp(path is null ? $"no way to the finish from the start: {reason}" : $"no way to the finish from here ({why}): {reason}");
            return;
        }
        Follow(planned);
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: planned {planned.Length:0.0} m in {planned.Segments.Count} legs in {outcome.Seconds:0.000} s ({why}; {planned.How}): {string.Join(" | ", planned.Segments.Select(Leg))}"));
    }

    private void Follow(BotPath planned)
    {
        backingOff = false;
        committed = null;
        path = planned;
        startedOff = 0f;
        front = null;
        segment = 0;
        progress = 0f;
        stopping = false;
        stalledSince = Now;
    }

    /// <summary>Adds a pose to the car's tracks, with the way it really moved to get there (it rolls on a little after a gear change).</summary>
    private void Track(Vector2 rear, Vector2 nose, float yaw, int direction)
    {
        if (tracks.Count == 0)
        {
            tracks.Add((rear, yaw, direction));
            return;
        }
        var moved = rear - tracks[^1].Rear;
        if (moved.Length() < TrackStep) return;
        tracks.Add((rear, yaw, Vector2.Dot(moved, nose) >= 0f ? 1 : -1));
    }

    /// <summary>
    /// Where no plan starts from where the car stands (off its line in a tight spot, too close to something), it
    /// drives its own tracks back up to <see cref="BackOffDistance"/> and plans again at their end, where it stood
    /// before with room. The tracks behind that point are kept for the next time. False when there are none to drive.
    /// </summary>
    private bool BackOff(string why, string reason)
    {
        if (backOffs >= MaxBackOffs) return false;
        // The car may not have got far on a back-off before: its tracks beyond where it stands now are dropped.
        var t = vehicle!.Transform;
        var nose = Flat(t.Forward);
        var here = new Vector2(t.Position.X, t.Position.Z) - nose * car!.RearAxle;
        var nearest = -1;
        for (var k = tracks.Count - 1; k >= 0 && nearest < 0; k--)
            if (Vector2.Distance(tracks[k].Rear, here) < 0.5f) nearest = k;
        if (nearest < 2) return false;
        tracks.RemoveRange(nearest + 1, tracks.Count - nearest - 1);
        var legs = new List<BotSegment>();
        var pts = new List<Vector2> { tracks[^1].Rear };
        var hdg = new List<float> { tracks[^1].Yaw };
        // Each step is driven against the direction the car arrived at its end point with.
        var direction = -tracks[^1].Direction;
        var i = tracks.Count - 1;
        var travelled = 0f;
        while (i > 0 && travelled < BackOffDistance)
        {
            var step = -tracks[i].Direction;
            if (step != direction && pts.Count >= 2)
            {
                legs.Add(new BotSegment(direction, pts, hdg));
                pts = [pts[^1]];
                hdg = [hdg[^1]];
            }
            direction = step;
            travelled += Vector2.Distance(tracks[i].Rear, tracks[i - 1].Rear);
            i--;
            pts.Add(tracks[i].Rear);
            hdg.Add(tracks[i].Yaw);
        }
        if (pts.Count >= 2) legs.Add(new BotSegment(direction, pts, hdg));
        if (travelled < 2f * TrackStep) return false;
        tracks.RemoveRange(i + 1, tracks.Count - i - 1);
        backOffs++;
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: no fresh plan ({why}): {reason}; backing off {travelled:0.0} m along its tracks in {legs.Count} legs"));
        // The tracks are where the car has been: nothing to stop short of on them.
        Follow(new BotPath(legs, "back along its tracks") { Tier = BotPlanner.BrushingTier });
        backingOff = true;
        return true;
    }

    private static string Leg(BotSegment s) => string.Create(CultureInfo.InvariantCulture,
        $"{(s.Direction > 0 ? "fwd" : "rev")} {s.Length:0.0} m to ({s.End.X:0.0}, {s.End.Y:0.0}) {s.EndHeading * MathUtil.Rad2Deg:0}°{(s.RideAfter ? " then ride" : "")}");

    /// <summary>Stage zones are passed in order by the car's centre, as the level's rules count them.</summary>
    private void CountStages(Vector2 centre)
    {
        var stages = level!.Stages;
        while (stagesDone < stages.Count && new Footprint(stages[stagesDone].Pose, stages[stagesDone].Width, stages[stagesDone].Length).Contains(centre, 0.3f))
            stagesDone++;
    }

    /// <summary>The speed cap near walls, parked cars and obstacles: careful within 0.6 m, slower within 1.2 m.</summary>
    private float NearSolids(Vector2 centre, float yaw)
    {
        var c = car!;
        var near = new Footprint(centre, c.Width + 1.2f, c.Length + 1.2f, yaw * MathUtil.Rad2Deg);
        var close = near with { Width = c.Width + 2.4f, Length = c.Length + 2.4f };
        var reach = (c.Length * 0.5f + 3f) * (c.Length * 0.5f + 3f);
        var limit = float.MaxValue;
        foreach (var f in solids)
        {
            if (Vector2.DistanceSquared(f.Centre, centre) > reach + f.Width * f.Width + f.Length * f.Length) continue;
            if (near.Overlaps(f, 0f)) return CarefulSpeed;
            if (close.Overlaps(f, 0f)) limit = CloseSpeed;
        }
        return limit;
    }

    /// <summary>
    /// How far on the car's body first meets something it must not touch, following the arc its wheels are turned
    /// to now (forward or in reverse), within the distance it needs to stop; null when the way is clear. Metres.
    /// </summary>
    private float? AboutToTouch(Vector2 centre, float yaw, int direction, float speed)
    {
        var c = car!;
        var v = vehicle!;
        var share = Math.Clamp(MathF.Abs(v.Speed) / MathF.Max(v.TopSpeed, 1f), 0f, 1f);
        var lockDeg = v.MaxSteerAngle + (v.HighSpeedSteerAngle - v.MaxSteerAngle) * share;
        // Heading change per metre of travel; turned right (positive) it turns clockwise going forward.
        var k = MathF.Tan(v.SteerState * lockDeg * MathUtil.Deg2Rad) / MathF.Max(v.Wheelbase, 0.5f);
        var rear = centre - BotSegment.HeadingVector(yaw) * c.RearAxle;
        var reach = 0.1f + speed * speed / (2f * 3f) + 0.15f * MathF.Abs(speed);
        var body = new Footprint(centre, c.Width, c.Length, yaw * MathUtil.Rad2Deg);
        var around = (c.Length * 0.5f + reach + 2f) * (c.Length * 0.5f + reach + 2f);
        var near = new List<Footprint>();
        foreach (var f in hard)
        {
            if (Vector2.DistanceSquared(f.Centre, centre) > around + f.Width * f.Width + f.Length * f.Length) continue;
            // What the body's outline already overlaps (its colliders sit a little inside it) is the planner's to get away from.
            if (!body.Overlaps(f, 0f)) near.Add(f);
        }
        if (near.Count == 0) return null;
        for (var d = 0.1f; d <= reach + 1e-3f; d += 0.1f)
        {
            var s = d * direction;
            var h = yaw + k * s;
            // Rear axle on the arc: the chord at half the turn.
            var r = rear + BotSegment.HeadingVector(yaw + k * s * 0.5f) * s;
            var ahead = body with { Centre = r + BotSegment.HeadingVector(h) * c.RearAxle, Yaw = h * MathUtil.Rad2Deg };
            foreach (var f in near)
                if (ahead.Overlaps(f, 0f)) return d;
        }
        return null;
    }

    /// <summary>
    /// What a touch of fails or costs the drive: walls, kerbs and grass next to the paving, solid things, gate posts and
    /// mines (not booms or platforms). Grass and mines under a platform's deck, where it waits or where it docks, are
    /// not in the way: the car drives on the deck over them, as the planner lets it.
    /// </summary>
    private static Footprint[] Hard(LevelData level)
    {
        var list = OffPaving(level);
        var decks = Decks(level);
        foreach (var p in level.Props)
        {
            if (p.Kind == PropKind.Gate) list.Add(LevelReader.GatePost(p));
            else if (p.IsSolid || (p.Kind == PropKind.Mine && !Covered(decks, new Vector2(p.Pose.X, p.Pose.Z)))) list.Add(new Footprint(p.Pose, p.Width, p.Length));
        }
        return [.. list];
    }

    /// <summary>Everything the car must not touch: walls, kerbs and grass as map cells (not under a deck), solid things and mines.</summary>
    private static Footprint[] Solids(LevelData level)
    {
        var list = OffPaving(level);
        foreach (var p in level.Props)
            if (p.IsSolid || p.Kind == PropKind.Mine) list.Add(new Footprint(p.Pose, p.Width, p.Length));
        foreach (var p in level.Platforms) list.Add(new Footprint(p.Pose, p.Width, p.Length));
        return [.. list];
    }

    /// <summary>The map cells off the paving that border it, but grass a platform's deck covers.</summary>
    private static List<Footprint> OffPaving(LevelData level)
    {
        var decks = Decks(level);
        var list = new List<Footprint>();
        for (var r = 0; r < level.Depth; r++)
            for (var col = 0; col < level.Width; col++)
            {
                var terrain = level.TerrainAt(col, r);
                if (terrain == Terrain.Paved || !NextToPaving(level, col, r)) continue;
                if (terrain == Terrain.Grass && Covered(decks, level.CellCentre(col, r))) continue;
                list.Add(Footprint.Cell(level, col, r));
            }
        return list;
    }

    /// <summary>Each platform's deck where it waits and where it docks.</summary>
    private static Footprint[] Decks(LevelData level) =>
        [.. level.Platforms.SelectMany(p => new[] { new Footprint(p.Pose, p.Width, p.Length), new Footprint(p.EndPose, p.Width, p.Length) })];

    private static bool Covered(Footprint[] decks, Vector2 p)
    {
        foreach (var d in decks)
            if (d.Contains(p)) return true;
        return false;
    }

    private static bool NextToPaving(LevelData level, int col, int row)
    {
        for (var dr = -1; dr <= 1; dr++)
            for (var dc = -1; dc <= 1; dc++)
            {
                int c = col + dc, r = row + dr;
                if (c >= 0 && r >= 0 && c < level.Width && r < level.Depth && level.TerrainAt(c, r) == Terrain.Paved) return true;
            }
        return false;
    }

    private void SetGear(VehicleGear gear)
    {
        var v = vehicle!;
        v.Gear = gear;
        // The HUD's lever, lamps and reversing camera follow, as when the player moves the lever.
        var reverse = gear == VehicleGear.Reverse;
        if (gm!.gearscrollbar is { } lever && lever.Value >= 0.5f != reverse) gm.gear_value();
    }

    private void Hold(bool parked)
    {
        if (!vehicle.IsLive()) return;
        Pedals(0f, 1f);
        vehicle!.Steer = 0f;
        vehicle.Handbrake = parked;
    }

    private void Pedals(float throttle, float brake)
    {
        var v = vehicle!;
        v.Throttle = throttle;
        v.Brake = brake;
        v.Handbrake = false;
        var nowBraking = brake > 0.05f;
        if (nowBraking == braking || !gm.IsLive()) return;
        braking = nowBraking;
        if (braking) gm!.brake_on();
        else gm!.brake_of();
    }

    private void GiveUp(string why) => End(BotState.GaveUp, why);

    private void End(BotState state, string why)
    {
        if (State is BotState.Finished or BotState.Failed or BotState.GaveUp) return;
        State = state;
        Problem = why;
        if (col.cl is { } referee) Touches = Math.Max(0, freeHits - referee.hit_counter);
        var log = GameObject.Engine.Log;
        if (state == BotState.Finished) log.Info(string.Create(CultureInfo.InvariantCulture, $"Bot: finished in {FinishSeconds:0.0} s after {Replans} re-plans, {Touches} touches forgiven"));
        else log.Warn($"Bot: {state}: {why}");
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Bot: {PlanningSeconds:0.00} s of path search{(PlanOnPool ? " on pool threads" : "")}; the longest fixed step spent {LongestPlanningStall * 1000:0.0} ms on planning"));
        Ended?.Invoke(this);
    }

    private static Vector2 Flat(Vector3 v)
    {
        var f = new Vector2(v.X, v.Z);
        return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : Vector2.UnitY;
    }
}
