using System.Numerics;
using Velmora.Game.Content.Cars;
using Velmora.Game.Content.Levels;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Scenes;

/// <summary>
/// Where a level scene's levels come from: the shipped level files unless the engine holds another source
/// (tests point it at files of their own). A bad or missing file throws <see cref="LevelFormatException"/>.
/// </summary>
public sealed class LevelSource(Func<int, int, LevelData> load)
{
    public static LevelSource Shipped { get; } = new(LevelLibrary.Load);

    public LevelData Load(int mode, int level) => load(mode, level);
}

/// <summary>The drivable car of a level: the car model with its colliders, body and vehicle controller fitted to its size.</summary>
internal static class LevelCar
{
    /// <summary>Vertical angle below the horizon at which the rear-view camera looks back, degrees.</summary>
    private const float RearViewPitch = 7f;

    public static VehicleController Build(int carIndex)
    {
        var index = carIndex is >= 0 and < CarModels.Count ? carIndex : 0;
        var root = CarModels.Build(index);
        root.Tag = "Player";
        var parts = root.GetComponent<CarParts>()!;
        var dims = parts.Dimensions;

        var chassis = root.AddComponent<BoxCollider>();
        chassis.Friction = 0.3f;
        var cabin = new GameObject("Cabin", root.Transform);
        var cabinBox = cabin.AddComponent<BoxCollider>();
        cabinBox.Friction = 0.3f;
        var body = root.AddComponent<Rigidbody>();
        body.AngularDrag = 0.5f;
        body.ContinuousCollision = true;
        body.CanSleep = false;
        var vehicle = root.AddComponent<VehicleController>();
        dims.ApplyTo(vehicle);
        CarDimensions.AttachWheels(vehicle, parts);
        // A figure the model could not be measured for must not reach the physics: the stock car's boxes stand in.
        if (!Finite(chassis.Size) || !Finite(chassis.Center))
        {
            chassis.Size = VehicleBuilder.ChassisSize;
            chassis.Center = VehicleBuilder.ChassisCenter;
        }
        if (!Finite(cabinBox.Size) || !Finite(cabin.Transform.LocalPosition))
        {
            cabinBox.Size = VehicleBuilder.CabinSize;
            cabin.Transform.LocalPosition = VehicleBuilder.CabinCenter;
        }
        var length = float.IsFinite(dims.Length) ? dims.Length : chassis.Size.Z;
        var height = float.IsFinite(dims.Height) ? dims.Height : VehicleBuilder.CabinCenter.Y + VehicleBuilder.CabinSize.Y * 0.5f;

        // A parked car: headlights on, brake and reversing lamps off; the camera mount becomes a mirror looking back.
        parts.HeadLights.SetActive(true);
        parts.BrakeLights.SetActive(false);
        parts.ReverseLights.SetActive(false);
        var rear = parts.CameraMount.Transform;
        rear.Position = root.Transform.TransformPoint(new Vector3(0f, height * 0.92f, -length * 0.5f + 0.35f));
        rear.Rotation = root.Transform.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, RearViewPitch * MathUtil.Deg2Rad);
        return vehicle;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
