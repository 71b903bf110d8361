/*
 * Builds four car designs, each from body curves, fixed figures and a Details callback, with a
 * cabin for all but the vintage racer. Creating a design makes no geometry: CarBuild.Make lofts
 * body and cabin first and then calls Details, so the fittings can rely on the finished BodyShape.
 * X points right, y up from the ground and z forward, with the origin midway between the axles.
 * Locals such as wb, r and track feed the body, the design and the captured callback, which keeps
 * wheels, wings and lamps lined up.
 */
using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Game.Content.Cars;

/// <summary>The everyday cars: the starter hatch, the beetle, the vintage racer and the blue sedan.</summary>
internal static partial class CarDesigns
{
    /// <summary>0: a friendly three-door hatch — short bonnet, tall glasshouse, upright tail, big round-cornered lamps.</summary>
    private static CarDesign Hatch()
    {
        // The axles lie at z = ±wb / 2, here ±1.225, so the nose overhangs by 0.75 and the tail by
        // 0.65. Length is derived from front and rear as 3.85.
        const float wb = 2.45f, r = 0.3f, front = 1.975f, rear = -1.875f;
        // Curve points are (z, value) pairs listed from tail to nose. The call to Wells repeats
        // the track of 1.46 and the tyre widths of 0.185 set on the design below; change them
        // together, or the arches no longer match the wheels.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.92f), (rear + 0.1f, 0.95f), (0.7f, 0.93f), (1.2f, 0.86f), (1.7f, 0.78f), (1.9f, 0.7f), (front, 0.6f)),
            Bottom = C((rear, 0.32f), (rear + 0.25f, 0.22f), (front - 0.3f, 0.2f), (front, 0.27f)),
            HalfWidth = C((rear, 0.82f), (rear + 0.1f, 0.855f), (-1.2f, 0.86f), (1.2f, 0.86f), (1.8f, 0.82f), (front, 0.72f)),
            Waist = Curve.Constant(0.42f),
            UpperRound = Curve.Constant(3.3f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.07f),
            Arches = Wells(wb, r, 0.06f, 1.46f, 0.185f, 0.185f, 0f),
        };
        // The stations must keep the order ZA > ZR1 > ZR2 > ZC, because RoofY divides by the gaps
        // between them. At the roof's middle the height is 1.44 from the two ends plus the 0.015
        // bulge, so 1.455. The B pillar covers z from -0.425 to -0.335, and the side turns to body
        // behind -1.18.
        var cabin = new CabinShape
        {
            ZA = 0.78f, ZR1 = 0.02f, ZR2 = -1.5f, ZC = -1.84f,
            RoofFront = 1.45f, RoofRear = 1.43f, RoofBulge = 0.015f,
            SideGlassEnd = -1.18f, BPillar = -0.38f, BlackPillars = true, Inset = 0.07f, RoofNarrow = 0.8f, CornerRadius = 0.09f,
            RearBow = 1.1f,
        };
        // Height is typed in, not taken from the cabin, so a change to the roof needs a change
        // here too. It places the chase camera: 1.46 + 1.3 puts the mount at y = 2.76, and the
        // tail at -1.875 puts it at z = -6.075.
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
                // Positions on the front and rear faces are (x, y), on the top (x, z) and on the
                // sides (z, y). The sizes given to Rect are half extents, so this lamp is 0.3 wide
                // and 0.14 high.
                Fittings.HeadLamp(k, Facing.Front, new(0.57f, 0.7f), Rect(0.15f, 0.07f, 0.05f, -0.25f));
                // The last argument is null where the brake and reverse lamps name a glow layer,
                // so this lamp has no glow part.
                k.Lamp(Facing.Front, new(0.74f, 0.54f), Ellipse(0.045f, 0.025f), Fittings.Amber, null);
                // The intake sits on the centre line, so mirroring is turned off; a mirrored copy
                // would land on top of it.
                Fittings.Intake(k, Facing.Front, new(0f, 0.645f), Rect(0.34f, 0.045f, 0.03f), mirror: false);
                Fittings.Intake(k, Facing.Front, new(0f, 0.345f), Rect(0.5f, 0.055f, 0.05f), mirror: false);
                // The corners already span both sides, from -0.8 to 0.8.
                Fittings.Dark(k, Facing.Front, new(-0.8f, 0.22f), new(0.8f, 0.3f), tint: Fittings.Charcoal);
                Fittings.Plate(k, Facing.Front, 0.47f);
                // Brake and reverse lamps name different glow layers, which CarBuild turns into
                // separate meshes, so the two can be drawn independently.
                k.Lamp(Facing.Rear, new(0.68f, 0.86f), Rect(0.07f, 0.12f, 0.035f), Fittings.TailRed, Layer.BrakeGlow);
                k.Lamp(Facing.Rear, new(0.68f, 0.68f), Rect(0.06f, 0.04f, 0.02f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.82f, 0.3f), new(0.82f, 0.42f), tint: Fittings.Charcoal);
                Fittings.Plate(k, Facing.Rear, 0.53f);
                Fittings.Exhaust(k, 0.45f, 0.3f, 0.032f);
                // The two gaps bound the one door on a side, 1.36 m long. They run up to 0.95 and
                // 0.98, a little over the body's top of about 0.93 to 0.95 there, so the line
                // reaches the cabin.
                Fittings.Gap(k, 0.74f, 0.34f, 0.95f);
                Fittings.Gap(k, -0.62f, 0.34f, 0.98f);
                // At z = -0.45 the handle is 0.17 ahead of the door's rear gap at -0.62; move them
                // together.
                Fittings.Handles(k, -0.45f, 0.88f, Layer.Trim, Fittings.Black);
                // The ends stay between the tyres, whose inner limits are z = ±(1.225 - 0.3) =
                // ±0.925.
                Fittings.Sill(k, -0.85f, 0.87f, 0.2f, 0.27f);
                Fittings.Mirrors(k, 0.62f, new Vector3(0.13f, 0.1f, 0.12f));
                Fittings.Interior(k, 0.5f, [-0.35f, -1.15f]);
            },
        };
    }

    /// <summary>1: the small round beetle — a domed body on narrow sills, bulging separate wings, lamps in the front wings, chrome blade bumpers.</summary>
    private static CarDesign Beetle()
    {
        // Track is a local here because the Details callback places the wings from it. The tyres'
        // outer faces reach 0.69 + 0.0825 = 0.7725, beyond the body's widest 0.76, so the wings
        // added in Details are what covers them.
        const float wb = 2.4f, r = 0.31f, front = 2.0f, rear = -1.95f, track = 1.38f;
        // Half width shrinks from 0.76 in the middle to 0.42 at both ends, which gives the rounded
        // plan. As on the hatch, the track and tyre widths passed to Wells must match the
        // design's.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.52f), (rear + 0.15f, 0.68f), (-1.5f, 0.86f), (-1.15f, 0.93f), (0.6f, 0.93f), (1.2f, 0.85f), (1.7f, 0.74f), (1.9f, 0.64f), (front, 0.52f)),
            Bottom = C((rear, 0.42f), (rear + 0.3f, 0.3f), (-1f, 0.28f), (1f, 0.28f), (front - 0.3f, 0.3f), (front, 0.4f)),
            HalfWidth = C((rear, 0.42f), (rear + 0.3f, 0.62f), (-1.2f, 0.73f), (0f, 0.76f), (1.1f, 0.7f), (1.7f, 0.58f), (front, 0.42f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(2.3f),
            LowerRound = Curve.Constant(3f),
            Tumble = Curve.Constant(0.12f),
            Arches = Wells(wb, r, 0.07f, 1.38f, 0.165f, 0.165f, 0f),
        };
        // The bows shape the dome. Halfway along the windscreen, 1 - 0.5^1.5 means about 65% of
        // the rise is already done, where a flat screen would have 50%; halfway down the back,
        // 0.5^1.9 means only about 27% of the fall. Rear glass is limited to z between -1.06 and
        // -0.76, leaving body above and below the small window.
        var cabin = new CabinShape
        {
            ZA = 0.62f, ZR1 = 0.02f, ZR2 = -0.45f, ZC = -1.3f,
            RoofFront = 1.47f, RoofRear = 1.45f, RoofBulge = 0.05f, Crown = 0.08f,
            ScreenBow = 1.5f, RearBow = 1.9f, RearGlassTop = -0.76f, RearGlassFrom = -1.06f,
            SideGlassEnd = -0.98f, BPillar = -0.26f, BPillarWidth = 0.07f, Inset = 0.07f, RoofNarrow = 0.72f, CornerRadius = 0.15f,
        };
        // The head lamp's z of 1.62 equals the wb / 2 + 0.42 used for the lamp in Details, so a
        // new wheelbase or lamp position needs both changed.
        return new CarDesign
        {
            Name = "beetle",
            Paint = Rgb(120, 190, 215),
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = track,
            WheelRadius = r,
            TyreWidthFront = 0.165f,
            TyreWidthRear = 0.165f,
            Mass = 820f,
            Height = 1.5f,
            HeadLamp = new Vector3(0.66f, 0.73f, 1.62f),
            StockRim = new RimDesign(RimKind.Steel, 8, new Color(0.92f, 0.9f, 0.84f), new Color(0.92f, 0.9f, 0.84f), RimDesign.Chrome, Dish: 0.06f, Size: 0.56f, Shininess: 50f, Specular: 0.6f),
            Decals = new DecalAreas(0.6f, -0.8f, 0.45f, 0.82f, 1.85f, 0.75f, 0.42f),
            Details = k =>
            {
                // The wings' centre line lies 1 cm outside the wheel centre, at x = 0.70.
                var x = track / 2 + 0.01f;
                // Front wings run from the bumper over the wheel into the running board; rear wings from the board over the wheel to the tail.
                // Round wings over each wheel, fat on top and thin where they meet the running board.
                Fittings.Fender(k, Layer.Body, Fittings.Arc(x, wb / 2, r, r + 0.08f, -12f, 192f, 14), 0.17f,
                    f => 0.03f + 0.15f * MathF.Pow(MathF.Sin(MathF.PI * f), 0.8f));
                // The arc is centred on the axle with a radius 8 cm larger than the wheel's, which
                // leaves room above the tyre. Its profile peaks at 0.19 for f = 0.5. The exponent
                // below 1 keeps the wing full away from the peak: at f = 0.25 it gives about
                // 0.151, against 0.143 for a plain sine.
                Fittings.Fender(k, Layer.Body, Fittings.Arc(x + 0.01f, -wb / 2, r, r + 0.08f, -10f, 195f, 14), 0.18f,
                    f => 0.03f + 0.16f * MathF.Pow(MathF.Sin(MathF.PI * f), 0.8f));
                // The board covers x from 0.64 to 0.84 and z from -0.65 to 0.65, so it stops short
                // of the tyres, which begin at ±0.89.
                k.Box(Layer.Trim, new Vector3(0.74f, 0.31f, 0f), new Vector3(0.2f, 0.04f, 1.3f), 0.015f, mirror: true, tint: Fittings.Black);

                // The direction's 0.35 of rise to 1 forward tips the lamp up by about 19 degrees,
                // following the slope of the wing. The tail lamp uses the same tilt towards the
                // back.
                Fittings.RoundLamp(k, new Vector3(x, 0.66f, wb / 2 + 0.42f), new Vector3(0, 0.35f, 1f), 0.085f, 0.08f, Fittings.HeadClear, Layer.HeadGlow);
                Fittings.RoundLamp(k, new Vector3(x + 0.01f, 0.6f, -wb / 2 - 0.42f), new Vector3(0, 0.35f, -1f), 0.045f, 0.04f, Fittings.TailRed, Layer.BrakeGlow);
                // Placed from the body's rear end rather than the axle, so it stays on the tail
                // when the body's length changes.
                Fittings.RoundLamp(k, new Vector3(0.3f, 0.38f, rear + 0.02f), -Vector3.UnitZ, 0.03f, 0.02f, Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.RoundLamp(k, new Vector3(0.55f, 0.5f, front - 0.15f), new Vector3(0, 0, 1f), 0.03f, 0.02f, Fittings.Amber, null);

                // Blade bumpers with over-riders.
                foreach (var (z, dir) in new[] { (front + 0.08f, 1f), (rear - 0.08f, -1f) })
                {
                    // Multiplying by dir bends both bumpers' ends towards the car. In front, z =
                    // 2.08 gives a middle at 2.06 and ends at 1.86; at the back, z = -2.03 gives
                    // -2.01 and -1.81.
                    Fittings.Blade(k, Layer.Chrome, [new(-0.78f, 0.4f, z - dir * 0.22f), new(-0.62f, 0.4f, z - dir * 0.02f), new(0.62f, 0.4f, z - dir * 0.02f), new(0.78f, 0.4f, z - dir * 0.22f)], 0.045f, 0.025f);
                    k.Box(Layer.Chrome, new Vector3(0.4f, 0.46f, z), new Vector3(0.04f, 0.2f, 0.05f), 0.018f, mirror: true);
                }
                // The strip runs from z = 0.85 to 1.75 over a falling bonnet. Its centre is lifted
                // 5 mm off the surface and KeepOnBonnet tilts it; left level, it would float at
                // the front and sink in at the back.
                k.Box(Layer.Chrome, new Vector3(0, k.Body.SurfaceY(1.3f, 0) + 0.005f, 1.3f), new Vector3(0.04f, 0.02f, 0.9f), 0.008f, KeepOnBonnet(k, 1.3f));
                // Two cross slots with 3 cm of body between them, both behind the cabin's rear
                // foot at z = -1.3.
                Fittings.Dark(k, Facing.Top, new(-0.2f, -1.68f), new(0.2f, -1.58f), 0.004f);
                Fittings.Dark(k, Facing.Top, new(-0.2f, -1.55f), new(0.2f, -1.45f), 0.004f);
                Fittings.Plate(k, Facing.Rear, 0.52f, 0.2f, 0.055f);
                // Mirrored, so there is a pipe at x = 0.24 and another at -0.24.
                Fittings.Exhaust(k, 0.24f, 0.32f, 0.025f, mirror: true, length: 0.12f);
                // The door lies between z = 0.58 and -0.3, and the handle at -0.15 stays just
                // ahead of its rear edge.
                Fittings.Gap(k, 0.58f, 0.36f, 0.92f);
                Fittings.Gap(k, -0.3f, 0.36f, 0.94f);
                Fittings.Handles(k, -0.15f, 0.86f);
                Fittings.Mirrors(k, 0.5f, new Vector3(0.07f, 0.07f, 0.07f), 0.1f);
                Fittings.Interior(k, 0.35f, [-0.3f, -0.95f], seatHeight: 0.2f, headrests: false);
            },
        };
    }

    /// <summary>2: the vintage open racer — a tall chrome radiator, a very long bonnet, a two-seat cockpit and a boat tail, wire wheels under flowing black wings.</summary>
    private static CarDesign Vintage()
    {
        // The front axle at z = 1.5 is only 0.35 behind the nose, so the 0.4 wheel reaches 1.9,
        // ahead of the body's 1.85. Length counts the body alone; the measured box in CarBuild
        // also takes in wheels, bumpers and lamps.
        const float wb = 3.0f, r = 0.4f, front = 1.85f, rear = -2.6f, track = 1.45f;
        // There are no Arches because the wheels stand clear of the body: its half width peaks at
        // 0.53, while the tyres' inner faces are at about 0.65. UpperRound changes between z =
        // -0.2 and 0.2, where the cockpit gives way to the bonnet.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.66f), (rear + 0.35f, 0.86f), (-1.5f, 0.95f), (-0.9f, 0.98f), (-0.1f, 1.04f), (1.6f, 1.07f), (front, 1.06f)),
            Bottom = C((rear, 0.64f), (rear + 0.4f, 0.48f), (-1f, 0.44f), (front, 0.46f)),
            HalfWidth = C((rear, 0.1f), (rear + 0.45f, 0.36f), (-1.6f, 0.5f), (-0.6f, 0.53f), (0.2f, 0.45f), (1.5f, 0.41f), (front, 0.39f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = C((-0.2f, 2.6f), (0.2f, 3.6f)),
            LowerRound = Curve.Constant(3f),
            Tumble = Curve.Constant(0.12f),
        };
        // Cabin is left null, so CarBuild lofts no glasshouse and takes its fixed-size box for
        // open cars. The windscreen and cockpit come entirely from Details.
        return new CarDesign
        {
            Name = "vintage",
            Paint = Rgb(122, 22, 34),
            Body = body,
            Wheelbase = wb,
            Track = track,
            WheelRadius = r,
            TyreWidthFront = 0.14f,
            TyreWidthRear = 0.15f,
            Whitewall = true,
            Mass = 1550f,
            Height = 1.36f,
            HeadLamp = new Vector3(0.5f, 1.0f, 2.0f),
            StockRim = new RimDesign(RimKind.Wire, 40, RimDesign.Chrome, RimDesign.Chrome, RimDesign.Chrome, Dish: 0.1f, Size: 0.58f, Shininess: 110f, Specular: 1f, Spinner: true),
            Decals = new DecalAreas(1.3f, -0.3f, 0.55f, 0.95f, 1.7f, 0.2f, 0.34f),
            Details = k =>
            {
                var x = track / 2 + 0.01f;
                var black = new Color(0.04f, 0.04f, 0.045f);
                // One sweep per side: front wing over the wheel, down to the running board, along it, up over the rear wheel.
                var wing = new List<Vector3>();
                // The path must run from front to back without turning round. Angles start at 0
                // straight ahead and rise over the wheel, so 120 degrees ends this arc at about z
                // = 1.25, y = 0.83, ready to descend.
                wing.AddRange(Fittings.Arc(x, wb / 2, r, r + 0.1f, -8f, 120f, 10));
                // These points drop to the board's height of 0.52 and draw in by up to 5 cm, then
                // start to rise before the next arc.
                wing.AddRange([new(x - 0.02f, 0.72f, 0.75f), new(x - 0.04f, 0.56f, 0.35f), new(x - 0.05f, 0.52f, 0f), new(x - 0.05f, 0.52f, -0.7f), new(x - 0.04f, 0.58f, -1.0f)]);
                // Starts at 62 degrees, about z = -1.27, y = 0.84, which continues the climb from
                // the last point at z = -1.0. An earlier start would drop below that point and
                // kink the wing.
                wing.AddRange(Fittings.Arc(x, -wb / 2, r, r + 0.1f, 62f, 195f, 9));
                // Squaring the sine gives three equal swells along the path: 0.085 at f = 1/6, 1/2
                // and 5/6, and 0.035 at the ends and at the thirds. The first and last swells fall
                // on the wheel wings.
                Fittings.Fender(k, Layer.Chrome, [.. wing], 0.13f, f => 0.035f + 0.05f * MathF.Sin(MathF.PI * f * 3f) * MathF.Sin(MathF.PI * f * 3f), black);

                // Radiator: a chrome shell with dark upright slats and a mascot on the cap.
                var shell = k[Layer.Chrome];
                // Patch is given no tint and uses the sculpt's current one. The wings just used
                // black in this same layer, so white is set explicitly.
                shell.Tint = Color.White;
                k.Patch(Layer.Chrome, Facing.Front, new(-0.36f, 0.5f), new(0.36f, 1.05f), 8, 6, 0.006f);
                var slats = k[Layer.Trim];
                // Holds for the whole slat loop and is set back to white afterwards, so that
                // untinted trim added later does not turn black.
                slats.Tint = Fittings.Black;
                for (var i = 0; i < 11; i++)
                {
                    // Centres run from -0.27 to 0.27 in steps of 0.054. With slats 0.032 wide,
                    // 0.022 of chrome shows between them. Their offset of 0.012 is twice the
                    // shell's 0.006, which keeps them in front of it.
                    var sx = -0.27f + i * 0.054f;
                    k.Patch(Layer.Trim, Facing.Front, new(sx - 0.016f, 0.56f), new(sx + 0.016f, 0.99f), 1, 4, 0.012f);
                }
                slats.Tint = Color.White;
                // The profile pairs a radius with a height along the axis; ending at radius 0
                // closes the tip, 0.1 above the base.
                k.Turned(Layer.Chrome, [new(0.03f, 0f), new(0.03f, 0.04f), new(0.015f, 0.09f), new(0f, 0.1f)], new Vector3(0, 1.06f, front - 0.06f), Vector3.UnitY, 10);
                // Unlike the beetle's strip this one needs no rotation, as the bonnet rises only
                // from about 1.04 to 1.07 along its 2 m.
                k.Box(Layer.Chrome, new Vector3(0, k.Body.SurfaceY(0.8f, 0) + 0.004f, 0.8f), new Vector3(0.03f, 0.015f, 2.0f), 0.006f);
                // Louvres along the bonnet sides.
                for (var i = 0; i < 9; i++)
                    Fittings.Dark(k, Facing.Right, new(0.55f + i * 0.09f, 0.78f), new(0.575f + i * 0.09f, 0.95f), 0.003f, mirror: true, nu: 1, nv: 3);

                // Lamps on a chrome bar between the wings.
                Fittings.Bar(k, Layer.Chrome, [new(-0.62f, 0.86f, 1.92f), new(0.62f, 0.86f, 1.92f)], 0.018f);
                // The lamp's centre is 6 cm ahead of the bar at z = 1.92.
                Fittings.RoundLamp(k, new Vector3(0.5f, 0.98f, 1.98f), Vector3.UnitZ, 0.13f, 0.14f, Fittings.HeadClear, Layer.HeadGlow);
                Fittings.RoundLamp(k, new Vector3(0.28f, 0.78f, 1.99f), Vector3.UnitZ, 0.05f, 0.05f, Fittings.Amber, null);
                Fittings.RoundLamp(k, new Vector3(x - 0.02f, 0.74f, -wb / 2 - 0.5f), -Vector3.UnitZ, 0.045f, 0.04f, Fittings.TailRed, Layer.BrakeGlow);
                Fittings.RoundLamp(k, new Vector3(0.12f, 0.7f, rear + 0.12f), -Vector3.UnitZ, 0.03f, 0.02f, Fittings.ReverseClear, Layer.ReverseGlow);
                // The bar's ends sit 6 cm further back than its middle. The second bar is 8 cm
                // higher, 2 cm further back and thinner.
                Fittings.Bar(k, Layer.Chrome, [new(-0.8f, 0.52f, front + 0.16f), new(-0.6f, 0.5f, front + 0.22f), new(0.6f, 0.5f, front + 0.22f), new(0.8f, 0.52f, front + 0.16f)], 0.03f);
                Fittings.Bar(k, Layer.Chrome, [new(-0.8f, 0.6f, front + 0.14f), new(-0.6f, 0.58f, front + 0.2f), new(0.6f, 0.58f, front + 0.2f), new(0.8f, 0.6f, front + 0.14f)], 0.022f);
                // The bracket runs from z = 1.83, just inside the nose, to 2.03, close behind the
                // lower bar, so the bumper does not hang free.
                k.Box(Layer.Trim, new Vector3(0.25f, 0.5f, front + 0.08f), new Vector3(0.04f, 0.04f, 0.2f), mirror: true, tint: Fittings.Black);

                // Three exhaust pipes out of the right of the bonnet, down into one pipe along the running board.
                for (var i = 0; i < 3; i++)
                {
                    // The pipes leave the bonnet at z = 0.95, 0.79 and 0.63. Their last two points
                    // share x = 0.6 and y = 0.58, so the runs overlap and look like one pipe.
                    var z0 = 0.95f - i * 0.16f;
                    Fittings.Bar(k, Layer.Chrome, [new(0.38f, 0.86f, z0), new(0.47f, 0.82f, z0 - 0.06f), new(0.56f, 0.64f, z0 - 0.2f), new(0.6f, 0.58f, 0.3f - i * 0.04f), new(0.6f, 0.58f, -0.9f)], 0.028f);
                }

                // Cockpit: a dark well, two leather seats, a big wheel, a split windscreen and a fairing behind the driver.
                Fittings.Dark(k, Facing.Top, new(-0.42f, -1.2f), new(0.42f, -0.05f), 0.005f, nu: 6, nv: 6);
                var leather = new Color(0.35f, 0.16f, 0.1f);
                // Mirroring supplies the second seat. Backrest and cushion share x = 0.22 and a
                // width of 0.38, so move them as a pair.
                k.Box(Layer.Trim, new Vector3(0.22f, 1.02f, -0.95f), new Vector3(0.38f, 0.32f, 0.16f), 0.08f, mirror: true, tint: leather);
                k.Box(Layer.Trim, new Vector3(0.22f, 0.98f, -0.7f), new Vector3(0.38f, 0.1f, 0.4f), 0.04f, mirror: true, tint: leather);
                var wheelSculpt = k[Layer.Trim];
                // Turned is called without a tint, so the colour goes on the sculpt and is reset
                // afterwards; the rod for the column takes its own tint.
                wheelSculpt.Tint = Fittings.Black;
                // The axis points back and up at about 31 degrees, facing the wheel to the driver
                // on the left at x = -0.22.
                k.Turned(Layer.Trim, Fittings.Ring(0.2f, 0.014f), new Vector3(-0.22f, 1.2f, -0.3f), new Vector3(0, 0.6f, -1f), 20);
                wheelSculpt.Tint = Color.White;
                k.Rod(Layer.Trim, new Vector3(-0.22f, 1.2f, -0.3f), new Vector3(-0.22f, 1.0f, 0.05f), 0.015f, tint: Fittings.Black);
                foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    // The two panes meet at z = 0 in the middle and run back to -0.12 at the
                    // sides, which makes the split screen a shallow V.
                    var a = new Vector3(0f, 1.06f, 0.0f);
                    var b = new Vector3(side * 0.46f, 1.06f, -0.12f);
                    var glass = k[Layer.Glass];
                    glass.NewGroup(5f);
                    // The pane's slant height: 0.26 up and 0.09 back. The centre post below
                    // repeats this lean, from z = 0 to -0.09, and ends at the same top, 1.06 +
                    // 0.26 = 1.32.
                    var up = new Vector3(0, 0.26f, -0.09f);
                    glass.QuadToward(a, b, b + up, a + up, new Vector3(side * 0.2f, 0.3f, 1f));
                    glass.QuadToward(a, b + up, b, a + up, new Vector3(side * -0.2f, -0.3f, -1f));
                    // The frame follows the top and outer edges and goes 4 cm below the glass to
                    // meet the body. The inner edge is left out because the centre post covers it
                    // for both panes.
                    Fittings.Bar(k, Layer.Chrome, [a + up, b + up, b, b - new Vector3(0, 0.04f, 0)], 0.01f);
                }
                k.Rod(Layer.Chrome, new Vector3(0, 1.04f, 0f), new Vector3(0, 1.32f, -0.09f), 0.012f);
                // The height is read from the body at x = -0.22, well inside its half width, as
                // SurfaceY can return NaN. With the centre 0.05 above that height and a box 0.16
                // high, the lowest 3 cm are sunk in, so no gap shows.
                k.Box(Layer.Body, new Vector3(-0.22f, k.Body.SurfaceY(-1.35f, -0.22f) + 0.05f, -1.45f), new Vector3(0.32f, 0.16f, 0.5f), 0.08f);
                Fittings.Plate(k, Facing.Rear, 0.78f, 0.13f, 0.05f);
            },
        };
    }

    /// <summary>3: the affordable blue sedan — three boxes, four doors, swept lamps, a modest grille.</summary>
    private static CarDesign Sedan()
    {
        // Nose and tail are equally far from the origin, so the axles at ±1.325 leave 0.9 of
        // overhang at both ends.
        const float wb = 2.65f, r = 0.31f, front = 2.225f, rear = -2.225f;
        // The top is higher at the boot, 0.96 to 0.98, than on the bonnet, which falls from 0.93
        // to 0.64. The 1.52 and 0.195 given to Wells repeat the design's track and tyre widths.
        var body = new BodyShape
        {
            FrontZ = front,
            RearZ = rear,
            Top = C((rear, 0.86f), (rear + 0.12f, 0.96f), (-1.55f, 0.98f), (0.9f, 0.93f), (1.5f, 0.86f), (2.0f, 0.78f), (2.13f, 0.72f), (front, 0.64f)),
            Bottom = C((rear, 0.34f), (rear + 0.3f, 0.22f), (front - 0.35f, 0.2f), (front, 0.3f)),
            HalfWidth = C((rear, 0.82f), (rear + 0.15f, 0.875f), (-1.3f, 0.88f), (1.3f, 0.88f), (1.95f, 0.85f), (front, 0.76f)),
            Waist = Curve.Constant(0.45f),
            UpperRound = Curve.Constant(3.6f),
            LowerRound = Curve.Constant(4.5f),
            Tumble = Curve.Constant(0.08f),
            Arches = Wells(wb, r, 0.06f, 1.52f, 0.195f, 0.195f, 0f),
        };
        // With RearGlassFrom and RearGlassTop unset, the whole slope from ZR2 to ZC is rear
        // window. Side glass goes on to -1.12, 17 cm behind the roof's end, before the C pillar
        // begins. The B pillar at -0.22 goes with the door gap at -0.2.
        var cabin = new CabinShape
        {
            ZA = 0.95f, ZR1 = 0.18f, ZR2 = -0.95f, ZC = -1.52f,
            RoofFront = 1.44f, RoofRear = 1.42f, RoofBulge = 0.02f,
            SideGlassEnd = -1.12f, BPillar = -0.22f, BlackPillars = true, Inset = 0.075f, RoofNarrow = 0.8f, CornerRadius = 0.07f,
            ScreenBow = 1.1f, RearBow = 1.15f,
        };
        // HeadLamp should follow the lamps drawn in Details: Beam takes its height of 0.72 and
        // adds 0.05 to its z, so the light starts at 2.17 on the centre line.
        return new CarDesign
        {
            Name = "sedan",
            Paint = Rgb(32, 82, 176),
            Finish = PaintFinish.Metallic,
            Body = body,
            Cabin = cabin,
            Wheelbase = wb,
            Track = 1.52f,
            WheelRadius = r,
            TyreWidthFront = 0.195f,
            TyreWidthRear = 0.195f,
            Mass = 1280f,
            Height = 1.44f,
            HeadLamp = new Vector3(0.6f, 0.72f, 2.12f),
            StockRim = new RimDesign(RimKind.Spokes, 6, RimDesign.Silver, RimDesign.Silver, RimDesign.Silver, Dish: 0.08f, Size: 0.64f, SpokeWidth: 0.3f),
            Decals = new DecalAreas(0.85f, -1.05f, 0.42f, 0.8f, 2.05f, 1.05f, 0.62f),
            Details = k =>
            {
                Fittings.HeadLamp(k, Facing.Front, new(0.58f, 0.71f), Rect(0.19f, 0.055f, 0.03f, -0.6f));
                Fittings.Intake(k, Facing.Front, new(0f, 0.675f), Rect(0.36f, 0.055f, 0.03f), mirror: false);
                // The corners match the intake above: 0.675 ± 0.055 is 0.62 to 0.73, and x is
                // ±0.36. Resize both together, or the bars will overrun or fall short of the
                // opening.
                Fittings.GrilleBars(k, new(-0.36f, 0.62f), new(0.36f, 0.73f), 2, Layer.Chrome, Color.White);
                Fittings.Intake(k, Facing.Front, new(0f, 0.36f), Rect(0.48f, 0.06f, 0.04f), mirror: false);
                // Uses the clear head lamp colour but has no glow layer, so it adds nothing to the
                // HeadGlow mesh.
                k.Lamp(Facing.Front, new(0.64f, 0.36f), Ellipse(0.05f, 0.035f), Fittings.HeadClear, null);
                Fittings.Plate(k, Facing.Front, 0.5f);
                k.Lamp(Facing.Rear, new(0.58f, 0.84f), Rect(0.17f, 0.06f, 0.03f), Fittings.TailRed, Layer.BrakeGlow);
                // Its outer edge at 0.34 + 0.06 = 0.40 stops 1 cm short of the brake lamp's inner
                // edge at 0.58 - 0.17 = 0.41; widening either one makes them overlap.
                k.Lamp(Facing.Rear, new(0.34f, 0.86f), Rect(0.06f, 0.04f, 0.02f), Fittings.ReverseClear, Layer.ReverseGlow);
                Fittings.Dark(k, Facing.Rear, new(-0.84f, 0.3f), new(0.84f, 0.42f), tint: Fittings.Charcoal);
                Fittings.Plate(k, Facing.Rear, 0.62f);
                Fittings.Exhaust(k, 0.5f, 0.3f, 0.03f);
                // Three gaps make two doors on a side: z from 0.92 to -0.2 and from -0.2 to -1.1.
                Fittings.Gap(k, 0.92f, 0.34f, 0.92f);
                Fittings.Gap(k, -0.2f, 0.3f, 0.95f);
                // Starts higher than the others, at 0.42, because z = -1.1 is within the wheel's
                // radius of the rear axle at -1.325.
                Fittings.Gap(k, -1.1f, 0.42f, 0.96f);
                // One call per door, with the handle ahead of that door's rear gap: 0.12 for the
                // gap at -0.2, and -0.9 for the one at -1.1.
                Fittings.Handles(k, 0.12f, 0.85f, Layer.Trim, Fittings.Black);
                Fittings.Handles(k, -0.9f, 0.86f, Layer.Trim, Fittings.Black);
                // Ends at ±0.95, clear of the tyres, which begin at ±1.015.
                Fittings.Sill(k, -0.95f, 0.95f, 0.2f, 0.27f);
                Fittings.Mirrors(k, 0.82f, new Vector3(0.14f, 0.1f, 0.12f));
                Fittings.Interior(k, 0.65f, [-0.25f, -1.05f]);
            },
        };
    }

    /// <summary>Rotation that lays a part flat on the bonnet at <paramref name="z"/> (follows its slope).</summary>
    private static Quaternion KeepOnBonnet(CarKit k, float z)
    {
        // The slope is the height difference between points 10 cm either side of z, so both must
        // lie on the body; a NaN from SurfaceY would carry into the rotation.
        var slope = (k.Body.SurfaceY(z + 0.1f, 0) - k.Body.SurfaceY(z - 0.1f, 0)) / 0.2f;
        // A positive turn about X moves +Z downwards, hence the minus sign. A bonnet falling at
        // -0.22 gives about +0.217 radians, or 12.4 degrees nose down.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
    }
}
