using System.Numerics;

namespace Velmora.Game.Level;

/// <summary>One recorded pose of a body: world position (metres) and rotation.</summary>
public sealed record PointInTime(Vector3 position, Quaternion rotation);
