/*
 * Checks the car models that CarModels builds: the transform tree and its names, the dimensions,
 * the soundness of the meshes, the sharing between models of one car, and how a model rides on a
 * physics vehicle. The theories run per car index from Cars, while the other tests walk the cars
 * themselves or pick fixed ones. Meshes and materials belong to a car rather than to a single
 * model, so a look set through one model shows on its siblings and has to be reset afterwards.
 * Tests that build game objects create an Engine first; those that only read meshes or dimensions
 * do without one.
 */
using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Tests.Content.Cars;

public sealed class CarModelTests
{
    /// <summary>
    /// The indexes run from 0 to Count - 1, so a car added to CarModels joins both theories without
    /// a change here.
    /// </summary>
    public static TheoryData<int> Cars => new(Enumerable.Range(0, CarModels.Count));

    [Theory]
    [MemberData(nameof(Cars))]
    public void Build_GivesTheLayoutTheLevelLooksUp(int car)
    {
        using var engine = new Engine();
        var root = CarModels.Build(car);
        var dims = CarModels.DimensionsOf(car);

        // Car 0 is the exception in naming. For any other index the root takes the constant's
        // entry, so car 3 must be called CAR_NAME[3].
        Assert.Equal(car == 0 ? "Car_Default" : GameConstant.CAR_NAME[car], root.Name);
        // These steps go by child index, so the holder's ancestors must each be the first child of
        // their parent. The object two steps down carries the body mesh, which later tests reach
        // the same way.
        var holder = root.Transform.GetChild(0).GetChild(0).GetChild(0);
        var head = holder.Find("head_lights")!.GameObject;
        var brake = holder.Find("brake_lights")!.GameObject;
        var reverse = holder.Find("revers_light")!.GameObject;
        var camera = holder.Find("Camera")!;
        // The lamps must start switched off, which is why the searches inside them include
        // inactive objects. A missing renderer or mesh makes the comparison with 0 false, so it
        // fails with the lamp's name instead of a null reference.
        Assert.All(new[] { head, brake, reverse }, lamp =>
        {
            Assert.False(lamp.ActiveSelf);
            Assert.True(lamp.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Mesh?.TriangleCount > 0, $"{lamp.Name} has no lamp");
        });
        var beam = head.GetComponentInChildren<Light>(includeInactive: true);
        Assert.NotNull(beam);
        Assert.Equal(LightType.Spot, beam.Type);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.9 lets
        // the beam tilt about 25 degrees away from straight ahead.
        Assert.True(Vector3.Dot(beam.Transform.Forward, Vector3.UnitZ) > 0.9f, "the headlight beam points ahead");

        // Behind and above the car, looking forwards and down at it.
        Assert.True(camera.Position.Z < -dims.Length / 2 - 1f && camera.Position.Y > dims.Height + 0.5f, $"camera at {camera.Position}");
        // A Z part above 0.8 keeps the view within about 37 degrees of straight ahead, and the
        // negative Y part makes it look down.
        Assert.True(camera.Forward.Z > 0.8f && camera.Forward.Y < 0f, $"camera looks {camera.Forward}");

        var parts = root.GetComponent<CarParts>()!;
        Assert.Same(holder, parts.LightsHolder);
        string[] names = ["wheel_fl", "wheel_fr", "wheel_rl", "wheel_rr"];
        for (var i = 0; i < 4; i++)
        {
            var wheel = root.Transform.Find(names[i]);
            Assert.Same(wheel, parts.Wheels[i]);
            // The order of names fixes both flags: the first two are front wheels and even indexes
            // are left. For i = 2, wheel_rl, front is false and left is true, so Z must be minus
            // half the wheelbase and X negative.
            bool front = i < 2, left = i % 2 == 0;
            Assert.Equal(front ? dims.Wheelbase / 2 : -dims.Wheelbase / 2, wheel!.LocalPosition.Z, 3);
            // The hub sits one wheel radius above the model's origin, which puts the bottom of the
            // tyre at height 0.
            Assert.Equal(dims.WheelRadius, wheel.LocalPosition.Y, 3);
            // A wheel's centre may lie at most 5 cm inside half the track width. With a track of
            // 1.6 the left wheel needs X below -0.75 and the right one X above 0.75.
            Assert.True(left ? wheel.LocalPosition.X < -dims.TrackWidth / 2 + 0.05f : wheel.LocalPosition.X > dims.TrackWidth / 2 - 0.05f);
            var tyre = wheel.Find("tyre")!.GameObject.GetComponent<MeshRenderer>()!;
            var rim = wheel.Find("rim")!.GameObject.GetComponent<MeshRenderer>()!;
            // The wheels must use the very material instances that CarParts holds, so a change to
            // one of those reaches all four wheels.
            Assert.Same(parts.Tyre, tyre.Material);
            Assert.Same(parts.Rim, rim.Material);
            Assert.Contains(rim, parts.RimRenderers);
            // The rim's face looks outwards on both sides of the car.
            var outward = Vector3.Transform(Vector3.UnitX, rim.Transform.Rotation);
            // The rim's local X axis is turned into world space. On the left it must come out as
            // nearly -X, so left rims are turned round; 0.99 allows about 8 degrees of error.
            Assert.True(left ? outward.X < -0.99f : outward.X > 0.99f);
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Dimensions_AreRealistic_AndAgreeWithTheModel(int car)
    {
        var dims = CarModels.DimensionsOf(car);
        var build = CarModels.Meshes(car);
        var body = build.Layer(Layer.Body)!.Bounds;

        Assert.InRange(dims.Length, 3.8f, 4.8f);
        Assert.InRange(dims.Width, 1.7f, 2.05f);
        Assert.InRange(dims.Height, 1.05f, 1.6f);
        // The upper limit grows with the car: a length of 4.2 allows a wheelbase of up to 2.94.
        Assert.InRange(dims.Wheelbase, 2.3f, dims.Length * 0.7f);
        Assert.InRange(dims.WheelRadius, 0.28f, 0.42f);
        Assert.InRange(dims.Mass, 700f, 2000f);
        // Mirrors stick out of the body's box but not out of reach of the figures.
        Assert.InRange(body.Size.Z, dims.Length - 0.3f, dims.Length + 0.001f);
        Assert.True(body.Max.X <= dims.Width / 2 + 0.3f && body.Min.Y > -0.01f && body.Max.Y <= dims.Height + 0.001f, $"body {body}");
        Assert.True(body.Min.Z < -dims.Wheelbase / 2 && body.Max.Z > dims.Wheelbase / 2, "the body reaches past both axles");
        // Centre minus half the size gives the chassis box's underside, which must clear the
        // ground by more than 10 cm. Centre plus half the size gives the cabin box's top, which
        // must stay below the car's height.
        Assert.True(dims.ChassisCenter.Y - dims.ChassisSize.Y / 2 > 0.1f && dims.CabinCenter.Y + dims.CabinSize.Y / 2 < dims.Height, "the colliders sit inside the car");
    }

    [Fact]
    public void EveryMesh_IsWellFormed()
    {
        var meshes = new List<Mesh>();
        for (var car = 0; car < CarModels.Count; car++)
        {
            var b = CarModels.Meshes(car);
            // OfType drops nulls, so a layer for which a car has no mesh is passed over instead of
            // failing the test.
            meshes.AddRange(Enum.GetValues<Layer>().Select(b.Layer).OfType<Mesh>());
            meshes.Add(b.TyreFront);
            meshes.Add(b.TyreRear);
            // The cast relies on the RimStyle values running from 0 to RimCount - 1 without gaps.
            for (var rim = 0; rim < CarModels.RimCount; rim++) meshes.AddRange(CarModels.RimMeshes(car, (RimStyle)rim));
        }
        Assert.All(meshes, m =>
        {
            Assert.True(m.TriangleCount > 0, m.Name);
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
            // One check covers three coordinates, because a NaN or an infinity in any of them
            // makes the sum non-finite too.
            Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z), m.Name));
            // Normals must have unit length, so a zero normal from a collapsed triangle fails
            // here.
            Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        });
    }

    [Fact]
    public void TheTwelveCars_AreDifferentShapes()
    {
        var shapes = Enumerable.Range(0, CarModels.Count).Select(i => CarModels.Meshes(i).Layer(Layer.Body)!).ToArray();
        // Starting b at a + 1 compares each pair once and no car with itself; twelve cars give 66
        // pairs.
        for (var a = 0; a < shapes.Length; a++)
            for (var b = a + 1; b < shapes.Length; b++)
            {
                var d = shapes[a].Bounds.Size - shapes[b].Bounds.Size;
                // Two bodies count as different when their boxes differ by more than 3 cm along
                // some axis, or when their vertex counts differ. Differences of 1, 2 and 1 cm are
                // not enough, so the vertex counts then have to settle it.
                var differ = MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) > 0.03f || shapes[a].VertexCount != shapes[b].VertexCount;
                Assert.True(differ, $"cars {a} and {b} look alike");
            }
    }

    [Fact]
    public void Models_OfOneCar_ShareMeshesAndMaterials()
    {
        using var engine = new Engine();
        var first = CarModels.Build(3);
        var second = CarModels.Build(3);
        var other = CarModels.Build(4);

        Mesh? BodyMesh(GameObject car) => car.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(BodyMesh(first), BodyMesh(second));
        Assert.NotSame(BodyMesh(first), BodyMesh(other));
        var a = first.GetComponent<CarParts>()!;
        var b = second.GetComponent<CarParts>()!;
        Assert.Same(a.RimRenderers[0].Mesh, b.RimRenderers[0].Mesh);
        // MaterialsOf accepts a model or a car index, and both ways must lead to the same object.
        Assert.Same(CarModels.MaterialsOf(first), CarModels.MaterialsOf(second));
        Assert.Same(CarModels.MaterialsOf(3), CarModels.MaterialsOf(first));
        Assert.NotSame(CarModels.MaterialsOf(first).Body, CarModels.MaterialsOf(other).Body);
        // Only a model's root is accepted: a child of the same car must be refused with exactly
        // this exception type.
        Assert.Throws<ArgumentException>(() => CarModels.MaterialsOf(first.Transform.GetChild(0).GameObject));
    }

    [Fact]
    public void HiddenModel_GetsItsMeshesWhenFirstShown()
    {
        using var engine = new Engine();
        // A model built inactive gets its full tree of objects and renderers, but the renderers
        // stay without meshes until it is shown.
        var car = CarModels.Build(8, active: false);
        var parts = car.GetComponent<CarParts>()!;
        var renderers = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        Assert.False(parts.HasMeshes);
        Assert.All(renderers, r => Assert.Null(r.Mesh));
        // Lookups by name must already work on the hidden model, since only the meshes are put
        // off.
        Assert.NotNull(car.Transform.GetChild(0).GetChild(0).GetChild(0).Find("Camera"));

        // No frame runs between this call and the checks, so activation itself must fill in the
        // meshes.
        car.SetActive(true);

        Assert.True(parts.HasMeshes);
        var body = car.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<MeshRenderer>()!;
        Assert.Same(CarModels.Meshes(8).Layer(Layer.Body), body.Mesh);
        Assert.All(parts.RimRenderers, r => Assert.NotNull(r.Mesh));
        Assert.All(parts.Wheels, w => Assert.NotNull(w.Find("tyre")!.GameObject.GetComponent<MeshRenderer>()!.Mesh));
    }

    [Fact]
    public void PaintRimAndSticker_ChangeEveryModelOfThatCar_AndNothingElse()
    {
        using var engine = new Engine();
        const int car = 1;
        try
        {
            var showroom = CarModels.Build(car);
            var level = CarModels.Build(car);
            // The materials are fetched before the changes, so the checks below also prove that
            // this object is updated in place and not replaced.
            var look = CarModels.MaterialsOf(car);
            // This colour and the stock rim mesh are read before the setters run; afterwards there
            // would be nothing to compare with.
            var otherBody = CarModels.MaterialsOf(2).Body.Color;
            var stockRim = level.GetComponent<CarParts>()!.RimRenderers[0].Mesh;
            engine.Frame(1 / 60f);

            // The changes go in through the showroom model, while the rims are checked on the
            // level model, which shows that they spread to every model of the car.
            CarModels.SetPaint(showroom, 5);
            CarModels.SetRim(showroom, 3);
            CarModels.SetSticker(showroom, 2);
            engine.Frame(1 / 60f);

            Assert.Equal(CarModels.Paint(5), look.Body.Color);
            // Fixing the bytes of paint 5 makes a reordered palette fail here, which the
            // comparison with Paint(5) alone would not notice.
            Assert.Equal(Color.FromBytes(171, 4, 4), look.Body.Color);
            Assert.Equal(otherBody, CarModels.MaterialsOf(2).Body.Color);
            Assert.Equal(RimStyle.DeepDish, look.RimStyle);
            var rims = level.GetComponent<CarParts>()!.RimRenderers;
            Assert.All(rims, r => Assert.NotSame(stockRim, r.Mesh));
            Assert.Same(CarModels.RimMeshes(car, RimStyle.DeepDish)[0], rims[0].Mesh);
            Assert.Same(Stickers.Picture(2), look.Decal.Texture);

            // Values outside the garage's lists leave the look alone.
            CarModels.SetPaint(level, 21);
            CarModels.SetRim(level, 5);
            CarModels.SetSticker(level, -1);
            Assert.Equal(CarModels.Paint(5), look.Body.Color);
            Assert.Equal(RimStyle.DeepDish, look.RimStyle);
            Assert.Equal(2, look.Sticker);

            // A model built after the change, or shown again after being hidden, wears the current look.
            CarModels.SetRim(level, 0);
            var later = CarModels.Build(car);
            // Renderer 3 wears the second mesh of the rim style, whereas renderer 0 wears the
            // first, so the two indexes differ on purpose.
            Assert.Same(CarModels.RimMeshes(car, RimStyle.Stock)[1], later.GetComponent<CarParts>()!.RimRenderers[3].Mesh);
            showroom.SetActive(false);
            // The rim changes through the other model while this one is hidden, so showing it
            // again has to bring its meshes up to date.
            CarModels.SetRim(level, 4);
            showroom.SetActive(true);
            Assert.Same(CarModels.RimMeshes(car, RimStyle.Black)[0], showroom.GetComponent<CarParts>()!.RimRenderers[0].Mesh);
        }
        finally
        {
            // Runs even when an assertion above fails, so the changed look does not reach other
            // tests that use this car. The checks below then confirm that the default paint and
            // sticker 0 are back.
            CarModels.ResetLook(car);
        }
        Assert.Equal(CarModels.DefaultPaint(car), CarModels.MaterialsOf(car).Body.Color);
        Assert.Same(Stickers.Picture(0), CarModels.MaterialsOf(car).Decal.Texture);
    }

    [Fact]
    public void Dimensions_FitTheVehicle_SoTheCarRestsOnItsWheels()
    {
        using var engine = new Engine();
        var ground = new GameObject("Ground");
        // A box 1 m high centred at -0.5 has its top face at height 0, the level the later height
        // checks count from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        const int car = 4;
        var dims = CarModels.DimensionsOf(car);
        // The vehicle starts 5 cm up, outside the 4 cm band checked below, so it has to settle
        // onto its wheels to pass.
        var vehicle = VehicleBuilder.Build("Player", new Vector3(0, 0.05f, 0), Quaternion.Identity);
        dims.ApplyTo(vehicle);
        var model = CarModels.Build(car, vehicle.Transform);
        var parts = model.GetComponent<CarParts>()!;
        // Links each model wheel to the physics wheel of the same index as its Visual, so the
        // simulation moves the model's wheels.
        CarDimensions.AttachWheels(vehicle, parts);

        // One hundred steps of 0.02 s give the suspension two simulated seconds to come to rest.
        for (var i = 0; i < 100; i++) engine.Frame(0.02f);

        Assert.Equal(dims.Mass, vehicle.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(dims.ChassisSize, vehicle.GetComponent<BoxCollider>()!.Size);
        Assert.InRange(vehicle.Transform.Position.Y, -0.04f, 0.04f);
        Assert.All(vehicle.Wheels, w => Assert.True(w.IsGrounded, w.Name));
        for (var i = 0; i < 4; i++)
        {
            Assert.Same(parts.Wheels[i], vehicle.Wheels[i].Visual);
            var p = parts.Wheels[i].Position;
            // A hub within 4 cm of the wheel radius means that the tyre neither sinks into the
            // ground nor floats above it.
            Assert.InRange(p.Y, dims.WheelRadius - 0.04f, dims.WheelRadius + 0.04f);
            Assert.InRange(MathF.Abs(p.X), dims.TrackWidth / 2 - 0.01f, dims.TrackWidth / 2 + 0.01f);
        }
    }
}
