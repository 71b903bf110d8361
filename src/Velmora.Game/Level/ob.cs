using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Platform.Core;
using Velmora.Platform.Input;

namespace Velmora.Game.Level;

/// <summary>
/// The orbit camera around the car. Drags on the camera touch area give the orbit a velocity that dies away;
/// auto-rotation circles the car after the finish. The yaw is measured from the car's heading, so the camera
/// keeps its place as the car turns. Degrees and metres.
/// </summary>
public sealed class ob : Behaviour
{
    private static ref ob? live => ref LiveSlot.Value;
    private static readonly EngineLocal<ob?> LiveSlot = new();

    /// <summary>The live orbit camera, or null outside a level scene.</summary>
    public static ob? obi
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    public Transform? target;
    public bool autoRotateOn;
    public float autoRotateSpeed = 1f;
    public float distance = 1.5f;
    public float xSpeed = 1f;
    public float ySpeed = 1f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    /// <summary>Rate at which the drag velocity dies away, per second.</summary>
    public float smoothTime = 2f;

    public float rotationYAxis;
    public float rotationXAxis;

    private float autoRotateValue = 1f;
    private float velocityX;
    private float velocityY;

    /// <summary>Pixel movement to the "Mouse X/Y" axes, which count mouse steps rather than pixels.</summary>
    private const float MouseAxisPerPixel = 0.1f;

    public float VelocityX => velocityX;
    public float VelocityY => velocityY;

    protected override void Start()
    {
        obi = this;
        target = GameObject.FindWithTag("Player")?.Transform;
        autoRotateValue = 1f;
        var mode = MainMenu.current_mode;
        var level = MainMenu.currentlevel;
        if ((mode == 1 && level == 3) || (mode == 3 && level == 5) || (mode == 4 && level == 9))
        {
            rotationXAxis = 30f;
            rotationYAxis = 7f;
        }
        else if (mode == 1 && level <= 10)
        {
            rotationXAxis = 56f;
            rotationYAxis = 7f;
        }
        else rotationXAxis = 70f;
    }

    protected override void Update()
    {
        if (autoRotateOn) velocityX += autoRotateSpeed * autoRotateValue * Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var touched = Gmanager.gm?.istouched ?? false;
        // Screen y runs down; the axes run up.
        var delta = Input.PointerDelta;
        var dx = delta.X * MouseAxisPerPixel;
        var dy = -delta.Y * MouseAxisPerPixel;
        if (Input.TouchCount > 0 && touched)
        {
            var move = Input.GetTouch(0).DeltaPosition;
            dx = 0.25f * move.X;
            dy = 0.25f * -move.Y;
        }
        if (Input.PointerHeld && touched)
        {
            velocityX += dx * xSpeed * 0.05f;
            velocityY += dy * ySpeed * -0.02f;
        }
        rotationYAxis += velocityX;
        rotationXAxis = ClampAngle(rotationXAxis + velocityY, yMinLimit, yMaxLimit);
        var orientation = MathUtil.FromEulerDegrees(new Vector3(rotationXAxis, rotationYAxis + target.EulerAngles.Y, 0f));
        var position = target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), orientation);
        Transform.Rotation = orientation;
        Transform.Position = position;
        var dt = Time.DeltaTime;
        velocityX = MathUtil.Lerp(velocityX, 0f, dt * smoothTime);
        velocityY = MathUtil.Lerp(velocityY, 0f, dt * smoothTime);
    }

    /// <summary>Wraps by 90 degrees (not 360) and then clamps: below −90 adds 90, above 90 subtracts 90.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -90f) angle += 90f;
        if (angle > 90f) angle -= 90f;
        return Math.Clamp(angle, min, max);
    }
}
