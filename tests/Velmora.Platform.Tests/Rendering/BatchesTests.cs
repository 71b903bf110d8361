/*
 * Checks how draws are cut into batches: by group, by the number of lamps they share and by
 * instance count. Plan collects the callback's ranges, whose end is exclusive, with the combined
 * lamp mask of each.
 */
using Velmora.Platform.Rendering;

namespace Velmora.Platform.Tests.Rendering;

public sealed class BatchesTests
{
    private static List<(int Start, int End, ulong Mask)> Plan(int[] groups, ulong[] lights)
    {
        var batches = new List<(int, int, ulong)>();
        Batches.Plan(groups, lights, (a, b, m) => batches.Add((a, b, m)));
        return batches;
    }

    [Fact]
    public void Runs_of_one_group_become_one_batch_and_groups_never_mix()
    {
        // Masks within a run are or-ed: 1 | 2 | 1 = 3. The last 0 stays apart because only
        // neighbours join.
        var batches = Plan([0, 0, 0, 1, 1, 0], [0b1, 0b10, 0b1, 0, 0b100, 0]);
        Assert.Equal([(0, 3, 0b11UL), (3, 5, 0b100UL), (5, 6, 0UL)], batches);
    }

    [Fact]
    public void A_batch_splits_before_its_lamps_outgrow_the_shader()
    {
        // Ten cars in a row, each under its own two lamps: four cars share eight lamps, the fifth starts a new batch.
        var lights = Enumerable.Range(0, 10).Select(i => 0b11UL << (i * 2)).ToArray();
        var batches = Plan(new int[10], lights);
        Assert.Equal([(0, 4), (4, 8), (8, 10)], batches.Select(b => (b.Start, b.End)));
        Assert.All(batches, b => Assert.True(System.Numerics.BitOperations.PopCount(b.Mask) <= Light.MaxLocalLights));
    }

    [Fact]
    public void Huge_runs_are_cut_at_the_instance_limit()
    {
        var n = Batches.MaxInstances * 2 + 3;
        // All groups and masks are zero, so only the instance limit can cut here.
        var batches = Plan(new int[n], new ulong[n]);
        Assert.Equal([Batches.MaxInstances, Batches.MaxInstances, 3], batches.Select(b => b.End - b.Start));
    }
}
