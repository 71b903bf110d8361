using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;

namespace Velmora.Game.Level;

/// <summary>
/// The chase camera: behind the car at <see cref="distance"/> and <see cref="height"/>, swinging to the front
/// when the car reverses quickly, easing its height and heading, dipping at low speed, widening its field of
/// view with speed and rolling a little with a sideways slide. Metres, m/s and degrees.
/// </summary>
public sealed class came : Behaviour
{
    public Transform? playerCar;
    public float distance = 6f;
    public float height = 2f;
    public float heightOffset = 0.75f;
    public float heightDamping = 2f;

    /// <summary>Heading easing rate, per second; recomputed from the speed every frame while <see cref="useSmoothRotation"/>.</summary>
    public float rotationDamping = 3f;

    public bool useSmoothRotation = true;
    public float minimumFOV = 50f;
    public float maximumFOV = 70f;

    private Rigidbody? playerRigid;
    private Camera? cam;
    private float tiltAngle;

    protected override void Start()
    {
        if (playerCar is null) return;
        playerRigid = playerCar.GameObject.GetComponent<Rigidbody>();
        cam = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (!CarSet(out var car)) return;
        var body = car.GameObject.GetComponent<Rigidbody>();
        if (!ReferenceEquals(playerRigid, body)) playerRigid = body;
        var dt = Time.DeltaTime;
        var local = LocalVelocity(car);
        tiltAngle = MathUtil.Lerp(tiltAngle, Math.Clamp(-local.X, -35f, 35f), 2f * dt);
        cam ??= GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = MathUtil.Lerp(minimumFOV, maximumFOV, Speed * 3f / 150f);
    }

    protected override void LateUpdate()
    {
        if (!CarSet(out var car) || !playerRigid.IsLive()) return;
        var dt = Time.DeltaTime;
        var speed = Speed;
        var forward = LocalVelocity(car).Z;
        var carPos = car.Position;
        var wantedHeading = car.EulerAngles.Y;
        var wantedHeight = carPos.Y + height;
        var currentHeading = Transform.EulerAngles.Y;
        var currentHeight = Transform.Position.Y;
        if (useSmoothRotation) rotationDamping = MathUtil.Lerp(0f, 3f, speed * 3f / 40f);
        if (forward * 3f < -10f) wantedHeading += 180f;
        currentHeading = MathUtil.LerpAngle(currentHeading, wantedHeading, rotationDamping * dt);
        var dip = MathUtil.Lerp(-1f, 0f, speed * 3f / 20f);
        currentHeight = MathUtil.Lerp(currentHeight, wantedHeight + dip, heightDamping * dt);

        var back = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, currentHeading * MathUtil.Deg2Rad));
        var pos = carPos - back * distance;
        Transform.Position = pos with { Y = currentHeight };
        Transform.LookAt(new Vector3(carPos.X, carPos.Y + heightOffset, carPos.Z));
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, e.Y, Math.Clamp(tiltAngle, -10f, 10f));
    }

    private bool CarSet(out Transform car)
    {
        car = playerCar!;
        return playerCar is not null && !playerCar.GameObject.IsDestroyed;
    }

    private float Speed => playerRigid.IsLive() ? playerRigid.Velocity.Length() : 0f;

    private Vector3 LocalVelocity(Transform car) =>
        playerRigid.IsLive() ? car.InverseTransformDirection(playerRigid.Velocity) : Vector3.Zero;
}
