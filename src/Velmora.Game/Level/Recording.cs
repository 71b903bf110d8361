using System.IO.Compression;
using System.Numerics;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>What the driver asked of the car in one fixed step.</summary>
public readonly record struct DriveFrame(float Throttle, float Brake, float Steer, bool Handbrake, VehicleGear Gear);

/// <summary>Where the car was at a moment of the attempt (game seconds since the recording began).</summary>
public readonly record struct PoseKey(float Time, Vector3 Position, Quaternion Rotation);

/// <summary>
/// One attempt: the driver's inputs for every fixed step (enough to drive it again on the deterministic vehicle)
/// and the car's pose every few steps (enough to show it without the physics: replays, scrubbing, ghosts).
/// Stored deflated; about 15–40 KB a minute of driving.
/// </summary>
public sealed class Recording
{
    public const int KeyEvery = 5;
    private const uint Magic = 0x56524543; // "VREC"
    private const int Version = 2;

    public int Mode { get; init; }
    public int Level { get; init; }
    public int Car { get; init; }

    /// <summary>Seconds of one step.</summary>
    public float Step { get; init; } = 0.02f;

    public List<DriveFrame> Inputs { get; } = [];
    public List<PoseKey> Keys { get; } = [];

    /// <summary>"finished", "failed: …" or "" while the attempt goes on.</summary>
    public string Outcome { get; set; } = "";

    /// <summary>Game seconds from the start of the recording to the finish, when there was one.</summary>
    public float FinishSeconds { get; set; }

    /// <summary>Game seconds from the start of the recording to the failure, when there was one (not stored).</summary>
    public float FailSeconds { get; set; }

    /// <summary>Where and against what the attempt failed on a contact, when it did.</summary>
    public Vector3? ContactPoint { get; set; }

    public string ContactWith { get; set; } = "";

    /// <summary>Which corner or side of the car touched (see <see cref="ContactExplainer"/>), when a contact failed the attempt.</summary>
    public string ContactCorner { get; set; } = "";

    public float Duration => Keys.Count == 0 ? 0 : Keys[^1].Time;

    /// <summary>The pose at <paramref name="time"/>, between the two nearest keys.</summary>
    public PoseKey PoseAt(float time)
    {
        if (Keys.Count == 0) return default;
        if (time <= Keys[0].Time) return Keys[0];
        if (time >= Keys[^1].Time) return Keys[^1];
        var hi = Keys.BinarySearch(new PoseKey(time, default, default), KeyTimes.Instance);
        if (hi >= 0) return Keys[hi];
        hi = ~hi;
        var (a, b) = (Keys[hi - 1], Keys[hi]);
        var t = (time - a.Time) / MathF.Max(b.Time - a.Time, 1e-6f);
        return new PoseKey(time, Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var z = new DeflateStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(Mode);
            w.Write(Level);
            w.Write(Car);
            w.Write(Step);
            w.Write(Outcome);
            w.Write(FinishSeconds);
            w.Write(ContactPoint is not null);
            if (ContactPoint is { } c) Write(w, c);
            w.Write(ContactWith);
            w.Write(ContactCorner);
            w.Write(Inputs.Count);
            foreach (var f in Inputs)
            {
                w.Write(f.Throttle);
                w.Write(f.Brake);
                w.Write(f.Steer);
                w.Write((byte)((f.Handbrake ? 1 : 0) | (f.Gear == VehicleGear.Reverse ? 2 : 0)));
            }
            w.Write(Keys.Count);
            foreach (var k in Keys)
            {
                w.Write(k.Time);
                Write(w, k.Position);
                w.Write(k.Rotation.X);
                w.Write(k.Rotation.Y);
                w.Write(k.Rotation.Z);
                w.Write(k.Rotation.W);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Reads a recording back; anything that is not one (damaged, truncated, another version) is an <see cref="InvalidDataException"/>.</summary>
    public static Recording FromBytes(byte[] data)
    {
        try
        {
            using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
            using var r = new BinaryReader(z);
            if (r.ReadUInt32() != Magic || r.ReadInt32() != Version) throw new InvalidDataException("not a recording of this version");
            var rec = new Recording { Mode = r.ReadInt32(), Level = r.ReadInt32(), Car = r.ReadInt32(), Step = r.ReadSingle() };
            rec.Outcome = r.ReadString();
            rec.FinishSeconds = r.ReadSingle();
            if (r.ReadBoolean()) rec.ContactPoint = Read(r);
            rec.ContactWith = r.ReadString();
            rec.ContactCorner = r.ReadString();
            var n = Count(r, 360_000);
            for (var i = 0; i < n; i++)
            {
                float t = r.ReadSingle(), b = r.ReadSingle(), s = r.ReadSingle();
                var flags = r.ReadByte();
                rec.Inputs.Add(new DriveFrame(t, b, s, (flags & 1) != 0, (flags & 2) != 0 ? VehicleGear.Reverse : VehicleGear.Drive));
            }
            var k = Count(r, 360_000);
            for (var i = 0; i < k; i++)
                rec.Keys.Add(new PoseKey(r.ReadSingle(), Read(r), new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
            if (rec.Mode is < 1 or > 5 || rec.Step is <= 0 or > 1) throw new InvalidDataException("a recording of no level");
            return rec;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or ArgumentException)
        {
            throw new InvalidDataException($"a damaged recording ({e.Message})", e);
        }
    }

    private static int Count(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        if (n < 0 || n > max) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 Read(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private sealed class KeyTimes : IComparer<PoseKey>
    {
        public static readonly KeyTimes Instance = new();

        public int Compare(PoseKey a, PoseKey b) => a.Time.CompareTo(b.Time);
    }
}
