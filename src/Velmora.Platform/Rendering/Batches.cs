using System.Numerics;

namespace Velmora.Platform.Rendering;

/// <summary>
/// Cuts a sorted draw list into instanced batches: a run of draws of one group (same mesh, material and state) becomes
/// one draw call as long as the local lights of its members, together, still fit the shader's eight. Draw calls are
/// what a frame costs on a software GL (tens of microseconds each), so this matters more than anything else there.
/// </summary>
internal static class Batches
{
    public const int MaxInstances = 512;

    /// <summary>Calls <paramref name="emit"/>(start, end, union of light masks) for each batch of <paramref name="groups"/>/<paramref name="lights"/>.</summary>
    public static void Plan(ReadOnlySpan<int> groups, ReadOnlySpan<ulong> lights, Action<int, int, ulong> emit)
    {
        var i = 0;
        while (i < groups.Length)
        {
            var mask = lights[i];
            var j = i + 1;
            while (j < groups.Length && j - i < MaxInstances && groups[j] == groups[i]
                   && BitOperations.PopCount(mask | lights[j]) <= Light.MaxLocalLights)
            {
                mask |= lights[j];
                j++;
            }
            emit(i, j, mask);
            i = j;
        }
    }
}
