using System.Numerics;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Content.Cars;

/// <summary>
/// The physical figures of one car, measured off its model: overall size, wheel layout (origin at ground level midway
/// between the axles, +Z forward), mass, and two boxes for colliders (the chassis and the cabin, centres in the car's
/// frame). Metres and kilograms.
/// </summary>
public sealed record CarDimensions(
    int CarIndex,
    string Name,
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float TrackWidth,
    float WheelRadius,
    float FrontTyreWidth,
    float RearTyreWidth,
    float Mass,
    Vector3 ChassisSize,
    Vector3 ChassisCenter,
    Vector3 CabinSize,
    Vector3 CabinCenter,
    Vector3 CenterOfMass)
{
    /// <summary>Suspension mount height that leaves the origin on the ground when the spring rests at 45 % compression.</summary>
    public float WheelMountHeight(float suspensionTravel) => WheelRadius + suspensionTravel * 0.55f;

    /// <summary>
    /// Fits a vehicle to this car: wheel layout on the controller, mass and centre of mass on its rigid body, the
    /// chassis box on its first box collider and the cabin box on a child named "Cabin" (as the vehicle builder
    /// makes them). Parts that are missing are left alone.
    /// </summary>
    public void ApplyTo(VehicleController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.Wheelbase = Wheelbase;
        controller.TrackWidth = TrackWidth;
        controller.WheelRadius = WheelRadius;
        controller.AxleOffset = 0f;
        controller.WheelMountHeight = WheelMountHeight(controller.SuspensionTravel);
        if (controller.GetComponent<Rigidbody>() is { } body)
        {
            body.Mass = Mass;
            body.CenterOfMass = CenterOfMass;
        }
        if (controller.GetComponent<BoxCollider>() is { } chassis)
        {
            chassis.Size = ChassisSize;
            chassis.Center = ChassisCenter;
        }
        if (controller.Transform.Find("Cabin") is { } cabin && cabin.GameObject.GetComponent<BoxCollider>() is { } box)
        {
            cabin.LocalPosition = CabinCenter;
            box.Size = CabinSize;
        }
    }

    /// <summary>Hands the model's wheels to the controller to spin and steer (front left, front right, rear left, rear right).</summary>
    public static void AttachWheels(VehicleController controller, CarParts parts)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(parts);
        foreach (var w in controller.Wheels)
        {
            var i = (w.IsFront ? 0 : 2) + (w.IsLeft ? 0 : 1);
            w.Visual = parts.Wheels[i];
        }
    }
}
