/*
 * Defines eight cars, each as a set of numbers plus a routine that adds its details. Each method
 * fixes the wheelbase, wheel radius and the z of nose and tail, fills a BodyShape and a
 * CabinShape, and returns a new CarDesign that joins them to the mass, rims, decal areas and a
 * Details callback. Nothing is drawn while a method runs: the callback does its work only when it
 * is invoked with a kit k. In all of them x runs across the car with 0 in the middle, y is height
 * and z points forward, so noses are positive and tails negative. Many detail positions are typed
 * by hand to suit the curves above them, so a change of shape means checking the details too.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>The muscle cars, the grand tourer and the supercars.</summary>
internal static partial class CarDesigns
{
    /// <summary>4: the purple modern muscle car — long flat bonnet with a scoop, chopped roof, full-width grille with four lamps, wide haunches.</summary>
    private static CarDesign Muscle()
    {
        // These are constants, so the Details callback can use front without capturing anything.
        // Curve points written as offsets, such as rear + 0.14f, move with the ends, while plain
        // numbers such as 2.38 stay put. Each list runs from tail to nose with rising z, so front
        // has to stay above 2.38 to keep that order.
        const float wb = 2.95f, r = 0.355f, front = 2.4f, rear = -2.3f;
        // The haunches sit close to half the wheelbase, 2.95 / 2 = 1.475: HalfWidth peaks at 0.965
        // at z = -1.5 and 0.955 at z = 1.5, with 0.945 between them. Those points are plain
        // numbers, so a new wb reaches Wells but leaves the wide spots where they are.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.9f), (rear + 0.06f, 1.0f), (rear + 0.14f, 1.02f), (-1.6f, 0.99f), (0.6f, 1.0f), (1.5f, 0.97f), (2.3f, 0.93f), (2.38f, 0.9f), (front, 0.84f)),
            Bottom = C((rear, 0.36f), (rear + 0.3f, 0.22f), (front - 0.4f, 0.18f), (front - 0.1f, 0.16f), (front, 0.2f)),
            HalfWidth = C((rear, 0.9f), (rear + 0.1f, 0.94f), (-1.5f, 0.965f), (-0.6f, 0.945f), (0.8f, 0.95f), (1.5f, 0.955f), (2.2f, 0.93f), (front, 0.88f)),
            Waist = Curve.Constant(0.55f),
            UpperRound = Curve.Constant(5f),
            LowerRound = Curve.Constant(5f),
            Tumble = Curve.Constant(0.05f),
            Arches = Wells(wb, r, 0.06f, 1.62f, 0.245f, 0.275f, 0.01f),
        };
        // The z values fall from ZA through ZR1 and ZR2 to ZC, here 0.62, -0.15, -0.95, -1.62, and
        // the cabins of all eight cars keep that order. SideGlassEnd likewise lies between ZR1 and
        // ZC in each of them.
        var cabin = new CabinShape
        {
            ZA = 0.62f, ZR1 = -0.15f, ZR2 = -0.95f, ZC = -1.62f,
            RoofFront = 1.34f, RoofRear = 1.33f, RoofBulge = 0.01f, Crown = 0.03f,
            SideGlassEnd = -0.98f, Inset = 0.1f, RoofNarrow = 0.76f, CornerRadius = 0.06f, ScreenBow = 1.05f, RearBow = 1.1f,
        };
        // Track, both tyre widths and RearTrackExtra repeat the last four numbers passed to Wells
        // (1.62, 0.245, 0.275, 0.01), and Height repeats RoofFront. Nothing links the copies, so
        // change them together, or the wheels stop matching the arches made for them. The same
        // pairs exist in every design below.
        return new CarDesign
        {
            Name = "muscle",
            Paint = Rgb(96, 30, 156),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.62f,
            WheelRadius = r,
            TyreWidthFront = 0.245f,
            TyreWidthRear = 0.275f,
            RearTrackExtra = 0.01f,
            Mass = 1900f,
            Height = 1.34f,
            HeadLamp = new Vector3(0.62f, 0.72f, 2.4f),
            StockRim = new RimDesign(RimKind.TwinSpokes, 5, RimDesign.Gunmetal, RimDesign.Gunmetal, RimDesign.Satin, Dish: 0.08f, Size: 0.72f, SpokeWidth: 0.3f),
            Decals = new DecalAreas(0.95f, -1.05f, 0.45f, 0.86f, 2.3f, 0.8f, 0.7f),
            Details = k =>
            {
                // The panel runs nearly the full width of the nose, so nu: 12 divides it more
                // finely across and lets it follow the bowed front. The other car-wide dark panels
                // pass the same value; the short ones leave it out.
                Fittings.Dark(k, Facing.Front, new(-0.8f, 0.55f), new(0.8f, 0.87f), nu: 12);
                // Each pair is a lamp's x and radius, the outer lamp being larger. With the ring
                // of 0.012 added, the outer lamp reaches in to 0.66 - 0.087 = 0.573 and the inner
                // one out to 0.47 + 0.072 = 0.542, so the rings stay 0.031 apart.
                foreach (var (x, size) in new[] { (0.66f, 0.075f), (0.47f, 0.06f) })
                {
                    // The grey disc is 0.012 larger in radius than the glass and is lifted less,
                    // 0.008 against 0.016. The glass therefore stands in front and the disc shows
                    // only as a rim. Passing null gives the rim no glow layer.
                    k.Lamp(Facing.Front, new(x, 0.72f), Ellipse(size + 0.012f, size + 0.012f), new Color(0.45f, 0.45f, 0.48f), null, lift: 0.008f, bulge: 0f);
                    k.Lamp(Facing.Front, new(x, 0.72f), Ellipse(size, size), Fittings.HeadClear, Layer.HeadGlow, lift: 0.016f, bulge: 0.012f);
                }
                // The bars stop at x = 0.3, short of the inner lamp rings, which begin at 0.47 -
                // 0.072 = 0.398. Widening the bars past that point would run them behind the
                // lamps.
                Fittings.GrilleBars(k, new(-0.3f, 0.58f), new(0.3f, 0.84f), 4, Layer.Trim, Fittings.Charcoal);
                Fittings.Dark(k, Facing.Front, new(-0.85f, 0.2f), new(0.85f, 0.44f), nu: 12);
                // Box takes its centre and full size. This lip is 0.16 deep around front - 0.05,
                // so it spans z = 2.27 to 2.43 and sticks out 0.03 ahead of the nose.
                k.Box(Layer.Trim, new Vector3(0, 0.17f, front - 0.05f), new Vector3(1.7f, 0.03f, 0.16f), 0.01f, tint: Fittings.Black);
                Fittings.Plate(k, Facing.Front, 0.48f, 0.24f, 0.055f);
                Fittings.Scoop(k, 1.75f, 0.95f, 0.3f, 0.09f);
                // The small pin has a typed height rather than one read from the body. It fits
                // because Top falls from 0.97 to 0.93 between z = 1.5 and 2.3, which puts the
                // bonnet slightly below the pin's base of 0.95 at z = 2.2; move the pin if that
                // curve changes.
                k.Rod(Layer.Chrome, new Vector3(0.62f, 0.95f, 2.2f), new Vector3(0.62f, 0.99f, 2.2f), 0.018f, mirror: true);

                // Rect takes half sizes, so the lamp covers x = 0.05 to 0.79 and leaves a gap of
                // 0.1 between it and its twin on the other side. Its lower edge is at 0.82, which
                // clears the reversing lamp below, whose top is at 0.76 + 0.025 = 0.785.
                k.Lamp(Facing.Rear, new(0.42f, 0.87f), Rect(0.37f, 0.05f, 0.02f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.16f, 0.76f), Rect(0.08f, 0.025f, 0.01f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.82f, 0.22f), new(0.82f, 0.42f), tint: Fittings.Charcoal, nu: 12);
                Fittings.Plate(k, Facing.Rear, 0.62f, 0.24f, 0.055f);
                // Two mirrored calls give four pipes, at x = ±0.5 and ±0.63. The spacing of 0.13
                // is more than twice the 0.045 size, so neighbours do not touch.
                Fittings.Exhaust(k, 0.5f, 0.3f, 0.045f, mirror: true);
                Fittings.Exhaust(k, 0.63f, 0.3f, 0.045f, mirror: true);
                Fittings.Gap(k, 0.6f, 0.3f, 0.98f);
                Fittings.Gap(k, -0.88f, 0.38f, 0.99f);
                Fittings.Handles(k, -0.68f, 0.9f);
                Fittings.Sill(k, -1.0f, 1.0f, 0.2f, 0.28f);
                Fittings.Mirrors(k, 0.45f, new Vector3(0.15f, 0.1f, 0.14f));
                Fittings.Interior(k, 0.35f, [-0.5f, -1.25f]);
            },
        };
    }

    /// <summary>5: the black old-school muscle car — long bonnet with a bulge, fastback roof, full-width grille and tail lamps, chrome bumpers.</summary>
    private static CarDesign OldMuscle()
    {
        // As a check on the literals below, half of wb is 1.45, and HalfWidth peaks at exactly z =
        // -1.45 and 1.45. If wb changes, move those two points by hand as well.
        const float wb = 2.9f, r = 0.34f, front = 2.38f, rear = -2.27f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.92f), (rear + 0.06f, 1.0f), (rear + 0.12f, 1.02f), (-1.7f, 1.0f), (0.5f, 0.97f), (2.2f, 0.94f), (2.33f, 0.9f), (front, 0.82f)),
            Bottom = C((rear, 0.38f), (rear + 0.35f, 0.24f), (front - 0.4f, 0.22f), (front, 0.3f)),
            HalfWidth = C((rear, 0.88f), (rear + 0.12f, 0.93f), (-1.45f, 0.95f), (-0.4f, 0.915f), (0.9f, 0.93f), (1.45f, 0.94f), (2.2f, 0.92f), (front, 0.88f)),
            Waist = Curve.Constant(0.5f),
            UpperRound = Curve.Constant(4f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.06f),
            Arches = Wells(wb, r, 0.07f, 1.55f, 0.215f, 0.245f, 0.01f),
        };
        // ZC is -1.95 against -1.62 on the modern muscle car, while ZR2 is further forward. The
        // stretch from ZR2 to ZC grows from 0.67 to 1.13, and that long slope makes the fastback.
        var cabin = new CabinShape
        {
            ZA = 0.5f, ZR1 = -0.28f, ZR2 = -0.82f, ZC = -1.95f,
            RoofFront = 1.35f, RoofRear = 1.34f, Crown = 0.03f, RoofBulge = 0.01f,
            SideGlassEnd = -0.95f, RearBow = 1.35f, RoofNarrow = 0.78f, Inset = 0.09f, CornerRadius = 0.06f, ScreenBow = 1.05f,
        };
        return new CarDesign
        {
            Name = "old muscle",
            Paint = Rgb(26, 26, 30),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.55f,
            WheelRadius = r,
            TyreWidthFront = 0.215f,
            TyreWidthRear = 0.245f,
            RearTrackExtra = 0.01f,
            Mass = 1700f,
            Height = 1.35f,
            HeadLamp = new Vector3(0.62f, 0.68f, 2.38f),
            StockRim = new RimDesign(RimKind.Spokes, 5, RimDesign.Chrome, RimDesign.Chrome, RimDesign.Chrome, Dish: 0.22f, Size: 0.62f, SpokeWidth: 0.42f, Shininess: 110f, Specular: 1f),
            Decals = new DecalAreas(0.9f, -1.0f, 0.42f, 0.85f, 2.25f, 0.75f, 0.68f),
            Details = k =>
            {
                Fittings.Dark(k, Facing.Front, new(-0.8f, 0.5f), new(0.8f, 0.82f), nu: 12);
                // These bars cross the whole grille, unlike those of the modern muscle car, so
                // they pass behind the lamps. The lamps depend on their lift, 0.012 for the rim
                // and 0.02 for the glass, to stand in front of them.
                Fittings.GrilleBars(k, new(-0.8f, 0.52f), new(0.8f, 0.8f), 6, Layer.Trim, Fittings.Charcoal);
                // Both lamps share one size, so the loop needs only x. The rims have a radius of
                // 0.082 and their centres are 0.19 apart, which leaves 0.026 between them; the
                // glass of 0.068 leaves a rim 0.014 wide.
                foreach (var x in (ReadOnlySpan<float>)[0.66f, 0.47f])
                {
                    k.Lamp(Facing.Front, new(x, 0.67f), Ellipse(0.082f, 0.082f), Color.White, null, lift: 0.012f, bulge: 0.004f);
                    k.Lamp(Facing.Front, new(x, 0.67f), Ellipse(0.068f, 0.068f), Fittings.HeadClear, Layer.HeadGlow, lift: 0.02f, bulge: 0.012f);
                }
                // One loop makes both bumpers, with dir turning the wrapped ends towards the
                // middle of the car. In front, z = 2.42 puts the middle points at 2.42 - 0.04 =
                // 2.38, level with the nose, and the ends at 2.10. At the rear, z = -2.31 gives
                // -2.27 and -1.99. The points run from left to right in both cases.
                foreach (var (z, dir, y) in new[] { (front + 0.04f, 1f, 0.42f), (rear - 0.04f, -1f, 0.44f) })
                    Fittings.Blade(k, Layer.Chrome, [new(-0.88f, y, z - dir * 0.32f), new(-0.8f, y, z - dir * 0.04f), new(0.8f, y, z - dir * 0.04f), new(0.88f, y, z - dir * 0.32f)], 0.05f, 0.03f);
                Fittings.Plate(k, Facing.Front, 0.3f, 0.22f, 0.05f);
                Fittings.Scoop(k, 1.9f, 1.3f, 0.38f, 0.05f, mouth: false);

                // The lamp is centred on x = 0 and already spans -0.82 to 0.82, so mirroring is
                // turned off; a mirrored copy would lie exactly on top of it.
                k.Lamp(Facing.Rear, new(0f, 0.8f), Rect(0.82f, 0.07f, 0.02f), Fittings.TailRed, Layer.BrakeGlow, mirror: false);
                // A grey plate, lifted 0.026 to stand in front of the red bar, makes the single
                // lamp read as two. It is 0.05 high on each side of the centre against 0.07 for
                // the lamp, so a red strip of 0.02 remains above and below it. It has no glow
                // layer and so does not light up with the brakes.
                k.Lamp(Facing.Rear, new(0f, 0.8f), Rect(0.12f, 0.05f, 0.01f), new Color(0.7f, 0.7f, 0.72f), null, lift: 0.026f, bulge: 0f, mirror: false);
                k.Lamp(Facing.Rear, new(0.55f, 0.34f), Rect(0.07f, 0.025f, 0.01f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Plate(k, Facing.Rear, 0.6f, 0.22f, 0.05f);
                Fittings.Exhaust(k, 0.55f, 0.27f, 0.04f, mirror: true);
                Fittings.Gap(k, 0.5f, 0.34f, 0.97f);
                Fittings.Gap(k, -0.95f, 0.42f, 0.99f);
                Fittings.Handles(k, -0.78f, 0.9f);
                // A chrome line under the side glass.
                if (k.Design.Cabin is { } cab)
                {
                    var line = new List<Vector3>();
                    // Walks rearwards in steps of 0.15 from ZA - 0.05 = 0.45. The last point is
                    // -1.65, since the next step, -1.80, fails the test, so the line has 15 points
                    // and ends before ZC at -1.95. Each point sits 0.012 outside and 0.02 above
                    // the foot of the cabin so that the bar is not buried in the body.
                    for (var z = cab.ZA - 0.05f; z > -1.75f; z -= 0.15f)
                        line.Add(new Vector3(cab.FootHalfWidth(k.Body, z) + 0.012f, cab.FootY(k.Body, z) + 0.02f, z));
                    // The list holds points for positive x only; mirror: true supplies the other
                    // side.
                    Fittings.Bar(k, Layer.Chrome, [.. line], 0.008f, mirror: true);
                }
                Fittings.Mirrors(k, 0.36f, new Vector3(0.1f, 0.08f, 0.1f));
                Fittings.Interior(k, 0.25f, [-0.6f, -1.3f]);
            },
        };
    }

    /// <summary>6: the blue Danish hypercar — very low and wide, a teardrop cabin far forward, raised wings, big side intakes.</summary>
    private static CarDesign DanishHyper()
    {
        // Half of wb is 1.36, and Top, Valley and HalfWidth each have points at exactly z = -1.36
        // and 1.36. They are literals, so a new wheelbase needs all three curves edited.
        const float wb = 2.72f, r = 0.35f, front = 2.41f, rear = -2.09f;
        // The raised wings come from two curves together. Over the axles Top rises locally, to
        // 0.98 at the rear and 0.88 in front, and at the same z Valley is at its largest, 0.08 and
        // 0.12. Changing one without the other flattens the effect or deepens it.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.9f), (rear + 0.08f, 0.96f), (-1.36f, 0.98f), (-0.6f, 0.9f), (0.9f, 0.86f), (1.36f, 0.88f), (1.9f, 0.77f), (2.25f, 0.6f), (front, 0.48f)),
            Valley = C((rear, 0.02f), (-1.7f, 0.04f), (-1.36f, 0.08f), (-0.8f, 0.04f), (0.9f, 0.06f), (1.36f, 0.12f), (2.0f, 0.1f), (front, 0.04f)),
            Bottom = C((rear, 0.3f), (rear + 0.3f, 0.14f), (front - 0.4f, 0.12f), (front, 0.16f)),
            HalfWidth = C((rear, 0.95f), (rear + 0.12f, 1.0f), (-1.36f, 1.025f), (-0.5f, 0.965f), (0.6f, 0.975f), (1.36f, 1.0f), (2.1f, 0.95f), (front, 0.82f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(2.6f),
            LowerRound = Curve.Constant(4f),
            Tumble = Curve.Constant(0.16f),
            Arches = Wells(wb, r, 0.04f, 1.68f, 0.265f, 0.315f, 0.01f),
        };
        // RearGlassFrom appears here and not on the muscle cars. Where it is set, in this and the
        // four cars with engine decks below that use it, it lies between ZR2 and ZC; here -0.95 is
        // between -0.5 and -1.8.
        var cabin = new CabinShape
        {
            ZA = 1.05f, ZR1 = 0.25f, ZR2 = -0.5f, ZC = -1.8f,
            RoofFront = 1.12f, RoofRear = 1.1f, Crown = 0.04f, RoofBulge = 0.02f,
            RearGlassFrom = -0.95f, SideGlassEnd = -0.55f, RoofNarrow = 0.62f, CornerRadius = 0.1f, ScreenBow = 1.3f, RearBow = 1.5f, Inset = 0.16f,
        };
        return new CarDesign
        {
            Name = "danish hypercar",
            Paint = Rgb(22, 72, 196),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.68f,
            WheelRadius = r,
            TyreWidthFront = 0.265f,
            TyreWidthRear = 0.315f,
            RearTrackExtra = 0.01f,
            Mass = 1400f,
            Height = 1.12f,
            HeadLamp = new Vector3(0.68f, 0.62f, 2.25f),
            StockRim = new RimDesign(RimKind.Spokes, 14, RimDesign.Gunmetal, RimDesign.Silver, RimDesign.Gunmetal, Dish: 0.06f, Size: 0.74f, SpokeWidth: 0.12f),
            Decals = new DecalAreas(1.0f, -0.5f, 0.3f, 0.66f, 2.2f, 1.15f, 0.5f),
            Details = k =>
            {
                Fittings.HeadLamp(k, Facing.Front, new(0.68f, 0.6f), Rect(0.15f, 0.038f, 0.02f, -0.6f));
                // This intake straddles the centre line, covering x = -0.5 to 0.5, so it is not
                // mirrored. The side intakes in the next call start at 0.69 - 0.08 = 0.61 and
                // leave a strip of bodywork between.
                Fittings.Intake(k, Facing.Front, new(0f, 0.31f), Rect(0.5f, 0.1f, 0.06f), mirror: false);
                Fittings.Intake(k, Facing.Front, new(0.69f, 0.3f), Rect(0.08f, 0.08f, 0.04f));
                k.Box(Layer.Trim, new Vector3(0, 0.13f, front - 0.02f), new Vector3(1.5f, 0.025f, 0.14f), 0.01f, tint: Fittings.Black);
                // For the side faces the first coordinate is z, not x. The opening covers z =
                // -0.89 to -0.59, which fits between the panel gap at -0.5 and the front of the
                // rear wheel at about -1.36 + 0.35 = -1.01.
                Fittings.Intake(k, Facing.Right, new(-0.74f, 0.51f), Rect(0.15f, 0.17f, 0.08f));
                Fittings.Dark(k, Facing.Top, new(-0.3f, -1.7f), new(0.3f, -1.1f), 0.005f, tint: Fittings.Charcoal);
                // For the top face the pair is x then z. The five slats are 0.04 deep and start
                // 0.12 apart, from z = -1.68 to a last one ending at -1.16, inside the charcoal
                // panel from -1.7 to -1.1. Their larger offset, 0.008 against 0.005, keeps them in
                // front of that panel.
                for (var i = 0; i < 5; i++)
                    Fittings.Dark(k, Facing.Top, new(-0.28f, -1.68f + i * 0.12f), new(0.28f, -1.64f + i * 0.12f), 0.008f, tint: Fittings.Black);
                k.Lamp(Facing.Rear, new(0.5f, 0.84f), Rect(0.42f, 0.025f, 0.012f), Fittings.TailRed, Layer.BrakeGlow);
                // The tail lamps cover x = 0.08 to 0.92 on each side, which leaves a slot 0.16
                // wide. This single centred lamp, 0.1 wide, fits into it, so widening either lamp
                // soon makes them overlap.
                k.Lamp(Facing.Rear, new(0f, 0.84f), Rect(0.05f, 0.025f, 0.01f), Fittings.ReverseClear, Layer.ReverseGlow, mirror: false);
                Fittings.Dark(k, Facing.Rear, new(-0.85f, 0.15f), new(0.85f, 0.42f), nu: 12);
                // Six upright fins stand at x = -0.6 to 0.6, evenly about the centre because 5 ×
                // 0.24 = 1.2. A change to the count or the spacing needs a new start value to stay
                // symmetrical. Their depth of 0.3 lets them reach 0.03 behind the tail.
                for (var i = 0; i < 6; i++)
                    k.Box(Layer.Trim, new Vector3(-0.6f + i * 0.24f, 0.24f, rear + 0.12f), new Vector3(0.02f, 0.16f, 0.3f), tint: Fittings.Charcoal);
                Fittings.Exhaust(k, 0.12f, 0.5f, 0.045f, mirror: true);
                Fittings.Plate(k, Facing.Rear, 0.62f, 0.2f, 0.05f);
                Fittings.Gap(k, 1.0f, 0.3f, 0.8f);
                Fittings.Gap(k, -0.5f, 0.3f, 0.9f);
                Fittings.Mirrors(k, 0.88f, new Vector3(0.15f, 0.07f, 0.12f), 0.1f);
                Fittings.Interior(k, 0.75f, [-0.2f], seatHalfSpread: 0.34f, seatHeight: 0.3f);
            },
        };
    }

    /// <summary>7: the black German GT — a very long bonnet, cabin far back, fastback with a ducktail, an upright slatted grille.</summary>
    private static CarDesign GermanGt()
    {
        // Half of wb is 1.375, the z at which Top, Valley and HalfWidth have their axle points.
        // Valley returns to 0 at both ends here, so the dip between the wings fades out before the
        // nose and tail.
        const float wb = 2.75f, r = 0.35f, front = 2.325f, rear = -2.375f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.92f), (rear + 0.07f, 0.99f), (-1.8f, 0.99f), (-1.375f, 0.98f), (-0.5f, 0.95f), (0.4f, 0.93f), (1.375f, 0.88f), (2.0f, 0.8f), (2.2f, 0.72f), (front, 0.6f)),
            Valley = C((rear, 0f), (-1.375f, 0.04f), (0.4f, 0.02f), (1.375f, 0.06f), (2.0f, 0.05f), (front, 0f)),
            Bottom = C((rear, 0.3f), (rear + 0.35f, 0.16f), (front - 0.4f, 0.14f), (front, 0.2f)),
            HalfWidth = C((rear, 0.9f), (rear + 0.15f, 0.96f), (-1.375f, 0.975f), (-0.4f, 0.94f), (0.6f, 0.945f), (1.375f, 0.96f), (2.0f, 0.92f), (front, 0.82f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(2.8f),
            LowerRound = Curve.Constant(4f),
            Tumble = Curve.Constant(0.12f),
            Arches = Wells(wb, r, 0.06f, 1.62f, 0.255f, 0.295f, 0.02f),
        };
        // The whole cabin sits further back than in the other cars: ZA is only 0.3 and ZC is
        // -2.05, which is 0.325 short of the tail. That leaves 2.025 of bonnet ahead of it.
        var cabin = new CabinShape
        {
            ZA = 0.3f, ZR1 = -0.45f, ZR2 = -0.95f, ZC = -2.05f,
            RoofFront = 1.3f, RoofRear = 1.29f, Crown = 0.04f,
            SideGlassEnd = -1.25f, RearBow = 1.45f, RoofNarrow = 0.72f, CornerRadius = 0.09f, Inset = 0.12f, ScreenBow = 1.2f,
        };
        return new CarDesign
        {
            Name = "german gt",
            Paint = Rgb(22, 22, 26),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.62f,
            WheelRadius = r,
            TyreWidthFront = 0.255f,
            TyreWidthRear = 0.295f,
            RearTrackExtra = 0.02f,
            Mass = 1600f,
            Height = 1.3f,
            HeadLamp = new Vector3(0.65f, 0.66f, 2.2f),
            StockRim = new RimDesign(RimKind.TwinSpokes, 5, RimDesign.Silver, RimDesign.Silver, RimDesign.Gunmetal, Dish: 0.08f, Size: 0.72f, SpokeWidth: 0.3f),
            Decals = new DecalAreas(0.85f, -0.95f, 0.35f, 0.75f, 2.1f, 0.45f, 0.6f),
            Details = k =>
            {
                Fittings.HeadLamp(k, Facing.Front, new(0.64f, 0.65f), Rect(0.16f, 0.045f, 0.03f, -0.7f));
                // Upright grille: a dark trapezoid with chrome slats.
                var grille = k[Layer.Trim];
                // Patch is given no colour of its own, so the tint is set on the Trim layer
                // beforehand. The layer is shared by later trim pieces, which is why the tint goes
                // back to white straight after the patch; without that, black could carry over to
                // them.
                grille.Tint = Fittings.Black;
                // The keep test cuts the rectangle into a trapezoid that is wider at the bottom.
                // At the top, y = 0.62, only |x| below 0.3 stays; the limit grows by 0.4 for each
                // unit down and reaches the full 0.42 at y = 0.32.
                k.Patch(Layer.Trim, Facing.Front, new(-0.42f, 0.3f), new(0.42f, 0.62f), 12, 6, 0.005f, keep: (x, y) => MathF.Abs(x) < 0.3f + (0.62f - y) * 0.4f);
                grille.Tint = Color.White;
                // Nine slats are centred at x = -0.28 to 0.28, 0.07 apart. The outermost edge is
                // 0.288, just inside the 0.3 that the grille keeps at its narrow top, and y = 0.33
                // to 0.59 stays inside its height. Wider spacing would put slats on bare paint.
                for (var i = 0; i < 9; i++)
                {
                    var sx = -0.28f + i * 0.07f;
                    k.Patch(Layer.Chrome, Facing.Front, new(sx - 0.008f, 0.33f), new(sx + 0.008f, 0.59f), 1, 4, 0.012f);
                }
                Fittings.Intake(k, Facing.Front, new(0.64f, 0.29f), Rect(0.13f, 0.08f, 0.04f));
                k.Box(Layer.Trim, new Vector3(0, 0.15f, front - 0.05f), new Vector3(1.4f, 0.02f, 0.12f), 0.008f, tint: Fittings.Black);
                // The vent covers z = 0.78 to 0.92, behind the front wheel, whose rear edge is
                // near 1.375 - 0.35 = 1.025. Unlike the body-side intakes of the other cars, this
                // call asks for the second side explicitly.
                Fittings.Dark(k, Facing.Right, new(0.78f, 0.5f), new(0.92f, 0.7f), mirror: true);
                // The brake lamp covers x = 0.36 to 0.84 and the reversing lamp beside it 0.25 to
                // 0.35, so they sit next to each other with a gap of 0.01.
                k.Lamp(Facing.Rear, new(0.6f, 0.88f), Rect(0.24f, 0.035f, 0.015f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.3f, 0.88f), Rect(0.05f, 0.03f, 0.012f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.8f, 0.16f), new(0.8f, 0.36f), nu: 12);
                Fittings.Exhaust(k, 0.5f, 0.27f, 0.04f, mirror: true);
                Fittings.Exhaust(k, 0.62f, 0.27f, 0.04f, mirror: true);
                Fittings.Plate(k, Facing.Rear, 0.55f, 0.22f, 0.05f);
                Fittings.Gap(k, 0.28f, 0.3f, 0.92f);
                Fittings.Gap(k, -1.0f, 0.36f, 0.97f);
                Fittings.Handles(k, -0.8f, 0.85f, Layer.Body);
                Fittings.Mirrors(k, 0.15f, new Vector3(0.14f, 0.08f, 0.13f));
                Fittings.Interior(k, 0.05f, [-0.7f], seatHeight: 0.3f);
            },
        };
    }

    /// <summary>8: the pink eighties wedge — a razor nose, flat panels, pop-up lamps, a louvred tail and a small wing.</summary>
    private static CarDesign Wedge()
    {
        const float wb = 2.5f, r = 0.32f, front = 2.25f, rear = -2.05f;
        // UpperRound and LowerRound are 7 here, the highest of these cars, against 2.5 to 5 for
        // the others, and go with the flat panels. Valley is listed only from z = 0.6 to 2.0,
        // while the other cars that set it list it from tail to nose.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.95f), (rear + 0.05f, 0.98f), (-1.4f, 0.97f), (-0.4f, 0.92f), (0.85f, 0.84f), (1.25f, 0.79f), (1.6f, 0.72f), (2.0f, 0.63f), (front, 0.55f)),
            Valley = C((0.6f, 0f), (1.25f, 0.04f), (2.0f, 0.02f)),
            Bottom = C((rear, 0.28f), (rear + 0.25f, 0.18f), (front - 0.4f, 0.16f), (front, 0.22f)),
            HalfWidth = C((rear, 0.9f), (rear + 0.1f, 0.925f), (-1.25f, 0.93f), (0.8f, 0.92f), (1.7f, 0.9f), (front, 0.82f)),
            Waist = Curve.Constant(0.5f),
            UpperRound = Curve.Constant(7f),
            LowerRound = Curve.Constant(7f),
            Tumble = Curve.Constant(0.05f),
            Arches = Wells(wb, r, 0.05f, 1.52f, 0.225f, 0.285f, 0.04f),
        };
        var cabin = new CabinShape
        {
            ZA = 0.9f, ZR1 = 0.15f, ZR2 = -0.5f, ZC = -1.45f,
            RoofFront = 1.12f, RoofRear = 1.11f, Crown = 0.02f, RoofBulge = 0f,
            ScreenBow = 1f, RearBow = 1f, SideGlassEnd = -0.45f, RearGlassFrom = -0.8f, RoofNarrow = 0.82f, CornerRadius = 0.04f, Inset = 0.1f,
        };
        // Finish is not set, so the paint keeps whatever CarDesign starts with, as it does for the
        // supercar and the hybrid. HeadLamp follows the raised pods, with the same x = 0.55 and a
        // z of 1.95 inside their 1.8 to 2.0, not the fixed strips low in the nose.
        return new CarDesign
        {
            Name = "wedge",
            Paint = Rgb(238, 92, 168),
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.52f,
            WheelRadius = r,
            TyreWidthFront = 0.225f,
            TyreWidthRear = 0.285f,
            RearTrackExtra = 0.04f,
            Mass = 1350f,
            Height = 1.12f,
            HeadLamp = new Vector3(0.55f, 0.8f, 1.95f),
            StockRim = new RimDesign(RimKind.Dial, 9, RimDesign.Silver, RimDesign.Silver, RimDesign.Silver, Dish: 0.06f, Size: 0.64f),
            Decals = new DecalAreas(0.8f, -0.8f, 0.35f, 0.68f, 2.05f, 1.05f, 0.55f),
            Details = k =>
            {
                // Pop-up lamps: flush lids in the bonnet, and the raised pods with their lamps only while the headlights are on.
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    // The first corner needs the smaller x, so multiplying by side would not do:
                    // 0.38 to 0.72 would turn into -0.38 to -0.72, which is reversed. The left
                    // side therefore swaps the numbers. The dark panel is 0.01 larger all round
                    // than the painted lid above it, and that edge shows as the seam.
                    Fittings.Dark(k, Facing.Top, new(side > 0 ? 0.38f : -0.72f, 1.76f), new(side > 0 ? 0.72f : -0.38f, 1.98f), 0.002f);
                    k.Patch(Layer.Body, Facing.Top, new(side > 0 ? 0.39f : -0.71f, 1.77f), new(side > 0 ? 0.71f : -0.39f, 1.97f), 4, 3, 0.004f);
                }
                // SurfaceY takes z first and then x. The point is the middle of the lid, so the
                // pods follow the bonnet if its curve changes. The pod is 0.14 high and centred
                // 0.07 above this height, so its base is level with that point.
                var lid = k.Body.SurfaceY(1.87f, 0.55f);
                k.Box(Layer.HeadBody, new Vector3(0.55f, lid + 0.07f, 1.9f), new Vector3(0.32f, 0.14f, 0.2f), 0.01f, mirror: true);
                // The pod's front face is at 1.9 + 0.1 = 2.0. This thin glowing panel runs from
                // 1.999 to 2.011, so it just touches the pod and shows in front of it; moving the
                // pod means moving the panel too.
                k.Box(Layer.HeadGlow, new Vector3(0.55f, lid + 0.075f, 2.005f), new Vector3(0.28f, 0.09f, 0.012f), 0.005f, mirror: true);
                k.Lamp(Facing.Front, new(0.7f, 0.42f), Rect(0.09f, 0.02f, 0.01f), Fittings.Amber, null);
                k.Lamp(Facing.Front, new(0.45f, 0.42f), Rect(0.11f, 0.025f, 0.01f), Fittings.HeadClear, Layer.HeadGlow);
                Fittings.Dark(k, Facing.Front, new(-0.84f, 0.22f), new(0.84f, 0.34f), tint: Fittings.Charcoal, nu: 12);
                Fittings.Dark(k, Facing.Front, new(-0.3f, 0.36f), new(0.3f, 0.46f));
                Fittings.Dark(k, Facing.Right, new(-1.0f, 0.45f), new(-0.6f, 0.7f), mirror: true);
                // Body-coloured slats over the dark side opening, 0.02 high and 0.06 apart, the
                // last ending at y = 0.68 below the opening's top of 0.7. The opening is mirrored
                // by its own call, but the slats are laid once per side, and the left side uses
                // the same negative z values.
                for (var i = 0; i < 4; i++)
                    k.Patch(Layer.Body, Facing.Right, new(-1.0f, 0.48f + i * 0.06f), new(-0.6f, 0.5f + i * 0.06f), 4, 1, 0.01f);
                for (var i = 0; i < 4; i++)
                    k.Patch(Layer.Body, Facing.Left, new(-1.0f, 0.48f + i * 0.06f), new(-0.6f, 0.5f + i * 0.06f), 4, 1, 0.01f);
                // Louvred tail with lamps set into it.
                Fittings.Dark(k, Facing.Rear, new(-0.88f, 0.5f), new(0.88f, 0.92f), nu: 12);
                // Five slats run from y = 0.53 to 0.87, inside the dark tail panel from 0.5 to
                // 0.92, and sit 0.008 out to show against it. The lamps that follow cover y = 0.62
                // to 0.82 and so cross several of them.
                for (var i = 0; i < 5; i++)
                    Fittings.Dark(k, Facing.Rear, new(-0.86f, 0.53f + i * 0.08f), new(0.86f, 0.55f + i * 0.08f), 0.008f, tint: Fittings.Charcoal, nu: 12, nv: 1);
                k.Lamp(Facing.Rear, new(0.64f, 0.72f), Rect(0.2f, 0.1f, 0.02f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.36f, 0.72f), Rect(0.06f, 0.06f, 0.015f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Plate(k, Facing.Rear, 0.4f, 0.22f, 0.05f);
                Fittings.Exhaust(k, 0.42f, 0.25f, 0.035f, mirror: true);
                // The wing's height of 1.06 stays below the roof at 1.12, so Height still
                // describes the top of the car.
                Fittings.Wing(k, -1.85f, 1.06f, 0.85f, 0.28f, 0.045f, 0.55f, Layer.Body);
                Fittings.Gap(k, 0.82f, 0.3f, 0.85f);
                Fittings.Gap(k, -0.5f, 0.3f, 0.9f);
                Fittings.Sill(k, -0.9f, 0.9f, 0.18f, 0.26f);
                Fittings.Mirrors(k, 0.72f, new Vector3(0.12f, 0.08f, 0.12f));
                Fittings.Interior(k, 0.6f, [-0.25f], seatHeight: 0.3f);
            },
        };
    }

    /// <summary>9: the red German supercar — mid-engine, a large single-frame grille, side blades behind the doors, a glass engine cover.</summary>
    private static CarDesign Supercar()
    {
        // Half of wb is 1.325, which the axle points of Top, Valley and HalfWidth repeat as
        // literals. Top dips to 0.92 and 0.85 between the axles and rises again to 1.0 and 0.88
        // over them.
        const float wb = 2.65f, r = 0.35f, front = 2.325f, rear = -2.125f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.95f), (rear + 0.06f, 1.0f), (-1.325f, 1.0f), (-0.6f, 0.92f), (0.8f, 0.85f), (1.325f, 0.88f), (1.9f, 0.76f), (2.2f, 0.62f), (front, 0.52f)),
            Valley = C((rear, 0f), (-1.325f, 0.05f), (0.8f, 0.03f), (1.325f, 0.1f), (2.0f, 0.08f), (front, 0.02f)),
            Bottom = C((rear, 0.3f), (rear + 0.3f, 0.15f), (front - 0.35f, 0.13f), (front, 0.18f)),
            HalfWidth = C((rear, 0.93f), (rear + 0.12f, 0.96f), (-1.325f, 0.97f), (-0.5f, 0.95f), (0.8f, 0.95f), (1.325f, 0.965f), (2.0f, 0.92f), (front, 0.8f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(3.6f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.12f),
            Arches = Wells(wb, r, 0.06f, 1.64f, 0.245f, 0.305f, 0.02f),
        };
        var cabin = new CabinShape
        {
            ZA = 0.9f, ZR1 = 0.1f, ZR2 = -0.55f, ZC = -1.65f,
            RoofFront = 1.24f, RoofRear = 1.23f, Crown = 0.04f,
            RearBow = 1.2f, RearGlassFrom = -1.1f, SideGlassEnd = -0.45f, RoofNarrow = 0.74f, CornerRadius = 0.08f, Inset = 0.12f, ScreenBow = 1.15f,
        };
        return new CarDesign
        {
            Name = "supercar",
            Paint = Rgb(205, 18, 22),
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.64f,
            WheelRadius = r,
            TyreWidthFront = 0.245f,
            TyreWidthRear = 0.305f,
            RearTrackExtra = 0.02f,
            Mass = 1550f,
            Height = 1.24f,
            HeadLamp = new Vector3(0.66f, 0.62f, 2.2f),
            StockRim = new RimDesign(RimKind.Spokes, 10, RimDesign.Silver, RimDesign.Silver, RimDesign.Gunmetal, Dish: 0.06f, Size: 0.73f, SpokeWidth: 0.16f),
            Decals = new DecalAreas(0.85f, -0.45f, 0.3f, 0.72f, 2.15f, 1.0f, 0.55f),
            Details = k =>
            {
                // The corners are offsets from the lamp's centre, listed in order around the
                // outline. They give a lamp from x = 0.49 to 0.81 and y = 0.57 to 0.67. Keep the
                // order when editing, as swapping two corners would make the edges cross.
                Fittings.HeadLamp(k, Facing.Front, new(0.64f, 0.61f), CarKit.Polygon(new(0.17f, 0.03f), new(0.02f, 0.06f), new(-0.15f, 0.02f), new(-0.1f, -0.04f), new(0.12f, -0.035f)));
                var grille = k[Layer.Trim];
                grille.Tint = Fittings.Black;
                // The keep test trims the four corners of the grille. Within 0.08 of y = 0.35 the
                // max gives 0 and the full half width of 0.36 stays. At the top and bottom edges
                // |y - 0.35| is 0.17, so the limit is 0.36 - 0.09 × 0.8 = 0.288. As on the German
                // GT, the layer's tint is set before and reset after.
                k.Patch(Layer.Trim, Facing.Front, new(-0.36f, 0.18f), new(0.36f, 0.52f), 12, 8, 0.005f,
                    keep: (x, y) => MathF.Abs(x) < 0.36f - MathF.Max(0f, MathF.Abs(y - 0.35f) - 0.08f) * 0.8f);
                grille.Tint = Color.White;
                Fittings.Intake(k, Facing.Front, new(0.63f, 0.31f), Rect(0.12f, 0.1f, 0.04f));
                k.Box(Layer.Trim, new Vector3(0, 0.14f, front - 0.04f), new Vector3(1.5f, 0.02f, 0.12f), 0.008f, tint: Fittings.Black);
                // The grey blade starts at z = -0.5, right behind the panel gap at -0.48. The dark
                // inset of the next call is smaller on every side and has a larger offset, 0.008
                // against 0.004, so the blade shows as a frame around it.
                Fittings.Dark(k, Facing.Right, new(-0.95f, 0.3f), new(-0.5f, 0.85f), 0.004f, tint: new Color(0.55f, 0.56f, 0.58f), mirror: true);
                Fittings.Dark(k, Facing.Right, new(-0.9f, 0.45f), new(-0.6f, 0.72f), 0.008f, mirror: true);
                k.Lamp(Facing.Rear, new(0.6f, 0.86f), Rect(0.22f, 0.035f, 0.015f, 0.3f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.32f, 0.86f), Rect(0.05f, 0.025f, 0.01f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Intake(k, Facing.Rear, new(0f, 0.62f), Rect(0.6f, 0.1f, 0.05f), mirror: false);
                Fittings.Dark(k, Facing.Rear, new(-0.8f, 0.15f), new(0.8f, 0.32f), nu: 12);
                Fittings.Exhaust(k, 0.55f, 0.3f, 0.05f, mirror: true);
                Fittings.Plate(k, Facing.Rear, 0.42f, 0.22f, 0.05f);
                Fittings.Gap(k, 0.85f, 0.3f, 0.85f);
                Fittings.Gap(k, -0.48f, 0.3f, 0.9f);
                Fittings.Mirrors(k, 0.75f, new Vector3(0.14f, 0.08f, 0.12f));
                Fittings.Interior(k, 0.6f, [-0.25f], seatHeight: 0.3f);
            },
        };
    }

    /// <summary>10: the coral hybrid — smooth teardrop, a shark nose, slit lamps, exhaust pipes out of the engine deck.</summary>
    private static CarDesign Hybrid()
    {
        // Half of wb is 1.375, the same as the German GT, and the axle points of the three curves
        // use that number directly.
        const float wb = 2.75f, r = 0.35f, front = 2.375f, rear = -2.275f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.9f), (rear + 0.1f, 0.96f), (-1.375f, 0.98f), (-0.6f, 0.92f), (0.9f, 0.85f), (1.375f, 0.87f), (2.0f, 0.74f), (2.28f, 0.58f), (front, 0.48f)),
            Valley = C((rear, 0.02f), (-1.375f, 0.07f), (-0.6f, 0.04f), (0.9f, 0.04f), (1.375f, 0.1f), (2.0f, 0.07f), (front, 0.02f)),
            Bottom = C((rear, 0.32f), (rear + 0.35f, 0.15f), (front - 0.4f, 0.13f), (front, 0.17f)),
            HalfWidth = C((rear, 0.88f), (rear + 0.15f, 0.95f), (-1.375f, 0.975f), (-0.5f, 0.94f), (0.8f, 0.95f), (1.375f, 0.965f), (2.0f, 0.91f), (front, 0.78f)),
            Waist = Curve.Constant(0.42f),
            UpperRound = Curve.Constant(2.5f),
            LowerRound = Curve.Constant(3.5f),
            Tumble = Curve.Constant(0.15f),
            Arches = Wells(wb, r, 0.06f, 1.64f, 0.245f, 0.315f, 0.02f),
        };
        var cabin = new CabinShape
        {
            ZA = 0.95f, ZR1 = 0.15f, ZR2 = -0.45f, ZC = -1.9f,
            RoofFront = 1.19f, RoofRear = 1.17f, Crown = 0.05f, RoofBulge = 0.02f,
            RearBow = 1.6f, RearGlassFrom = -0.85f, SideGlassEnd = -0.35f, RoofNarrow = 0.66f, CornerRadius = 0.12f, Inset = 0.15f, ScreenBow = 1.3f,
        };
        return new CarDesign
        {
            Name = "hybrid",
            Paint = Rgb(255, 114, 92),
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.64f,
            WheelRadius = r,
            TyreWidthFront = 0.245f,
            TyreWidthRear = 0.315f,
            RearTrackExtra = 0.02f,
            Mass = 1650f,
            Height = 1.19f,
            HeadLamp = new Vector3(0.62f, 0.6f, 2.25f),
            StockRim = new RimDesign(RimKind.YSpokes, 5, RimDesign.Silver, RimDesign.Silver, new Color(0.1f, 0.4f, 0.85f), Dish: 0.1f, Size: 0.73f, SpokeWidth: 0.26f),
            Decals = new DecalAreas(0.95f, -0.35f, 0.3f, 0.7f, 2.2f, 1.1f, 0.5f),
            Details = k =>
            {
                Fittings.HeadLamp(k, Facing.Front, new(0.62f, 0.59f), Rect(0.17f, 0.026f, 0.012f, -0.5f), 0.8f);
                Fittings.Intake(k, Facing.Front, new(0f, 0.3f), Rect(0.2f, 0.12f, 0.08f), mirror: false);
                Fittings.Intake(k, Facing.Front, new(0.585f, 0.28f), Rect(0.12f, 0.07f, 0.04f));
                k.Box(Layer.Trim, new Vector3(0, 0.14f, front - 0.04f), new Vector3(1.4f, 0.02f, 0.12f), 0.008f, tint: Fittings.Black);
                Fittings.Intake(k, Facing.Right, new(-0.6f, 0.59f), Rect(0.18f, 0.09f, 0.06f));
                // The two sides are built in turn, with x changing sign and the deck height read
                // at each pipe's own position, so the pipes stay seated if the rear of the body is
                // reshaped.
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var x = side * 0.2f;
                    var deck = k.Body.SurfaceY(-1.35f, x);
                    // The profile pairs are radius and distance along the axis. The outer wall
                    // runs from 0.05 below the deck to a lip 0.05 above it, then the line turns
                    // back down at radius 0.036 to form the bore. The axis has a negative z part,
                    // so the pipes lean rearwards by about 19 degrees.
                    k.Turned(Layer.Chrome, [new(0.04f, -0.05f), new(0.045f, 0.04f), new(0.036f, 0.05f), new(0.036f, -0.02f)], new Vector3(x, deck, -1.35f), new Vector3(0, 1f, -0.35f), 14);
                    // A thin black plate inside the bore, below the lip, makes the pipe look deep.
                    // It is set back by 0.01 because the leaning axis has moved by 0.035 × 0.35,
                    // or about 0.012, at that height.
                    k.Box(Layer.Trim, new Vector3(x, deck + 0.035f, -1.36f), new Vector3(0.06f, 0.005f, 0.06f), tint: Fittings.Black);
                }
                k.Lamp(Facing.Rear, new(0.52f, 0.82f), Rect(0.32f, 0.02f, 0.01f, 0.4f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.1f, 0.82f), Rect(0.05f, 0.02f, 0.01f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.78f, 0.16f), new(0.78f, 0.45f), nu: 12);
                Fittings.Plate(k, Facing.Rear, 0.6f, 0.2f, 0.05f);
                Fittings.Gap(k, 0.95f, 0.3f, 0.82f);
                Fittings.Gap(k, -0.35f, 0.3f, 0.9f);
                Fittings.Mirrors(k, 0.8f, new Vector3(0.14f, 0.07f, 0.12f), 0.09f);
                Fittings.Interior(k, 0.65f, [-0.15f], seatHeight: 0.28f);
            },
        };
    }

    /// <summary>11: the orange hypercar — low and wide, a roof scoop, a big rear wing on struts, four round tail lamps.</summary>
    private static CarDesign Hypercar()
    {
        // Half of wb is 1.35, where HalfWidth reaches 1.02 at the rear and 1.0 in front. Those
        // axle points are literals and do not follow wb.
        const float wb = 2.7f, r = 0.355f, front = 2.4f, rear = -2.2f;
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.9f), (rear + 0.08f, 0.95f), (-1.35f, 0.98f), (-0.6f, 0.92f), (0.9f, 0.85f), (1.35f, 0.87f), (1.95f, 0.74f), (2.28f, 0.57f), (front, 0.46f)),
            Valley = C((rear, 0.03f), (-1.35f, 0.08f), (-0.6f, 0.05f), (0.9f, 0.05f), (1.35f, 0.12f), (2.0f, 0.08f), (front, 0.02f)),
            Bottom = C((rear, 0.28f), (rear + 0.3f, 0.12f), (front - 0.35f, 0.1f), (front, 0.14f)),
            HalfWidth = C((rear, 0.96f), (rear + 0.12f, 1.0f), (-1.35f, 1.02f), (-0.5f, 0.96f), (0.8f, 0.97f), (1.35f, 1.0f), (2.0f, 0.95f), (front, 0.84f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(3f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.16f),
            Arches = Wells(wb, r, 0.06f, 1.66f, 0.265f, 0.335f, 0.01f),
        };
        var cabin = new CabinShape
        {
            ZA = 0.95f, ZR1 = 0.15f, ZR2 = -0.5f, ZC = -1.75f,
            RoofFront = 1.15f, RoofRear = 1.14f, Crown = 0.04f,
            RearBow = 1.3f, RearGlassFrom = -0.85f, SideGlassEnd = -0.45f, RoofNarrow = 0.64f, CornerRadius = 0.1f, Inset = 0.16f, ScreenBow = 1.3f,
        };
        // Height repeats the roof's 1.15 and does not count the rear wing, which is placed higher,
        // at 1.32.
        return new CarDesign
        {
            Name = "hypercar",
            Paint = Rgb(255, 118, 8),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.66f,
            WheelRadius = r,
            TyreWidthFront = 0.265f,
            TyreWidthRear = 0.335f,
            RearTrackExtra = 0.01f,
            Mass = 1450f,
            Height = 1.15f,
            HeadLamp = new Vector3(0.68f, 0.57f, 2.25f),
            StockRim = new RimDesign(RimKind.Spokes, 7, RimDesign.Satin, RimDesign.Satin, new Color(0.85f, 0.12f, 0.08f), Dish: 0.06f, Size: 0.74f, SpokeWidth: 0.2f, Shininess: 30f, Specular: 0.4f),
            Decals = new DecalAreas(0.95f, -0.45f, 0.28f, 0.7f, 2.2f, 1.1f, 0.55f),
            Details = k =>
            {
                Fittings.HeadLamp(k, Facing.Front, new(0.68f, 0.56f), Rect(0.14f, 0.045f, 0.02f, -0.5f));
                Fittings.Intake(k, Facing.Front, new(0f, 0.28f), Rect(0.38f, 0.11f, 0.05f), mirror: false);
                Fittings.Intake(k, Facing.Front, new(0.65f, 0.28f), Rect(0.13f, 0.1f, 0.04f));
                // The splitter is 0.2 deep around front - 0.02, so it spans z = 2.28 to 2.48 and
                // reaches 0.08 beyond the nose, the furthest of these cars.
                k.Box(Layer.Trim, new Vector3(0, 0.11f, front - 0.02f), new Vector3(1.7f, 0.03f, 0.2f), 0.01f, tint: Fittings.Black);
                Fittings.Intake(k, Facing.Right, new(-0.68f, 0.52f), Rect(0.19f, 0.2f, 0.08f));
                // Roof scoop feeding the engine.
                if (k.Design.Cabin is { } cab)
                {
                    var path = new List<Vector3>();
                    // Nine points run from z = -0.1 to -1.2. The divisor is a float, so the steps
                    // are even and not cut to whole numbers. The path lies 0.03 under the roof, so
                    // the scoop's front is sunk into it and leaves no gap, and past ZR2 it follows
                    // the cabin's slope downwards.
                    for (var i = 0; i <= 8; i++)
                    {
                        var z = -0.1f - 1.1f * i / 8f;
                        path.Add(new Vector3(0, cab.RoofY(k.Body, z) - 0.03f, z));
                    }
                    // The section shrinks as i goes from 0 to 8: the first size from 0.16 to 0.112
                    // and the second from 0.06 to 0.024. Both divisors rely on the path having
                    // exactly nine points, so change them together with the loop above.
                    k.Sweep(Layer.Body, path, i => CarKit.SectionRect(0.16f * (1f - 0.3f * i / 8f), 0.06f * (1f - 0.6f * i / 8f), 0.03f, new Vector2(0, 0.06f), 2), Vector3.UnitY, crease: 45f);
                    // The black mouth is 0.01 thick around z = -0.095, so it covers -0.1 to -0.09
                    // and sits directly ahead of the scoop's first section. If the start of the
                    // path moves, this z and the RoofY argument must move with it.
                    k.Box(Layer.Trim, new Vector3(0, cab.RoofY(k.Body, -0.1f) + 0.035f, -0.095f), new Vector3(0.26f, 0.07f, 0.01f), 0.01f, tint: Fittings.Black);
                }
                Fittings.Wing(k, -1.95f, 1.32f, 0.92f, 0.34f, 0.05f, 0.45f, Layer.Body);
                // Two x values, mirrored, make the four round brake lamps. The reversing lamp
                // inside them uses a smaller radius and its own glow layer, so it lights
                // separately.
                foreach (var x in (ReadOnlySpan<float>)[0.7f, 0.52f])
                    k.Lamp(Facing.Rear, new(x, 0.8f), Ellipse(0.055f, 0.055f), Fittings.TailRed, Layer.BrakeGlow, bulge: 0.012f);
                k.Lamp(Facing.Rear, new(0.34f, 0.8f), Ellipse(0.035f, 0.035f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.86f, 0.13f), new(0.86f, 0.46f), nu: 12);
                // Seven fins from x = -0.72 to 0.72, even about the centre because 6 × 0.24 =
                // 1.44. They reach 0.02 behind the tail.
                for (var i = 0; i < 7; i++)
                    k.Box(Layer.Trim, new Vector3(-0.72f + i * 0.24f, 0.22f, rear + 0.15f), new Vector3(0.02f, 0.18f, 0.34f), tint: Fittings.Charcoal);
                // Mirroring turns these two calls into a row of four pipes at x = ±0.08 and ±0.2,
                // all at y = 0.56, above the dark lower panel that ends at 0.46.
                Fittings.Exhaust(k, 0.08f, 0.56f, 0.04f, mirror: true);
                Fittings.Exhaust(k, 0.2f, 0.56f, 0.04f, mirror: true);
                Fittings.Plate(k, Facing.Rear, 0.68f, 0.18f, 0.045f);
                Fittings.Gap(k, 0.95f, 0.28f, 0.82f);
                Fittings.Gap(k, -0.45f, 0.28f, 0.9f);
                Fittings.Mirrors(k, 0.82f, new Vector3(0.14f, 0.07f, 0.12f), 0.1f);
                Fittings.Interior(k, 0.65f, [-0.2f], seatHeight: 0.28f);
            },
        };
    }
}
