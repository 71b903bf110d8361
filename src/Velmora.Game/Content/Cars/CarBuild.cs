/*
 * Turns a CarDesign into the meshes and measurements its models share. Make is the way in: it runs
 * body, cabin, details and decals through one CarKit, then turns the filled sculpts into meshes
 * while growing a box around them and the wheels. That box, with the body and cabin curves, gives
 * the CarDimensions. Geometry must be finished before the meshing loop, since later additions
 * would reach neither mesh nor box.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Cars;

/// <summary>The meshes and measured figures of one car design, made once and shared by all its models.</summary>
internal sealed class CarBuild
{
    /// <summary>
    /// Indexed by the numeric value of Layer, so those values must run from 0 without gaps.
    /// </summary>
    private readonly Mesh?[] layers;

    private CarBuild(CarDesign design, Mesh?[] layers, Mesh tyreFront, Mesh tyreRear, CarDimensions dims)
    {
        Design = design;
        this.layers = layers;
        TyreFront = tyreFront;
        TyreRear = tyreRear;
        Dimensions = dims;
    }

    public CarDesign Design { get; }
    public Mesh TyreFront { get; }
    public Mesh TyreRear { get; }
    public CarDimensions Dimensions { get; }

    /// <summary>The mesh of a layer, or null when the design put nothing in it.</summary>
    public Mesh? Layer(Layer layer) => layers[(int)layer];

    public static CarBuild Make(int carIndex, CarDesign d)
    {
        var kit = new CarKit(d);
        var under = kit[Cars.Layer.Trim];
        under.Tint = new Color(0.05f, 0.05f, 0.055f);
        d.Body.Loft(kit[Cars.Layer.Body], under);
        if (d.Cabin is { } cabin)
        {
            // This is the sculpt held in under; its tint stays set until changed, so the pillars
            // get this shade and white is restored before Details runs.
            kit[Cars.Layer.Trim].Tint = new Color(0.04f, 0.04f, 0.045f);
            cabin.Loft(d.Body, part => part switch
            {
                CabinPart.Glass => kit[Cars.Layer.Glass],
                CabinPart.Pillar => kit[Cars.Layer.Trim],
                _ => kit[Cars.Layer.Body],
            });
        }
        under.Tint = Color.White;
        d.Details(kit);
        Decals(kit, d.Decals);

        var names = Enum.GetValues<Layer>();
        var meshes = new Mesh?[names.Length];
        var size = Bounds.Empty;
        foreach (var l in names)
        {
            var s = kit[l];
            // An empty layer keeps its null entry and adds nothing to the box.
            if (s.TriangleCount == 0) continue;
            meshes[(int)l] = s.ToMesh($"{d.Name} {l.ToString().ToLowerInvariant()}");
            size = size.Encapsulate(s.Bounds);
        }
        foreach (var front in (ReadOnlySpan<bool>)[true, false])
        {
            var c = d.WheelCentre(front, left: false);
            var w = front ? d.TyreWidthFront : d.TyreWidthRear;
            // Wheels belong to no layer, so two opposite corners are added by hand. The hatch's
            // front pair gives (0.8225, 0.6, 1.525) and (-0.8225, 0, 0.925), which also takes the
            // box down to the ground.
            size = size.Encapsulate(c + new Vector3(w / 2, d.WheelRadius, d.WheelRadius));
            size = size.Encapsulate(new Vector3(-c.X - w / 2, 0, c.Z - d.WheelRadius));
        }

        var belt = d.Body.Top[0f];
        var bottom = d.Body.Bottom[0f] + 0.02f;
        // Height comes from the body at z = 0, not from the box, which includes roof and wheels.
        var chassis = new Vector3(size.Size.X * 0.94f, belt - bottom, size.Size.Z * 0.96f);
        var chassisCentre = new Vector3(0f, (belt + bottom) / 2f, size.Center.Z);
        Vector3 cabinSize, cabinCentre;
        if (d.Cabin is { } cab)
        {
            var foot = cab.FootY(d.Body, (cab.ZR1 + cab.ZR2) / 2);
            var top = MathF.Max(cab.RoofFront, cab.RoofRear) - 0.03f;
            // Half width times 1.8 is 90% of the full foot width. The hatch's 2.62 m cabin gives a
            // box 2.096 m long.
            cabinSize = new Vector3(cab.FootHalfWidth(d.Body, 0f) * 1.8f, top - foot, (cab.ZA - cab.ZC) * 0.8f);
            cabinCentre = new Vector3(0f, (top + foot) / 2f, (cab.ZA + cab.ZC) / 2f);
        }
        else
        {
            // An open car: the box covers the windscreen and the heads above the cockpit.
            cabinSize = new Vector3(chassis.X * 0.6f, 0.3f, 1.2f);
            // Half the 0.3 height puts the box's underside exactly on the belt.
            cabinCentre = new Vector3(0f, belt + 0.15f, -0.5f);
        }
        var dims = new CarDimensions(
            carIndex, d.Name, size.Size.Z, size.Size.X, size.Max.Y,
            d.Wheelbase, d.Track, d.WheelRadius, d.TyreWidthFront, d.TyreWidthRear, d.Mass,
            chassis, chassisCentre, cabinSize, cabinCentre,
            new Vector3(0f, MathF.Min(0.4f, d.WheelRadius + 0.08f), 0.05f));

        var tyreFront = Wheels.Tyre(d.WheelRadius, d.TyreWidthFront, d.Whitewall);
        var tyreRear = Wheels.Tyre(d.WheelRadius, d.TyreWidthRear, d.Whitewall);
        return new CarBuild(d, meshes, tyreFront, tyreRear, dims);
    }

    /// <summary>The sticker areas: a panel hugging each flank and one on the bonnet, mapped to the sticker picture's panels.</summary>
    private static void Decals(CarKit kit, DecalAreas a)
    {
        var (lmin, lmax) = Stickers.LeftPanel;
        var (rmin, rmax) = Stickers.RightPanel;
        var (bmin, bmax) = Stickers.BonnetPanel;
        var sideMin = new Vector2(a.SideBack, a.SideBottom);
        var sideMax = new Vector2(a.SideFront, a.SideTop);
        // Only the panel's Y range is used; u spans the whole picture, with the front end at 0. V
        // is flipped, so the patch's bottom edge takes lmax.Y.
        kit.Patch(Cars.Layer.Decal, Facing.Left, sideMin, sideMax, 28, 6, 0.004f, f => new Vector2(1 - f.X, lmax.Y - f.Y * (lmax.Y - lmin.Y)));
        kit.Patch(Cars.Layer.Decal, Facing.Right, sideMin, sideMax, 28, 6, 0.004f, f => new Vector2(1 - f.X, rmax.Y - f.Y * (rmax.Y - rmin.Y)));
        kit.Patch(Cars.Layer.Decal, Facing.Top, new Vector2(-a.BonnetHalfWidth, a.BonnetBack), new Vector2(a.BonnetHalfWidth, a.BonnetFront), 12, 12, 0.004f,
            f => new Vector2(f.X, bmin.Y + (1 - f.Y) * (bmax.Y - bmin.Y)));
    }
}
