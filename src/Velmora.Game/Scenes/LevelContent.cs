using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Scenes;

/// <summary>
/// The level and car content a level scene is made of: the lot of one level (child 0 its start marker, a
/// child "Camera" its overview camera) and the drivable car (its lights and rear camera three children deep).
/// </summary>
internal static class LevelContent
{
    /// <summary>Builds level <paramref name="level"/> of <paramref name="mode"/> under <paramref name="parent"/>; throws when its file is bad.</summary>
    public static GameObject BuildLevel(int mode, int level, Transform parent) => FlatLot.Build(mode, level, parent);

    /// <summary>The car model of a car index, made drivable: body, colliders, wheels and vehicle controller.</summary>
    public static VehicleController BuildCar(int car, Transform? parent) => BoxCar.Build(car, parent);

    /// <summary>A plain lot: a bay to park in, cones and barriers. Stands in where no level file is read.</summary>
    private static class FlatLot
    {
        public static GameObject Build(int mode, int level, Transform parent)
        {
            var root = new GameObject($"Level{level}", parent);
            var start = new GameObject("Start", root.Transform);
            start.Transform.Position = new Vector3(0, 0.05f, -14f);

            var overview = new GameObject("Camera", root.Transform);
            overview.Transform.Position = new Vector3(0, 38f, -6f);
            overview.Transform.LookAt(new Vector3(0, 0, 2f));
            var cam = overview.AddComponent<Camera>();
            cam.FieldOfView = 55f;
            cam.AllowFog = false;
            overview.SetActive(false);

            var concrete = new Material("barrier", Color.Hex("#B9B4A8")) { Specular = 0.05f };
            var paint = new Material("bay-paint", Color.Hex("#F2F2EC")) { Specular = 0.02f };
            var cone = new Material("cone", Color.Hex("#FF6A1A")) { Specular = 0.3f };
            var parked = new Material("parked-car", Color.Hex("#4A6FA5")) { Specular = 0.5f, Shininess = 48f };
            var finish = new Material("finish", Color.Hex("#3DD68C").WithAlpha(0.35f)) { Unlit = true };

            // Lot walls: the car fails on touching them.
            Box(root, "Wall N", new Vector3(0, 0.5f, 24f), new Vector3(36f, 1f, 0.6f), concrete, "walls");
            Box(root, "Wall S", new Vector3(0, 0.5f, -24f), new Vector3(36f, 1f, 0.6f), concrete, "walls");
            Box(root, "Wall E", new Vector3(18f, 0.5f, 0), new Vector3(0.6f, 1f, 48f), concrete, "walls");
            Box(root, "Wall W", new Vector3(-18f, 0.5f, 0), new Vector3(0.6f, 1f, 48f), concrete, "walls");

            // A row of bays with parked cars either side of the empty one.
            for (var i = -3; i <= 3; i++)
            {
                var x = i * 3.2f;
                Box(root, $"Line {i}", new Vector3(x - 1.6f, 0.012f, 16f), new Vector3(0.14f, 0.02f, 5.2f), paint, null, collider: false);
                if (i == 0) continue;
                Box(root, $"Parked {i}", new Vector3(x, 0.75f, 16.2f), new Vector3(1.8f, 1.3f, 4.2f), parked, "cars");
            }
            Box(root, "Line end", new Vector3(3.2f * 3 + 1.6f, 0.012f, 16f), new Vector3(0.14f, 0.02f, 5.2f), paint, null, collider: false);
            var zone = Box(root, "Finish", new Vector3(0, 0.6f, 16.2f), new Vector3(2.2f, 1.2f, 4.4f), finish, "Finish");
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;

            for (var i = 0; i < 6; i++)
            {
                var side = i % 2 == 0 ? -1 : 1;
                var c = Box(root, $"Cone {i}", new Vector3(side * 3.4f, 0.35f, -6f + i * 3.2f), new Vector3(0.45f, 0.7f, 0.45f), cone, "hurdl");
                c.GetComponent<MeshRenderer>()!.Mesh = MeshBuilder.Cylinder(0.22f, 0.7f, 12);
            }
            _ = mode;
            return root;
        }

        private static GameObject Box(GameObject root, string name, Vector3 at, Vector3 size, Material material, string? tag, bool collider = true)
        {
            var go = new GameObject(name, root.Transform) { Tag = tag ?? "Untagged" };
            go.Transform.Position = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(size);
            r.Material = material;
            if (collider) go.AddComponent<BoxCollider>().Size = size;
            return go;
        }
    }

    /// <summary>A rounded box on wheels with the lights and rear camera where a car model keeps them.</summary>
    private static class BoxCar
    {
        private static readonly Color[] Paints = [Color.Hex("#E8E8E8"), Color.Hex("#D8342C"), Color.Hex("#2C6BD8"), Color.Hex("#F2B705")];

        public static VehicleController Build(int car, Transform? parent)
        {
            var root = new GameObject($"car{car}", parent) { Tag = "Player" };
            var model = new GameObject("Model", root.Transform);
            var body = new GameObject("Body", model.Transform);
            var parts = new GameObject("Parts", body.Transform);

            var paint = new Material("car-paint", Paints[Math.Abs(car) % Paints.Length]) { Specular = 0.6f, Shininess = 64f };
            var glass = new Material("car-glass", Color.Hex("#1B2433")) { Specular = 0.9f, Shininess = 96f };
            var shell = body.AddComponent<MeshRenderer>();
            shell.Mesh = MeshBuilder.Combine("box-car",
                MeshPart.At(MeshBuilder.RoundedBox(VehicleBuilder.ChassisSize, 0.18f), VehicleBuilder.ChassisCenter));
            shell.Material = paint;
            var cabin = new GameObject("Cabin", body.Transform);
            cabin.Transform.LocalPosition = VehicleBuilder.CabinCenter;
            var cabinMesh = cabin.AddComponent<MeshRenderer>();
            cabinMesh.Mesh = MeshBuilder.RoundedBox(VehicleBuilder.CabinSize, 0.2f);
            cabinMesh.Material = glass;

            Lights(parts.Transform);

            var chassis = root.AddComponent<BoxCollider>();
            chassis.Size = VehicleBuilder.ChassisSize;
            chassis.Center = VehicleBuilder.ChassisCenter;
            chassis.Friction = 0.3f;
            var cabinCollider = new GameObject("CabinCollider", root.Transform);
            cabinCollider.Transform.LocalPosition = VehicleBuilder.CabinCenter;
            var cabinBox = cabinCollider.AddComponent<BoxCollider>();
            cabinBox.Size = VehicleBuilder.CabinSize;
            cabinBox.Friction = 0.3f;
            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = VehicleBuilder.Mass;
            rb.CenterOfMass = VehicleBuilder.CenterOfMass;
            rb.AngularDrag = 0.5f;
            rb.ContinuousCollision = true;
            rb.CanSleep = false;
            var vehicle = root.AddComponent<VehicleController>();

            var tyre = new Material("tyre", Color.Hex("#1C1C1E")) { Specular = 0.1f };
            var wheelMesh = MeshBuilder.Cylinder(vehicle.WheelRadius, 0.26f, 20);
            string[] names = ["wheel_fl", "wheel_fr", "wheel_rl", "wheel_rr"];
            for (var i = 0; i < 4; i++)
            {
                var wheel = new GameObject(names[i], model.Transform);
                var tyreObj = new GameObject("Tyre", wheel.Transform);
                tyreObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                var mr = tyreObj.AddComponent<MeshRenderer>();
                mr.Mesh = wheelMesh;
                mr.Material = tyre;
                vehicle.Wheels[i].Visual = wheel.Transform;
            }
            return vehicle;
        }

        private static void Lights(Transform holder)
        {
            var front = VehicleBuilder.ChassisSize.Z / 2f;
            var lens = MeshBuilder.Box(new Vector3(0.36f, 0.14f, 0.04f));

            var head = new GameObject("head_lights", holder);
            var headLens = new Material("head-lens", Color.Hex("#FFF6D8")) { Emission = Color.Hex("#FFF1C4"), Unlit = true };
            foreach (var side in new[] { -0.55f, 0.55f })
            {
                Lamp(head.Transform, "Lens", new Vector3(side, 0.72f, front + 0.01f), lens, headLens);
                var beam = new GameObject("Beam", head.Transform);
                beam.Transform.LocalPosition = new Vector3(side, 0.75f, front + 0.1f);
                beam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8f * MathUtil.Deg2Rad);
                var l = beam.AddComponent<Light>();
                l.Type = LightType.Spot;
                l.Color = Color.Hex("#FFF1D0");
                l.Intensity = 2.2f;
                l.Range = 26f;
                l.SpotAngle = 60f;
            }

            var brake = new GameObject("brake_lights", holder);
            var brakeLens = new Material("brake-lens", Color.Hex("#FF2A2A")) { Emission = Color.Hex("#FF1E1E"), Unlit = true };
            foreach (var side in new[] { -0.6f, 0.6f }) Lamp(brake.Transform, "Lens", new Vector3(side, 0.78f, -front - 0.01f), lens, brakeLens);
            var glow = new GameObject("Glow", brake.Transform);
            glow.Transform.LocalPosition = new Vector3(0, 0.8f, -front - 0.6f);
            var gl = glow.AddComponent<Light>();
            gl.Type = LightType.Point;
            gl.Color = Color.Hex("#FF2020");
            gl.Intensity = 0.8f;
            gl.Range = 4f;
            brake.SetActive(false);

            var reverse = new GameObject("revers_light", holder);
            var reverseLens = new Material("reverse-lens", Color.White) { Emission = Color.White, Unlit = true };
            foreach (var side in new[] { -0.3f, 0.3f }) Lamp(reverse.Transform, "Lens", new Vector3(side, 0.6f, -front - 0.01f), MeshBuilder.Box(new Vector3(0.2f, 0.1f, 0.04f)), reverseLens);
            var back = new GameObject("Beam", reverse.Transform);
            back.Transform.LocalPosition = new Vector3(0, 0.7f, -front - 0.2f);
            back.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 12f * MathUtil.Deg2Rad);
            var bl = back.AddComponent<Light>();
            bl.Type = LightType.Spot;
            bl.Color = Color.White;
            bl.Intensity = 1.2f;
            bl.Range = 10f;
            bl.SpotAngle = 90f;
            reverse.SetActive(false);

            var rear = new GameObject("Camera", holder);
            rear.Transform.LocalPosition = new Vector3(0, 1.35f, -front + 0.3f);
            rear.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 7f * MathUtil.Deg2Rad);
        }

        private static void Lamp(Transform parent, string name, Vector3 at, Mesh mesh, Material material)
        {
            var go = new GameObject(name, parent);
            go.Transform.LocalPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            r.CastShadows = false;
        }
    }
}
