using System.Numerics;

namespace Velmora.Game.Content.Cars;

/// <summary>What a patch of the cabin surface is made of.</summary>
internal enum CabinPart
{
    Glass,
    Body,
    Pillar,
}

/// <summary>
/// The glasshouse on top of a <see cref="BodyShape"/>, lofted along Z: at each station a trapezoid with rounded upper
/// corners standing on the body, from the windscreen foot <see cref="ZA"/> to the rear foot <see cref="ZC"/>. The roof
/// runs from <see cref="ZR1"/> to <see cref="ZR2"/>; ahead of it the top band is the windscreen, behind it the rear
/// window. The sides are glass between a sill strip and the roof rail, except at the B pillar and behind
/// <see cref="SideGlassEnd"/> (the C pillar). Metres.
/// </summary>
internal sealed class CabinShape
{
    private const int CornerSteps = 3;
    private const int RoofSteps = 4;

    public required float ZA { get; init; }
    public required float ZR1 { get; init; }
    public required float ZR2 { get; init; }
    public required float ZC { get; init; }
    public required float RoofFront { get; init; }
    public required float RoofRear { get; init; }

    /// <summary>Extra height in the middle of the roof.</summary>
    public float RoofBulge { get; init; } = 0.03f;

    /// <summary>Roof crown: how much higher the roof centre is than its edges.</summary>
    public float Crown { get; init; } = 0.04f;

    /// <summary>1 is a flat windscreen; above 1 it bows out.</summary>
    public float ScreenBow { get; init; } = 1.15f;

    /// <summary>1 is a straight rear window; above 1 a fastback that falls slowly first.</summary>
    public float RearBow { get; init; } = 1.2f;

    /// <summary>How far inside the body's top edge the cabin stands.</summary>
    public float Inset { get; init; } = 0.06f;

    /// <summary>Roof half width as a fraction of the cabin foot's half width (the side windows lean in).</summary>
    public float RoofNarrow { get; init; } = 0.82f;

    public float CornerRadius { get; init; } = 0.07f;
    public float SillHeight { get; init; } = 0.035f;

    /// <summary>Centre of the B pillar, or NaN for none.</summary>
    public float BPillar { get; init; } = float.NaN;
    public float BPillarWidth { get; init; } = 0.09f;

    /// <summary>Where the side glass ends towards the back; behind it the side is the C pillar.</summary>
    public required float SideGlassEnd { get; init; }

    /// <summary>Whether the top band behind the roof is glass (a rear window) or body (an engine cover).</summary>
    public bool RearGlass { get; init; } = true;

    /// <summary>Where the rear window ends towards the back (NaN: at the rear foot); behind it the top band is body.</summary>
    public float RearGlassFrom { get; init; } = float.NaN;

    /// <summary>Where the rear window starts behind the roof (NaN: at the roof's end).</summary>
    public float RearGlassTop { get; init; } = float.NaN;

    /// <summary>Pillars between the side windows in black trim rather than paint.</summary>
    public bool BlackPillars { get; init; }

    public float FootHalfWidth(BodyShape body, float z) => body.HalfWidth[z] * (1f - body.Tumble[z]) - Inset;

    /// <summary>
    /// Height of the cabin's foot: just under the body's top across the cabin's width, so a windscreen whose foot lies
    /// in a bonnet sunk between raised wings still meets the bonnet, and the sides start inside the wings.
    /// </summary>
    public float FootY(BodyShape body, float z)
    {
        var w = FootHalfWidth(body, z);
        var y = float.MaxValue;
        foreach (var f in (ReadOnlySpan<float>)[0f, 0.35f, 0.7f, 1f])
        {
            var sy = body.SurfaceY(z, w * f);
            if (!float.IsNaN(sy)) y = MathF.Min(y, sy);
        }
        return (y == float.MaxValue ? body.Top[z] : y) - 0.015f;
    }

    /// <summary>Height of the body's top at the cabin's side at <paramref name="z"/> (where mirrors sit).</summary>
    public float ShoulderY(BodyShape body, float z)
    {
        var y = body.SurfaceY(z, FootHalfWidth(body, z));
        return float.IsNaN(y) ? body.Top[z] : y;
    }

    /// <summary>Height of the roof centre line at <paramref name="z"/> (the foot at both ends).</summary>
    public float RoofY(BodyShape body, float z)
    {
        if (z >= ZR1)
        {
            var foot = FootY(body, ZA);
            var s = Math.Clamp((ZA - z) / (ZA - ZR1), 0f, 1f);
            return foot + (RoofFront - foot) * (1f - MathF.Pow(1f - s, ScreenBow));
        }
        if (z <= ZR2)
        {
            var foot = FootY(body, ZC);
            var s = Math.Clamp((ZR2 - z) / (ZR2 - ZC), 0f, 1f);
            return RoofRear + (foot - RoofRear) * MathF.Pow(s, RearBow);
        }
        var u = (ZR1 - z) / (ZR1 - ZR2);
        return RoofFront + (RoofRear - RoofFront) * u + RoofBulge * 4f * u * (1f - u);
    }

    /// <summary>The open section at <paramref name="z"/> from the left foot over the roof to the right foot, and how many points each band has.</summary>
    public Vector3[] Section(BodyShape body, float z)
    {
        var foot = FootY(body, z);
        var top = MathF.Max(RoofY(body, z), foot);
        var h = top - foot;
        var wf = FootHalfWidth(body, z);
        var wr = wf * RoofNarrow;
        var sill = MathF.Min(SillHeight, h * 0.3f);
        var r = MathF.Min(CornerRadius, MathF.Min(h * 0.45f, wr * 0.5f));
        var crown = MathF.Min(Crown, h * 0.3f);
        float SideX(float y) => h < 1e-5f ? wf : wf + (wr - wf) * (y - foot) / h;
        var edgeTop = top - crown;

        var right = new List<Vector2> { new(wf, foot), new(SideX(foot + sill), foot + sill) };
        var cornerStart = edgeTop - r;
        right.Add(new(SideX(cornerStart), cornerStart));
        for (var i = 1; i <= CornerSteps; i++)
        {
            var a = i / (float)CornerSteps * MathF.PI / 2f;
            right.Add(new(SideX(cornerStart) - r * (1f - MathF.Cos(a)), cornerStart + r * MathF.Sin(a)));
        }
        var roofEdge = right[^1].X;
        for (var i = 1; i <= RoofSteps; i++)
        {
            var x = roofEdge * (1f - i / (float)RoofSteps);
            var f = x / MathF.Max(roofEdge, 1e-4f);
            right.Add(new(x, edgeTop + crown * (1f - f * f)));
        }
        var ring = new Vector3[right.Count * 2 - 1];
        for (var i = 0; i < right.Count; i++)
        {
            ring[i] = new Vector3(-right[i].X, right[i].Y, z);
            ring[ring.Length - 1 - i] = new Vector3(right[i].X, right[i].Y, z);
        }
        return ring;
    }

    /// <summary>Points per half section: foot, sill, side to the corner, corner arc, roof to the centre.</summary>
    private static int HalfCount => 3 + CornerSteps + RoofSteps;

    private static string Band(int j)
    {
        // Quad j joins ring points j and j + 1; count its lower end from the nearer foot.
        var lo = j < HalfCount - 1 ? j : 2 * HalfCount - 3 - j;
        return lo switch
        {
            0 => "sill",
            1 => "side",
            < 2 + CornerSteps => "corner",
            _ => "roof",
        };
    }

    public List<float> Stations()
    {
        var zs = new List<float>();
        for (var z = ZC; z < ZA; z += 0.05f) zs.Add(z);
        zs.AddRange([ZA, ZR1, ZR2, SideGlassEnd]);
        if (!float.IsNaN(RearGlassFrom)) zs.Add(RearGlassFrom);
        if (!float.IsNaN(RearGlassTop)) zs.Add(RearGlassTop);
        if (!float.IsNaN(BPillar)) zs.AddRange([BPillar - BPillarWidth / 2, BPillar + BPillarWidth / 2]);
        zs.RemoveAll(z => z < ZC || z > ZA);
        zs.Sort();
        for (var i = zs.Count - 1; i > 0; i--)
            if (zs[i] - zs[i - 1] < 0.004f) zs.RemoveAt(i);
        return zs;
    }

    /// <summary>Lofts the cabin, sending each quad to the sculpt of its part.</summary>
    public void Loft(BodyShape body, Func<CabinPart, Sculpt> target)
    {
        var zs = Stations();
        var rings = zs.Select(z => Section(body, z)).ToList();
        foreach (var part in Enum.GetValues<CabinPart>()) target(part).NewGroup(32f);
        for (var i = 0; i + 1 < rings.Count; i++)
        {
            Vector3[] r0 = rings[i], r1 = rings[i + 1];
            var zm = (zs[i] + zs[i + 1]) * 0.5f;
            var inside = new Vector3(0, FootY(body, zm) - 0.2f, zm);
            for (var j = 0; j + 1 < r0.Length; j++)
            {
                var part = PartOf(Band(j), zm);
                target(part).QuadAway(r0[j], r1[j], r1[j + 1], r0[j + 1], inside,
                    new(j / (float)r0.Length, zs[i]), new(j / (float)r0.Length, zs[i + 1]), new((j + 1) / (float)r0.Length, zs[i + 1]), new((j + 1) / (float)r0.Length, zs[i]));
            }
        }
    }

    private CabinPart PartOf(string band, float z)
    {
        switch (band)
        {
            case "sill":
                return CabinPart.Body;
            case "corner":
                return CabinPart.Body;
            case "roof":
                if (z > ZR1) return CabinPart.Glass;
                if (z < ZR2)
                    return RearGlass && (float.IsNaN(RearGlassFrom) || z > RearGlassFrom) && (float.IsNaN(RearGlassTop) || z < RearGlassTop) ? CabinPart.Glass : CabinPart.Body;
                return CabinPart.Body;
            default:
                if (z < SideGlassEnd) return CabinPart.Body;
                if (!float.IsNaN(BPillar) && MathF.Abs(z - BPillar) < BPillarWidth / 2) return BlackPillars ? CabinPart.Pillar : CabinPart.Body;
                return CabinPart.Glass;
        }
    }
}
