using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Sorts the sun's shadow casters into those that have held still (drawn once into a kept depth map) and those that
/// move (drawn every frame). A caster joins the kept map after it has held its matrix and mesh for a while, and
/// leaves it the frame it moves, changes mesh or stops being seen; each of those asks for the kept map to be
/// redrawn. Something that keeps stopping and going (a car at a barrier) waits longer each time it leaves, so it
/// cannot make the kept map redraw often. Main thread only.
/// </summary>
public sealed class StillCasters<T> where T : class
{
    /// <summary>Frames a new caster must hold still before it joins the kept map.</summary>
    public const int SettleFrames = 30;

    private const int MaxSettleFrames = 1800;

    private readonly Dictionary<T, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> gone = [];
    private int frame;
    private bool changed = true;

    /// <summary>The casters drawn into the kept map, for its redraw.</summary>
    public IEnumerable<(T Caster, Matrix4x4 World, object Mesh)> Kept
    {
        get
        {
            foreach (var (caster, e) in entries)
                if (e.Kept) yield return (caster, e.World, e.Mesh);
        }
    }

    /// <summary>Casters in the kept map now.</summary>
    public int KeptCount { get; private set; }

    /// <summary>Starts a frame; call <see cref="Observe"/> for every caster the sun would draw, then <see cref="EndFrame"/>.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Records where a caster is this frame; true when it is in the kept map (so not drawn again this frame).</summary>
    public bool Observe(T caster, in Matrix4x4 world, object mesh)
    {
        if (!entries.TryGetValue(caster, out var e))
        {
            entries[caster] = new Entry(world, mesh, frame, frame, SettleFrames, false);
            return false;
        }
        if (e.World != world || !ReferenceEquals(e.Mesh, mesh))
        {
            var settle = e.Settle;
            if (e.Kept)
            {
                changed = true;
                KeptCount--;
                settle = Math.Min(MaxSettleFrames, settle * 2);
            }
            entries[caster] = new Entry(world, mesh, frame, frame, settle, false);
            return false;
        }
        var kept = e.Kept || frame - e.StillSince >= e.Settle;
        if (kept && !e.Kept)
        {
            changed = true;
            KeptCount++;
        }
        entries[caster] = e with { Seen = frame, Kept = kept };
        return kept;
    }

    /// <summary>Ends the frame: forgets casters not seen in it; true when the kept map must be redrawn before use.</summary>
    public bool EndFrame()
    {
        foreach (var (caster, e) in entries)
            if (e.Seen != frame) gone.Add(caster);
        foreach (var caster in gone)
        {
            if (entries[caster].Kept)
            {
                changed = true;
                KeptCount--;
            }
            entries.Remove(caster);
        }
        gone.Clear();
        var redraw = changed;
        changed = false;
        return redraw;
    }

    /// <summary>Forgets everything (a new sun or map): all casters settle again from the next frame.</summary>
    public void Clear()
    {
        entries.Clear();
        KeptCount = 0;
        changed = true;
    }

    private readonly record struct Entry(Matrix4x4 World, object Mesh, int StillSince, int Seen, int Settle, bool Kept);
}
