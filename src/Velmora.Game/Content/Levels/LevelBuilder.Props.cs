/*
 * Stands the level's props, trigger zones, raised decks and moving platforms on the lot, and
 * records them in built for the code that runs the level. Each method walks one or more lists of
 * the level data, places an object by its pose, gives it a look and adds a collider, solid or
 * trigger. Loose makes dynamic bodies, Fixed makes solids without a renderer, and BuildGate
 * assembles a post, hinge and boom. Lamp posts, bulbs, trees and pillars are gathered into shared
 * builders during the prop loop and shown only after it, while their colliders are made at once.
 */
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Content.Levels;

public sealed partial class LevelBuilder
{
    private static readonly string[] BarrelPaints = ["blue", "red", "yellow"];

    private void BuildProps()
    {
        // Meshes are made on first use and shared by later props of the same kind; parked cars are
        // keyed by body variant and colour.
        var carMeshes = new Dictionary<(int, string), Mesh>();
        Mesh? cone = null, barrier = null, coin = null, mine = null, cap = null;
        var barrels = new Dictionary<string, Mesh>();
        var lampPosts = new MeshBuilder();
        var bulbs = new MeshBuilder();
        var trees = new MeshBuilder();
        var pillars = new MeshBuilder();
        Mesh? lampMesh = null, bulbMesh = null, treeMesh = null, pillarMesh = null;
        var cars = 0;

        foreach (var p in level.Props)
        {
            // There is no default case, so a new PropKind without a case here would build nothing
            // and raise no error.
            switch (p.Kind)
            {
                case PropKind.ParkedCar:
                {
                    // Variants go round in the order of the props: four red cars get 0, 1, 2, 0
                    // and share three meshes. Adding a car earlier in the list shifts the variants
                    // of those after it.
                    var key = (cars++ % 3, p.Colour);
                    if (!carMeshes.TryGetValue(key, out var mesh))
                        carMeshes[key] = mesh = LotMeshes.ParkedCar(key.Item1, LotMaterials.PaintColour(p.Colour));
                    var go = Placed("Parked car", p.Pose);
                    go.Tag = p.Tag;
                    Show(go, mesh, materials.CarPaint);
                    // The box spans heights 0.045 to 1.395, just clear of the ground; the prop's
                    // own Height isn't used.
                    Box(go, new Vector3(p.Width, 1.35f, p.Length), new Vector3(0, 0.72f, 0));
                    built.ParkedCars.Add(go);
                    break;
                }
                case PropKind.Cone:
                    Loose("Cone", p, cone ??= LotMeshes.Cone(), materials.Cone, new Vector3(0.42f, 0.75f, 0.42f), 3f);
                    break;
                case PropKind.Barrier:
                    Loose("Barrier", p, barrier ??= LotMeshes.Barrier(), materials.Barrier, new Vector3(p.Width, p.Height, p.Length), 30f);
                    break;
                case PropKind.Barrel:
                {
                    // Loose adds cones, barriers and barrels alike to Obstacles, so all of them
                    // move the colour on. A barrel after a single cone has index 1 and is red.
                    var paint = BarrelPaints[built.Obstacles.Count % BarrelPaints.Length];
                    if (!barrels.TryGetValue(paint, out var mesh)) barrels[paint] = mesh = LotMeshes.Barrel(LotMaterials.PaintColour(paint));
                    Loose("Barrel", p, mesh, materials.Barrel, new Vector3(0.6f, 0.92f, 0.6f), 25f);
                    break;
                }
                case PropKind.Lamp:
                {
                    var at = Matrix4x4.CreateTranslation(p.Pose.X, 0, p.Pose.Z);
                    lampPosts.Append(lampMesh ??= LotMeshes.LampPost(), at);
                    bulbs.Append(bulbMesh ??= LotMeshes.LampBulb(), Matrix4x4.CreateTranslation(0, LotMeshes.LampHeight, 0) * at);
                    // The post's look is in the merged mesh, so this object carries only the
                    // collider and the light below it.
                    var post = Fixed("Lamp", p, new Vector3(0.4f, p.Height, 0.4f));
                    var glow = Child("Light", post.Transform);
                    glow.Transform.LocalPosition = new Vector3(0, LotMeshes.LampHeight - 0.3f, 0);
                    var light = glow.AddComponent<Light>();
                    light.Type = LightType.Point;
                    light.Color = new Color(1f, 0.84f, 0.6f);
                    light.Range = 18f;
                    // Lamps start dark; Build sets them after everything is made, through
                    // ApplyLook or SetLamps.
                    light.Intensity = 0f;
                    built.Lamps.Add(light);
                    break;
                }
                case PropKind.Tree:
                    // The turn comes from the position, not the prop's yaw, so trees vary yet look
                    // the same on each build: X 10, Z 20 gives 590 % 360 = 230 degrees.
                    trees.Append(treeMesh ??= LotMeshes.Tree(level.Look is LevelLook.Snow or LevelLook.SnowNight), PoseMatrix(p.Pose with { Yaw = (p.Pose.X * 37 + p.Pose.Z * 11) % 360 }));
                    Fixed("Tree", p, new Vector3(0.5f, 3f, 0.5f));
                    break;
                case PropKind.Pillar:
                    pillars.Append(pillarMesh ??= LotMeshes.Pillar(), PoseMatrix(p.Pose));
                    Fixed("Pillar", p, new Vector3(p.Width, p.Height, p.Length));
                    break;
                case PropKind.Coin:
                {
                    var go = Placed("Coin", p.Pose, 0.9f);
                    go.Tag = p.Tag;
                    Show(go, coin ??= LotMeshes.Coin(), materials.Coin);
                    // The coin's origin floats at 0.9, so the centre is lowered by as much to make
                    // the trigger start at the ground. With Height 2 the local centre is 0.1 and
                    // the volume spans 0 to 2.
                    Box(go, new Vector3(p.Width, p.Height, p.Length), new Vector3(0, p.Height * 0.5f - 0.9f, 0), trigger: true);
                    built.Coins.Add(go);
                    break;
                }
                case PropKind.Mine:
                {
                    var go = Placed("Mine", p.Pose);
                    go.Tag = p.Tag;
                    Show(go, mine ??= LotMeshes.Mine(), materials.Mine);
                    // The cap is a child of its own because it takes a different material from the
                    // body.
                    var light = Child("Cap", go.Transform);
                    light.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
                    Show(light, cap ??= LotMeshes.MineCap(), materials.MineLight, shadows: false);
                    Box(go, new Vector3(p.Width, p.Height, p.Length), new Vector3(0, p.Height * 0.5f, 0), trigger: true);
                    built.Mines.Add(go);
                    break;
                }
                case PropKind.Spinner:
                {
                    var go = Fixed("Spinner", p, new Vector3(p.Width, p.Height, p.Length));
                    Show(Child("Post", go.Transform), LotMeshes.SpinnerPost(p.Height), materials.Painted);
                    var head = Child("Head", go.Transform);
                    head.Transform.LocalPosition = new Vector3(0, p.Height, 0);
                    // A start angle drawn from the position keeps neighbouring heads out of step:
                    // X 2, Z 3 gives 193 degrees.
                    head.Transform.LocalEulerAngles = new Vector3(0, (p.Pose.X * 53 + p.Pose.Z * 29) % 360, 0);
                    Show(head, LotMeshes.SpinnerHead(p.Style), materials.Painted);
                    // Only the head is recorded, so turning it leaves the post and its collider
                    // still.
                    built.Spinners.Add(head);
                    break;
                }
                case PropKind.Glass:
                {
                    var size = new Vector3(p.Width, p.Height, p.Length);
                    // The origin is at mid-height, which lets the pane and its collider both be
                    // centred on zero and puts the top edge at half the height.
                    var go = Placed("Glass", p.Pose, size.Y * 0.5f);
                    go.Tag = p.Tag;
                    Show(go, MeshBuilder.Box(size), materials.Glass, shadows: false);
                    // A metal cap along the top edge shows where the pane ends.
                    var rail = Child("Rail", go.Transform);
                    rail.Transform.LocalPosition = new Vector3(0, size.Y * 0.5f, 0);
                    Show(rail, MeshBuilder.Box(new Vector3(p.Width + 0.04f, 0.06f, p.Length + 0.04f)), materials.Metal);
                    Box(go, size, Vector3.Zero);
                    built.Walls.Add(go);
                    break;
                }
                case PropKind.Gate:
                    BuildGate(p);
                    break;
                case PropKind.Box:
                {
                    var size = new Vector3(p.Width, p.Height, p.Length);
                    var go = Placed("Box", p.Pose, size.Y * 0.5f);
                    go.Tag = p.Tag;
                    var look = Show(go, MeshBuilder.RoundedBox(size, 0.05f, 1, tilesPerMetre: 0.25f), materials.Paint(p.Colour));
                    // Only the first see-through box is kept; later ones are built but don't
                    // replace it.
                    if (p.SeeThrough) built.SeeThrough ??= look;
                    Box(go, size, Vector3.Zero);
                    built.Walls.Add(go);
                    break;
                }
            }
        }
        // Each lamp adds to both builders, so one test serves posts and bulbs.
        if (lampPosts.TriangleCount > 0)
        {
            Show(Child("Lamp posts"), lampPosts.ToMesh("lamp posts"), materials.Metal);
            Show(Child("Lamp bulbs"), bulbs.ToMesh("lamp bulbs"), materials.Bulb, shadows: false);
        }
        if (trees.TriangleCount > 0) Show(Child("Trees"), trees.ToMesh("trees"), materials.Tree);
        if (pillars.TriangleCount > 0) Show(Child("Pillars"), pillars.ToMesh("pillars"), materials.Pillar);
    }

    /// <summary>
    /// A post (tag walls) at the boom's +X end and a hinge on it holding the boom: a kinematic body with the gate's tag
    /// that <see cref="GateSwing"/> lifts and drops.
    /// </summary>
    private void BuildGate(LevelProp p)
    {
        var go = Placed("Gate", p.Pose);
        var postAt = LevelReader.GatePost(p);
        var post = Child("Post", go.Transform);
        post.Tag = LevelTags.Wall;
        // The gate's origin is the middle of the boom's footprint. Half the width plus half the
        // post plus 0.05 leaves the post's near face 5 cm beyond the footprint's +X end.
        post.Transform.LocalPosition = new Vector3(p.Width * 0.5f + LevelReader.PostSize * 0.5f + 0.05f, 0, 0);
        Show(post, LotMeshes.GatePost(), materials.Painted);
        Box(post, new Vector3(postAt.Width, 1.1f, postAt.Length), new Vector3(0, 0.55f, 0));
        built.Walls.Add(post);

        var hinge = Child("Hinge", go.Transform);
        hinge.Transform.LocalPosition = new Vector3(p.Width * 0.5f + 0.1f, 1.0f, 0);
        var boom = Child("Boom", hinge.Transform);
        boom.Tag = p.Tag;
        Show(boom, LotMeshes.GateBoom(p.Width + 0.1f), materials.Painted);
        // The boom reaches from the hinge towards -X, so its box is shifted by half its length.
        // With Width 4 the hinge is at 2.1 and the box covers -2.0 to 2.1 across the gate.
        Box(boom, new Vector3(p.Width + 0.1f, 0.14f, p.Length), new Vector3(-(p.Width + 0.1f) * 0.5f, 0, 0));
        // Kinematic, so the swing's motion moves the boom and neither gravity nor a push from the
        // car does.
        boom.AddComponent<Rigidbody>().IsKinematic = true;
        var swing = go.AddComponent<GateSwing>();
        swing.Period = p.Period;
        swing.Hinge = hinge.Transform;
        built.Gates.Add(swing);
        if (p.Armed > 0f)
        {
            // The strip that arms the gate is its child: entering it switches on the parent's animation.
            swing.Enabled = false;
            var strip = Child("Arming", go.Transform);
            strip.Tag = LevelTags.TimedHazard;
            // Armed counts metres on each side of the boom, hence the doubling: 3 gives a strip 6
            // m long, centred on the boom.
            Box(strip, new Vector3(p.Width, 2f, p.Armed * 2f), new Vector3(0, 1f, 0), trigger: true);
        }
        // A hurdle is listed twice: in Gates like the others, and here at its own Hurdle index,
        // with nulls filling unused places. Gates that aren't hurdles carry -1 and skip this.
        if (p.Hurdle >= 0)
        {
            // A stage hurdle stands open, still, until its stage switches it on.
            swing.Enabled = false;
            while (built.StageHurdles.Count <= p.Hurdle) built.StageHurdles.Add(null);
            built.StageHurdles[p.Hurdle] = swing;
        }
    }

    /// <summary>A light loose thing with its own renderer (so the rules can flash it red) and a dynamic body the car shoves aside.</summary>
    private void Loose(string name, LevelProp p, Mesh mesh, Material material, Vector3 size, float mass)
    {
        // The pose is set as a local position, which works under either parent because the cleared
        // group is left at the level's origin. Moving that group would shift its cones and
        // barriers.
        var go = Placed(name, p.Pose, parent: p.Cleared ? ClearedGroup() : null);
        go.Tag = p.Tag;
        Show(go, mesh, material);
        // Origin on the ground, box raised by half its height, so the body starts resting on the
        // floor and not sunk into it.
        Box(go, size, new Vector3(0, size.Y * 0.5f, 0));
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.AngularDrag = 0.6f;
        built.Obstacles.Add(go);
    }

    /// <summary>The parent of the cones and barriers a stage clears away, made with the first of them.</summary>
    private Transform ClearedGroup() => (built.Cleared ??= Child("Cleared hurdles")).Transform;

    /// <summary>A fixed solid whose looks are merged elsewhere: a collider object with the prop's tag.</summary>
    private GameObject Fixed(string name, LevelProp p, Vector3 size)
    {
        // The caller must add the look itself, by a merged builder or child objects; the object is
        // returned so that children can hang from it. It joins built.Walls whatever its tag.
        var go = Placed(name, p.Pose);
        go.Tag = p.Tag;
        Box(go, size, new Vector3(0, size.Y * 0.5f, 0));
        built.Walls.Add(go);
        return go;
    }

    private void BuildZones()
    {
        foreach (var f in level.Finishes)
        {
            var go = Placed("Finish", f.Pose);
            go.Tag = f.Tag;
            var trigger = FinishGeometry.Trigger(f);
            // The trigger's centre is in lot coordinates, but a collider's centre is local to the
            // turned object, so it is brought into the bay's frame. The 2D Y then becomes local Z.
            var local = FinishGeometry.Bay(f).ToLocal(trigger.Centre);
            Box(go, new Vector3(trigger.Width, 1.6f, trigger.Length), new Vector3(local.X, 0.8f, local.Y), trigger: true);
            var paint = new MeshBuilder();
            // At 0.018 the marking lies above the bay lines (0.014) and below the guide arrows
            // (0.020).
            LotMeshes.AddBayMarking(paint, f.Width, f.Length, PaintLift + 0.004f);
            Show(Child("Marking", go.Transform), paint.ToMesh("finish marking"), materials.FinishGlow, shadows: false);
            Show(Child("Glow", go.Transform), LotMeshes.Curtain(f.Width - 0.1f, f.Length - 0.1f, 0.9f, new Color(0.2f, 1f, 0.35f, 0.55f)), materials.Curtain, shadows: false);
            built.Finishes.Add(go);
        }
        foreach (var s in level.Stages)
        {
            var go = Placed($"Stage {s.Index}", s.Pose);
            go.Tag = s.Tag;
            Box(go, new Vector3(s.Width, s.Height, s.Length), new Vector3(0, s.Height * 0.5f, 0), trigger: true);
            var paint = new MeshBuilder();
            // Half sizes drawn in by 0.1, half the strip's 0.2. For Width 4, hw is 1.9, and the
            // front and back strips run the full -2 to 2 to close the corners.
            float hw = s.Width * 0.5f - 0.1f, hl = s.Length * 0.5f - 0.1f;
            LotMeshes.AddStrip(paint, new(-hw - 0.1f, -hl), new(hw + 0.1f, -hl), 0.2f, PaintLift + 0.004f);
            LotMeshes.AddStrip(paint, new(-hw - 0.1f, hl), new(hw + 0.1f, hl), 0.2f, PaintLift + 0.004f);
            LotMeshes.AddStrip(paint, new(-hw, -hl), new(-hw, hl), 0.2f, PaintLift + 0.004f);
            LotMeshes.AddStrip(paint, new(hw, -hl), new(hw, hl), 0.2f, PaintLift + 0.004f);
            Show(Child("Marking", go.Transform), paint.ToMesh("stage marking"), materials.StageGlow, shadows: false);
            Show(Child("Glow", go.Transform), LotMeshes.Curtain(s.Width - 0.1f, s.Length - 0.1f, 1.6f, new Color(0.3f, 0.85f, 1f, 0.5f)), materials.Curtain, shadows: false);
            // Stages keep the order of the level's list; the Index goes only into the name, unlike
            // arrows and hurdles, which are stored at their index.
            built.Stages.Add(go);
        }
        // Checkpoints, like the plain zones after them, are bare triggers with nothing to see.
        foreach (var k in level.Checkpoints)
        {
            var go = Placed("Checkpoint", k.Pose);
            go.Tag = k.Tag;
            Box(go, new Vector3(k.Width, k.Height, k.Length), new Vector3(0, k.Height * 0.5f, 0), trigger: true);
            built.Checkpoints.Add(go);
        }
        foreach (var z in level.Zones)
        {
            var go = Placed($"Zone {z.Tag}", z.Pose);
            go.Tag = z.Tag;
            Box(go, new Vector3(z.Width, z.Height, z.Length), new Vector3(0, z.Height * 0.5f, 0), trigger: true);
            built.Zones.Add(go);
        }
    }

    private void BuildDecks()
    {
        foreach (var d in level.Decks)
        {
            var go = Placed("Deck", d.Pose);
            var top = Child("Top", go.Transform);
            // Centred at half its height, the block is solid from the ground to the driving
            // surface.
            top.Transform.LocalPosition = new Vector3(0, d.Height * 0.5f, 0);
            var size = new Vector3(d.Width, d.Height, d.Length);
            Show(top, MeshBuilder.RoundedBox(size, 0.03f, 1, tilesPerMetre: 0.25f), materials.Concrete);
            Box(top, size, Vector3.Zero);
            if (d.Ramp > 0f)
            {
                // A slab from the ground at the back up to the deck's edge, its top face flush with both.
                const float Slab = 0.3f;
                // Angle and length of the slope, from its run and rise: Ramp 4 and Height 3 give
                // about 36.9 degrees and a span of 5.
                var rise = MathF.Atan2(d.Height, d.Ramp);
                var span = MathF.Sqrt(d.Ramp * d.Ramp + d.Height * d.Height);
                var ramp = Child("Ramp", go.Transform);
                // Starts at the middle of the sloping top face, then sinks the slab's centre by
                // half its thickness square to the slope. Height 3, Ramp 4 and Length 6 give y 1.5
                // - 0.12 = 1.38 and z -5 + 0.09 = -4.91. Without the shift the surface would stand
                // proud of the deck's edge.
                ramp.Transform.LocalPosition = new Vector3(0, d.Height * 0.5f - MathF.Cos(rise) * Slab * 0.5f, -(d.Length + d.Ramp) * 0.5f + MathF.Sin(rise) * Slab * 0.5f);
                // Negative pitch lifts the +Z end, the one that meets the deck.
                ramp.Transform.LocalEulerAngles = new Vector3(-rise * MathUtil.Rad2Deg, 0, 0);
                var slab = new Vector3(d.Width, Slab, span);
                Show(ramp, MeshBuilder.RoundedBox(slab, 0.03f, 1, tilesPerMetre: 0.25f), materials.Concrete);
                Box(ramp, slab, Vector3.Zero);
            }
            built.Decks.Add(go);
        }
    }

    private void BuildPlatforms()
    {
        foreach (var p in level.Platforms)
        {
            // The deck is 0.3 thick with its underside at this object's origin, so subtracting
            // DefaultTop puts its surface at Top: a Top of 1.5 places the origin at 1.2, the
            // default at 0.
            var go = Placed("Platform", p.Pose, p.Top - LevelPlatform.DefaultTop);
            var deck = Child("Deck", go.Transform);
            deck.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
            Show(deck, MeshBuilder.RoundedBox(new Vector3(p.Width, 0.3f, p.Length), 0.05f, 1, tilesPerMetre: 0.25f), materials.Deck);
            Box(deck, new Vector3(p.Width, 0.3f, p.Length), Vector3.Zero);
            var pad = Child("Pad", go.Transform);
            // The tag goes on the pad and not on the deck; both are children of the platform
            // object, so moving that carries them together.
            pad.Tag = p.Tag;
            // No volume: its script starts the ride once the car stands wholly on the deck, not on the first touch.
            pad.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            built.Platforms.Add(go);
        }
    }
}
