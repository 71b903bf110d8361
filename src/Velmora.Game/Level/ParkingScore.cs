using System.Globalization;

namespace Velmora.Game.Level;

/// <summary>How a finished attempt ended: where the car stood in its bay, how it got there and how long it took.</summary>
/// <param name="Lateral">Metres between the car's centre and the bay's centre line.</param>
/// <param name="AngleOff">Degrees between the car and the bay's axis (either way in: 0–90).</param>
/// <param name="EntrySpeed">km/h when the car reached the bay.</param>
/// <param name="FreeHitUsed">A forgiven touch was spent on the way.</param>
/// <param name="Seconds">Game seconds from the start of driving to the finish.</param>
/// <param name="Par">The level's par time in seconds.</param>
public readonly record struct ParkingEnd(float Lateral, float AngleOff, float EntrySpeed, bool FreeHitUsed, float Seconds, float Par);

/// <summary>The stars of a finish, and the short line that says why.</summary>
public readonly record struct ParkingScore(int Stars, string Why);

/// <summary>
/// The star rule: three for a careful finish, one lost for each of a sloppy stand in the bay, a fast entry, a spent
/// free hit and a time over par, never fewer than one (the level was finished).
/// </summary>
public static class ParkingRating
{
    /// <summary>Centred within this many metres counts as centred.</summary>
    public const float CentredMetres = 0.35f;

    /// <summary>Square within this many degrees counts as square.</summary>
    public const float SquareDegrees = 8f;

    /// <summary>A bay entered faster than this (km/h) was not parked but arrived at.</summary>
    public const float CarefulKmh = 15f;

    public static ParkingScore Rate(in ParkingEnd end)
    {
        var stars = 3;
        var parts = new List<string>(4);
        var cm = (int)MathF.Round(MathF.Abs(end.Lateral) * 100f);
        var deg = (int)MathF.Round(MathF.Abs(end.AngleOff));
        var tidy = MathF.Abs(end.Lateral) <= CentredMetres && MathF.Abs(end.AngleOff) <= SquareDegrees;
        if (!tidy) stars--;
        parts.Add(tidy ? $"Centred within {cm} cm" : $"{cm} cm off centre");
        parts.Add(deg == 0 ? "square" : $"{deg}° off square");
        if (end.EntrySpeed > CarefulKmh)
        {
            stars--;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"in at {end.EntrySpeed:F0} km/h"));
        }
        if (end.FreeHitUsed)
        {
            stars--;
            parts.Add("a free hit used");
        }
        if (end.Par > 0 && end.Seconds > end.Par)
        {
            stars--;
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{end.Seconds - end.Par:F0} s over par"));
        }
        else if (end.Par > 0) parts.Add("under par");
        return new ParkingScore(Math.Max(1, stars), string.Join(" · ", parts));
    }

    /// <summary>The saved keys of a level's best stars and best time.</summary>
    public static string StarsKey(int mode, int level) => $"stars{mode}_{level}";

    public static string BestKey(int mode, int level) => $"best{mode}_{level}";
}
