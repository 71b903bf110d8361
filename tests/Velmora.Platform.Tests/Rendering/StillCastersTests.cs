/*
 * Drives StillCasters through whole frames and checks which casters it keeps and when it asks for
 * the map to be redrawn. A frame runs in a fixed order: BeginFrame, one Observe for each drawn
 * caster, then EndFrame, whose true result is the request to redraw. Run plays that loop and
 * collects the indices of the redraw frames, so the tests can compare exact frame numbers. Waits
 * are written in terms of SettleFrames, so the expectations follow that constant when it changes.
 */
using System.Numerics;
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class StillCastersTests
{
    private static readonly object MeshA = new();
    private static readonly object MeshB = new();

    /// <summary>
    /// Has no state because only its identity counts: the tests compare casters by reference.
    /// </summary>
    private sealed class Caster;

    /// <summary>Runs frames in which <paramref name="place"/> says where each caster is (null: not drawn); returns the frames that asked for a redraw.</summary>
    private static List<int> Run(StillCasters<Caster> still, int frames, Func<int, Caster, (Matrix4x4 World, object Mesh)?> place, params Caster[] casters)
    {
        var redraws = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            still.BeginFrame();
            foreach (var c in casters)
                if (place(f, c) is var (world, mesh)) still.Observe(c, world, mesh);
            if (still.EndFrame()) redraws.Add(f);
        }
        return redraws;
    }

    /// <summary>
    /// The mesh is the same each time, so between two calls only a different x counts as a change.
    /// </summary>
    private static (Matrix4x4, object)? At(float x) => (Matrix4x4.CreateTranslation(x, 0, 0), MeshA);

    [Fact]
    public void A_caster_that_holds_still_joins_once_and_one_that_moves_never_does()
    {
        var still = new StillCasters<Caster>();
        Caster wall = new(), car = new();
        // The car shifts by 0.1 every frame and so never repeats a position, while the wall stays
        // at 3.
        var redraws = Run(still, StillCasters<Caster>.SettleFrames * 4, (f, c) => At(ReferenceEquals(c, car) ? f * 0.1f : 3f), wall, car);
        // The first frame redraws an empty map; the wall's joining is the only other redraw.
        Assert.Equal([0, StillCasters<Caster>.SettleFrames], redraws);
        Assert.Equal(1, still.KeptCount);
        Assert.Same(wall, Assert.Single(still.Kept).Caster);
    }

    public static TheoryData<string> Leaves => ["moves", "changes mesh", "is gone"];

    [Theory]
    [MemberData(nameof(Leaves))]
    public void A_kept_caster_leaves_the_map_the_frame_it_changes(string how)
    {
        var still = new StillCasters<Caster>();
        Caster gate = new(), wall = new();
        var settle = StillCasters<Caster>.SettleFrames;
        // Runs frames 0 to settle. Casters join in frame settle, so the last frame of this run is
        // the one that adds both.
        Run(still, settle + 1, (_, _) => At(0), gate, wall);
        Assert.Equal(2, still.KeptCount);

        still.BeginFrame();
        still.Observe(wall, Matrix4x4.CreateTranslation(0, 0, 0), MeshA);
        // The identity matrix equals a translation by zero, so the second case changes the mesh
        // alone. In the last case the gate is not observed at all, and EndFrame has to notice its
        // absence.
        var stays = how switch
        {
            "moves" => still.Observe(gate, Matrix4x4.CreateTranslation(0, 1, 0), MeshA),
            "changes mesh" => still.Observe(gate, Matrix4x4.Identity, MeshB),
            _ => false,
        };
        Assert.False(stays);
        Assert.True(still.EndFrame());
        Assert.Same(wall, Assert.Single(still.Kept).Caster);
    }

    [Fact]
    public void Something_that_keeps_stopping_and_going_waits_longer_each_time()
    {
        var still = new StillCasters<Caster>();
        var car = new Caster();
        var settle = StillCasters<Caster>.SettleFrames;
        // Still long enough to join, one move, then still again: it rejoins only after twice the wait.
        var moveAt = settle + 5;
        // The car is first seen at its new place in frame moveAt + 1, which redraws the map
        // without it. It rejoins settle * 2 frames after that.
        var redraws = Run(still, moveAt + settle * 3, (f, _) => At(f <= moveAt ? 0 : 1), car);
        Assert.Equal([0, settle, moveAt + 1, moveAt + 1 + settle * 2], redraws);
    }

    [Fact]
    public void Clear_forgets_the_kept_set_and_asks_for_a_redraw()
    {
        var still = new StillCasters<Caster>();
        var wall = new Caster();
        Run(still, StillCasters<Caster>.SettleFrames + 1, (_, _) => At(0), wall);
        still.Clear();
        Assert.Equal(0, still.KeptCount);
        Assert.Empty(still.Kept);
        still.BeginFrame();
        // A caster kept before Clear counts as new again and has to settle from the start.
        Assert.False(still.Observe(wall, Matrix4x4.CreateTranslation(0, 0, 0), MeshA));
        Assert.True(still.EndFrame());
    }
}
