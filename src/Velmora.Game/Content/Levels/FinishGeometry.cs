using System.Numerics;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// Where a finish bay's trigger sits. The rules complete a level on the first touch of the finish, so the trigger is
/// a strip across the back of the bay: a car reaches it only once it has driven (or reversed) all the way in.
/// </summary>
public static class FinishGeometry
{
    /// <summary>Depth of the strip and its gap to the back line, metres.</summary>
    public const float StripDepth = 1f;
    public const float BackInset = 0.1f;

    public static Footprint Bay(LevelZone bay) => new(bay.Pose, bay.Width, bay.Length);

    /// <summary>The trigger strip of a bay: across its whole width less 0.2 m a side, at the end the bay's yaw points to.</summary>
    public static Footprint Trigger(LevelZone bay)
    {
        var depth = MathF.Min(StripDepth, bay.Length * 0.2f);
        var centre = Bay(bay).ToLot(new Vector2(0f, bay.Length * 0.5f - BackInset - depth * 0.5f));
        return new Footprint(centre, MathF.Max(0.5f, bay.Width - 0.4f), depth, bay.Pose.Yaw);
    }
}
