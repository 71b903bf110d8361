using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>Where a sticker goes on a car: a panel on each flank (z from front to back, y from bottom to top) and the bonnet (z range, half width).</summary>
internal readonly record struct DecalAreas(float SideFront, float SideBack, float SideBottom, float SideTop, float BonnetFront, float BonnetBack, float BonnetHalfWidth);

/// <summary>
/// Everything that makes one of the twelve cars: its shapes, wheels, paint and physics figures, and a
/// <see cref="Details"/> step that adds lamps, grille, bumpers and the rest. Metres, kilograms.
/// </summary>
internal sealed class CarDesign
{
    public required string Name { get; init; }
    public required Color Paint { get; init; }
    public PaintFinish Finish { get; init; } = PaintFinish.Gloss;
    public required BodyShape Body { get; init; }
    public CabinShape? Cabin { get; init; }

    public required float Wheelbase { get; init; }
    public required float Track { get; init; }
    public required float WheelRadius { get; init; }
    public float TyreWidthFront { get; init; } = 0.2f;
    public float TyreWidthRear { get; init; } = 0.2f;

    public bool Whitewall { get; init; }

    /// <summary>Extra half track of the rear wheels (a wider rear for muscle and hypercars).</summary>
    public float RearTrackExtra { get; init; }

    public required float Mass { get; init; }
    public required RimDesign StockRim { get; init; }
    public required DecalAreas Decals { get; init; }

    /// <summary>The roof (or windscreen top) height, for the physics cabin box and the chase camera.</summary>
    public required float Height { get; init; }

    /// <summary>Where the headlight beam starts (right lamp; the light sits midway at x = 0).</summary>
    public required Vector3 HeadLamp { get; init; }

    public required Action<CarKit> Details { get; init; }

    public float Length => Body.FrontZ - Body.RearZ;

    /// <summary>Where the headlight beam starts: midway between the lamps, a little ahead of them.</summary>
    public Vector3 Beam => new(0f, HeadLamp.Y, HeadLamp.Z + 0.05f);

    /// <summary>The chase camera mount: behind and above the tail.</summary>
    public Vector3 CameraMount => new(0f, Height + 1.3f, Body.RearZ - 4.2f);

    /// <summary>What the chase camera looks at: a little ahead of the middle of the car.</summary>
    public Vector3 CameraTarget => new(0f, Height * 0.6f, (Body.FrontZ + Body.RearZ) / 2 + 0.8f);

    public Vector3 WheelCentre(bool front, bool left)
    {
        var half = Track / 2 + (front ? 0 : RearTrackExtra);
        return new Vector3(left ? -half : half, WheelRadius, front ? Wheelbase / 2 : -Wheelbase / 2);
    }
}
