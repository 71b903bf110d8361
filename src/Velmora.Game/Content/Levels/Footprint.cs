using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// A turned rectangle on the ground, in lot metres: centre, full size across (local X) and along (local Z), and
/// yaw clockwise from north. Local +Z is the heading, local +X is to its right.
/// </summary>
public readonly record struct Footprint(Vector2 Centre, float Width, float Length, float Yaw)
{
    public Footprint(LevelPose pose, float width, float length)
        : this(new Vector2(pose.X, pose.Z), width, length, pose.Yaw)
    {
    }

    /// <summary>Local +Z on the ground.</summary>
    public Vector2 Along => new(MathF.Sin(Yaw * MathUtil.Deg2Rad), MathF.Cos(Yaw * MathUtil.Deg2Rad));

    /// <summary>Local +X on the ground (90° clockwise from <see cref="Along"/>).</summary>
    public Vector2 Across
    {
        get
        {
            var a = Along;
            return new Vector2(a.Y, -a.X);
        }
    }

    /// <summary>The four corners, going round.</summary>
    public Vector2[] Corners()
    {
        var u = Across * (Width * 0.5f);
        var v = Along * (Length * 0.5f);
        return [Centre - u - v, Centre + u - v, Centre + u + v, Centre - u + v];
    }

    /// <summary>A lot point in this rectangle's frame: x across, y along.</summary>
    public Vector2 ToLocal(Vector2 p)
    {
        var d = p - Centre;
        return new Vector2(Vector2.Dot(d, Across), Vector2.Dot(d, Along));
    }

    public Vector2 ToLot(Vector2 local) => Centre + Across * local.X + Along * local.Y;

    public bool Contains(Vector2 p, float slack = 0f)
    {
        var l = ToLocal(p);
        return MathF.Abs(l.X) <= Width * 0.5f + slack && MathF.Abs(l.Y) <= Length * 0.5f + slack;
    }

    /// <summary>True when every corner of <paramref name="other"/> lies inside this rectangle.</summary>
    public bool Holds(Footprint other, float slack = 0f)
    {
        foreach (var c in other.Corners()) if (!Contains(c, slack)) return false;
        return true;
    }

    /// <summary>Separating-axis test; rectangles that only touch within <paramref name="tolerance"/> metres do not overlap.</summary>
    public bool Overlaps(Footprint other, float tolerance = 0.02f)
    {
        Span<Vector2> axes = [Across, Along, other.Across, other.Along];
        var mine = Corners();
        var theirs = other.Corners();
        foreach (var axis in axes)
        {
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            foreach (var c in mine)
            {
                var d = Vector2.Dot(c, axis);
                aMin = MathF.Min(aMin, d);
                aMax = MathF.Max(aMax, d);
            }
            foreach (var c in theirs)
            {
                var d = Vector2.Dot(c, axis);
                bMin = MathF.Min(bMin, d);
                bMax = MathF.Max(bMax, d);
            }
            if (aMax - tolerance <= bMin || bMax - tolerance <= aMin) return false;
        }
        return true;
    }

    /// <summary>The axis-aligned box around the rectangle: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in Corners())
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }
        return (min, max);
    }

    /// <summary>The unit square of a map cell.</summary>
    public static Footprint Cell(LevelData level, int col, int row) => new(level.CellCentre(col, row), 1f, 1f, 0f);
}
