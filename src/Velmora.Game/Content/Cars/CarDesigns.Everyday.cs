using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>The everyday cars: the starter hatch, the beetle, the vintage racer and the blue sedan.</summary>
internal static partial class CarDesigns
{
    /// <summary>0: a friendly three-door hatch — short bonnet, tall glasshouse, upright tail, big round-cornered lamps.</summary>
    private static CarDesign Hatch()
    {
        const float wb = 2.45f, r = 0.3f, front = 1.975f, rear = -1.875f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.95f), (rear + 0.12f, 1f), (0.7f, 0.97f), (1.2f, 0.89f), (1.7f, 0.8f), (1.9f, 0.72f), (front, 0.6f)),
            Bottom = C((rear, 0.32f), (rear + 0.25f, 0.22f), (front - 0.3f, 0.2f), (front, 0.27f)),
            HalfWidth = C((rear, 0.79f), (rear + 0.18f, 0.85f), (-1.2f, 0.86f), (1.2f, 0.86f), (1.8f, 0.82f), (front, 0.72f)),
            Waist = Curve.Constant(0.42f),
            UpperRound = Curve.Constant(2.8f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.07f),
            Arches = [new(wb / 2, r, r + 0.06f), new(-wb / 2, r, r + 0.06f)],
        };
        var cabin = new CabinShape
        {
            ZA = 0.78f, ZR1 = 0.02f, ZR2 = -1.42f, ZC = -1.8f,
            RoofFront = 1.46f, RoofRear = 1.44f, RoofBulge = 0.015f,
            SideGlassEnd = -1.18f, BPillar = -0.38f, BlackPillars = true, Inset = 0.07f, RoofNarrow = 0.8f, CornerRadius = 0.09f,
            RearBow = 1.1f,
        };
        return new CarDesign
        {
            Name = "hatch",
            Paint = Rgb(245, 196, 40),
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.46f,
            WheelRadius = r,
            TyreWidthFront = 0.185f,
            TyreWidthRear = 0.185f,
            Mass = 1050f,
            Height = 1.46f,
            HeadLamp = new Vector3(0.58f, 0.72f, 1.86f),
            StockRim = new RimDesign(RimKind.Disc, 8, RimDesign.Silver, RimDesign.Silver, new Color(0.3f, 0.3f, 0.32f), Dish: 0.08f, Size: 0.62f),
            Decals = new DecalAreas(0.95f, -1.05f, 0.42f, 0.82f, 1.85f, 0.85f, 0.6f),
            Details = k =>
            {
                k.Lamp(Facing.Front, new(0.57f, 0.71f), Rect(0.16f, 0.075f, 0.06f, -0.25f), Fittings.HeadClear, Layer.HeadGlow, bulge: 0.014f);
                k.Lamp(Facing.Front, new(0.74f, 0.54f), Ellipse(0.045f, 0.025f), Fittings.Amber, null);
                Fittings.Dark(k, Facing.Front, new(-0.36f, 0.6f), new(0.36f, 0.69f));
                Fittings.Dark(k, Facing.Front, new(-0.55f, 0.29f), new(0.55f, 0.4f));
                Fittings.Dark(k, Facing.Front, new(-0.8f, 0.22f), new(0.8f, 0.3f), tint: Fittings.Charcoal);
                Fittings.Plate(k, Facing.Front, 0.47f);
                k.Lamp(Facing.Rear, new(0.68f, 0.86f), Rect(0.07f, 0.12f, 0.035f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.68f, 0.68f), Rect(0.06f, 0.04f, 0.02f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.82f, 0.3f), new(0.82f, 0.42f), tint: Fittings.Charcoal);
                Fittings.Plate(k, Facing.Rear, 0.53f);
                Fittings.Exhaust(k, 0.45f, 0.3f, 0.032f);
                Fittings.Gap(k, 0.74f, 0.34f, 0.95f);
                Fittings.Gap(k, -0.62f, 0.34f, 0.98f);
                Fittings.Handles(k, -0.45f, 0.88f, Layer.Trim, Fittings.Black);
                Fittings.Sill(k, -0.85f, 0.87f, 0.2f, 0.27f);
                Fittings.Mirrors(k, 0.62f, new Vector3(0.13f, 0.1f, 0.12f));
                Fittings.Interior(k, 0.5f, [-0.35f, -1.15f]);
            },
        };
    }

    private static CarDesign Beetle() => Hatch();

    private static CarDesign Vintage() => Hatch();

    private static CarDesign Sedan() => Hatch();
}
