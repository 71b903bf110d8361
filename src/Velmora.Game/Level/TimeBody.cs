using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Game.Level;

/// <summary>
/// The rewind recorder of a loose body: every physics step it records the body's pose, keeping the last
/// <see cref="recordTime"/> seconds, and while the level manager's <c>forcam</c> is up it plays them back, five
/// steps behind the newest. Outside a rewind it clears its body's kinematic flag every frame, so it belongs on
/// loose props only, never on the player's car (whose freezes it would undo).
/// </summary>
public sealed class TimeBody : Behaviour
{
    /// <summary>How far back the recording reaches, game seconds.</summary>
    public float recordTime = 5f;

    /// <summary>Recorded poses, newest first.</summary>
    public List<PointInTime> pointsInTime = [];

    private bool isRewinding;
    private Rigidbody? rb;

    /// <summary>A rewind is playing back.</summary>
    public bool IsRewinding => isRewinding;

    protected override void Start()
    {
        pointsInTime = [];
        rb = GameObject.GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        if (Gmanager.gm is { forcam: true }) StartRewind();
        else StopRewind();
    }

    protected override void FixedUpdate()
    {
        if (isRewinding) Rewind();
        else Record();
    }

    private void Rewind()
    {
        if (pointsInTime.Count == 0)
        {
            StopRewind();
            return;
        }
        // Fewer than six points: too short a past to play back smoothly, so the body holds still.
        if (pointsInTime.Count < 6) return;
        var p = pointsInTime[5];
        Transform.Position = p.position;
        Transform.Rotation = p.rotation;
        pointsInTime.RemoveAt(0);
    }

    private void Record()
    {
        // Banker's rounding: 5 s at 0.02 s is 250 steps either way, and an exact half goes to the even count.
        var limit = (int)Math.Round(recordTime / Time.FixedDeltaTime, MidpointRounding.ToEven);
        if (pointsInTime.Count > limit) pointsInTime.RemoveAt(pointsInTime.Count - 1);
        pointsInTime.Insert(0, new PointInTime(Transform.Position, Transform.Rotation));
    }

    public void StartRewind()
    {
        isRewinding = true;
        if (rb.IsLive()) rb.IsKinematic = true;
    }

    public void StopRewind()
    {
        isRewinding = false;
        if (rb.IsLive()) rb.IsKinematic = false;
    }
}
