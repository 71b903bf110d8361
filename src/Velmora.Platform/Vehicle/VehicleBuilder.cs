using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Platform.Vehicle;

/// <summary>
/// Assembles a drivable car: a 1200 kg body with a low centre of mass, a chassis box and a cabin box, four
/// wheel children ("WheelFL", "WheelFR", "WheelRL", "WheelRR") for the visuals, and a <see cref="VehicleController"/>.
/// The origin sits at ground level between the axles, +Z forward. Car models hang their meshes under it.
/// </summary>
public static class VehicleBuilder
{
    public const float Mass = 1200f;
    public static readonly Vector3 ChassisSize = new(1.8f, 0.7f, 4.3f);
    public static readonly Vector3 ChassisCenter = new(0f, 0.58f, 0f);
    public static readonly Vector3 CabinSize = new(1.6f, 0.55f, 2.2f);
    public static readonly Vector3 CabinCenter = new(0f, 1.2f, -0.2f);

    /// <summary>Below the wheel hubs: the car leans little and does not roll over on kerbs.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, 0.4f, 0.05f);

    public static VehicleController Build(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var car = new GameObject(name, parent);
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;

        var chassis = car.AddComponent<BoxCollider>();
        chassis.Size = ChassisSize;
        chassis.Center = ChassisCenter;
        chassis.Friction = 0.3f;
        var cabin = new GameObject("Cabin", car.Transform);
        cabin.Transform.LocalPosition = CabinCenter;
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.Size = CabinSize;
        cabinBox.Friction = 0.3f;

        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.CenterOfMass = CenterOfMass;
        rb.AngularDrag = 0.5f;
        rb.ContinuousCollision = true;
        rb.CanSleep = false;

        var controller = car.AddComponent<VehicleController>();
        foreach (var w in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
        {
            var wheel = new GameObject(w, car.Transform);
            var front = w[5] == 'F';
            var left = w[6] == 'L';
            wheel.Transform.LocalPosition = new Vector3(
                (left ? -0.5f : 0.5f) * controller.TrackWidth,
                controller.WheelRadius,
                controller.AxleOffset + (front ? 0.5f : -0.5f) * controller.Wheelbase);
        }
        return controller;
    }
}
