using System.Numerics;

namespace Velmora.Game.Level;

/// <summary>
/// Says where on the car a failing contact was: which corner or side, from the contact point in the car's own frame
/// (x right, z forward) against its half width and half length. The outer quarter of the length counts as the
/// front or the rear, the outer third of the width as a side.
/// </summary>
public static class ContactExplainer
{
    /// <param name="across">The touched thing's extent across the car (min and max x in the car's frame), when known:
    /// one that spans most of the car's width was met by the whole front or rear, not a corner.</param>
    public static string Where(Vector3 local, Vector2 halfSize, Vector2? across = null)
    {
        var front = local.Z > halfSize.Y * 0.5f;
        var rear = local.Z < -halfSize.Y * 0.5f;
        var wide = across is { } span && span.X <= -halfSize.X * 0.6f && span.Y >= halfSize.X * 0.6f;
        var left = !(wide && (front || rear)) && local.X < -halfSize.X * 0.33f;
        var right = !(wide && (front || rear)) && local.X > halfSize.X * 0.33f;
        var end = front ? "front" : rear ? "rear" : null;
        var side = left ? "left" : right ? "right" : null;
        return (end, side) switch
        {
            ({ } e, { } s) => $"{e}-{s} corner",
            ({ } e, null) => e,
            (null, { } s) => $"{s} side",
            _ => "underside",
        };
    }

    /// <summary>The extent across the car of a box collider's object (min and max x in the car's frame), or null.</summary>
    public static Vector2? Across(Platform.Core.Transform car, Platform.Core.GameObject other)
    {
        if (other.GetComponent<Platform.Physics.BoxCollider>() is not { } box) return null;
        var (min, max) = (float.MaxValue, float.MinValue);
        var h = box.Size * 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var x = car.InverseTransformPoint(other.Transform.TransformPoint(corner)).X;
            (min, max) = (MathF.Min(min, x), MathF.Max(max, x));
        }
        return new Vector2(min, max);
    }

    /// <summary>The line a replay shows: "front-left corner into the cone".</summary>
    public static string Line(string where, string with) =>
        string.IsNullOrWhiteSpace(with) ? char.ToUpperInvariant(where[0]) + where[1..] : $"{char.ToUpperInvariant(where[0])}{where[1..]} into the {Plain(with)}";

    /// <summary>An object's name as a player would say it ("Cone (3)" → "cone", "parked_car" → "parked car").</summary>
    internal static string Plain(string name)
    {
        var cut = name.IndexOfAny(['(', '#']);
        var plain = (cut > 0 ? name[..cut] : name).Trim().Replace('_', ' ');
        return plain.ToLowerInvariant();
    }
}
