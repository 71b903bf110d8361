using System.Globalization;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Game.Scenes;
using Velmora.Platform.UI;
using InputState = Velmora.Platform.Input.Input;

namespace Velmora.Game.Level;

/// <summary>
/// Plays a recorded attempt back from its poses, without the physics: a stand-in of the car drives the recorded
/// path while the real car is hidden, under a camera of its own (from the side, following, or orbiting by drag),
/// with play and pause, a scrub bar, speeds from 0.25× to 2×, and the contact that ended the attempt marked in
/// the flash colour. Real time: the level is paused under it. Closing puts the scene back as it was.
/// </summary>
public sealed class ReplayView : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f];

    public Recording? recording;
    public float from;
    public float to;
    public float speed = 1f;
    public ReplayCamera view = ReplayCamera.Follow;

    /// <summary>The popup that opened the replay; hidden while it plays, shown again on close.</summary>
    public GameObject? popup;

    /// <summary>The real car, hidden while its stand-in drives.</summary>
    public GameObject? car;

    /// <summary>
    /// Holds only the renderers that Start itself switched off, so close doesn't turn on a mesh
    /// that was already disabled before the replay. hiddenHud follows the same rule for canvases.
    /// </summary>
    private readonly List<MeshRenderer> hidden = [];
    private readonly List<GameObject> hiddenHud = [];
    private GameObject? model;
    private GameObject? marker;
    private Camera? camera;
    private Canvas? canvas;
    private Slider? scrub;
    private Text? clock;
    private float orbitYaw = 90f;

    /// <summary>
    /// Position in the recording's own seconds, between from and to, not a fraction of the stretch.
    /// The name hides the engine's Time inside this class, which is why Update spells out
    /// Platform.Core.Time.
    /// </summary>
    public float Time { get; private set; }
    public bool Playing { get; private set; } = true;

    /// <summary>The live replay, or null.</summary>
    public static ReplayView? Open
    {
        get => open.IsLive() ? open : null;
        private set => open = value;
    }

    /// <summary>
    /// Returns a reference into the slot, so assigning through Open's setter changes the stored
    /// value itself.
    /// </summary>
    private static ref ReplayView? open => ref OpenSlot.Value;
    private static readonly EngineLocal<ReplayView?> OpenSlot = new();

    /// <summary>Starts a replay of [<paramref name="start"/>, <paramref name="end"/>] seconds of <paramref name="run"/>.</summary>
    public static ReplayView Show(Recording run, float start, float end, float speed, ReplayCamera view, GameObject? popup, GameObject? car)
    {
        // Must come before the new replay starts: close shows the old popup, HUD and car again, so
        // the new Start finds them active and records them for its own restore.
        Open?.close();
        var go = new GameObject("ReplayView");
        // An end before the start collapses to an empty stretch: start 5 and end 3 give from 5 and
        // to 5.
        return go.AddComponent(new ReplayView { recording = run, from = Math.Max(0, start), to = Math.Max(start, end), speed = speed, view = view, popup = popup, car = car });
    }

    protected override void Start()
    {
        Open = this;
        Time = from;
        popup?.SetActive(false);
        // The driving buttons stay out of the way (and out of reach) while the replay plays.
        foreach (var hud in GameObject.FindGameObjectsWithTag("main_canvas"))
        {
            if (!hud.ActiveSelf) continue;
            hud.SetActive(false);
            hiddenHud.Add(hud);
        }
        if (car is not null)
        {
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.Enabled) continue;
                r.Enabled = false;
                hidden.Add(r);
            }
        }
        model = GhostCar.StandIn(recording?.Car ?? 0);
        if (recording?.ContactPoint is { } p)
        {
            marker = new GameObject("replay_contact");
            marker.Transform.Position = p;
            var ring = marker.AddComponent<MeshRenderer>();
            ring.Mesh = MeshBuilder.Sphere(0.22f, 10, 16, "contact mark");
            ring.Material = new Material("contact mark", new Color(0.95f, 0.08f, 0.06f, 0.85f)) { Emission = new Color(0.6f, 0.05f, 0.04f) };
            ring.CastShadows = false;
        }
        var camObject = new GameObject("ReplayCamera");
        camera = camObject.AddComponent<Camera>();
        camera.Priority = 1000;
        camera.FieldOfView = 55;
        // The controls come before the first Place, which fills in the slider and the clock that
        // BuildControls leaves empty.
        BuildControls();
        Place();
    }

    protected override void Update()
    {
        if (recording is null) return;
        if (Playing)
        {
            Time += Platform.Core.Time.UnscaledDeltaTime * speed;
            // Stops exactly on to, so the last pose stays on show and play_pause can recognise the
            // end and start over.
            if (Time >= to)
            {
                Time = to;
                Playing = false;
            }
        }
        // Drags over the UI are ignored, so scrubbing doesn't also swing the camera. A pointer
        // move of 100 units turns the orbit by 30°.
        if (view == ReplayCamera.Orbit && InputState.PointerHeld && !UiSystem.Of(Engine.Current).IsPointerOverUi) orbitYaw += InputState.PointerDelta.X * 0.3f;
        Place();
    }

    private void Place()
    {
        if (recording is null || model is null) return;
        // PoseAt clamps to the recorded keys, so if to lies past the last key the car stands still
        // there while the clock runs on.
        var pose = recording.PoseAt(Time);
        model.Transform.Position = pose.Position;
        model.Transform.Rotation = pose.Rotation;
        if (camera is not null) Aim(camera.Transform, pose);
        // Set without notifying, or each frame's update would come back through seek as if the
        // user had dragged the bar. With from 4, to 10 and Time 7 the bar stands at 0.5; an empty
        // stretch shows a full bar instead of dividing by zero.
        if (scrub is not null) scrub.SetValueWithoutNotify(to > from ? (Time - from) / (to - from) : 1f);
        if (clock is not null) clock.Value = string.Create(CultureInfo.InvariantCulture, $"{Time - from:F1} / {to - from:F1} s · {speed:0.##}×");
    }

    private void Aim(Transform cam, PoseKey pose)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, pose.Rotation);
        // Flattened to the ground so the camera doesn't tilt or dip with the car's pitch and roll.
        // A car pointing straight up or down leaves almost no length to normalize, so world Z
        // stands in.
        forward = new Vector3(forward.X, 0, forward.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var target = pose.Position + new Vector3(0, 0.6f, 0);
        var eye = view switch
        {
            // Square to the car's side, so a touch at a corner shows as it happened.
            ReplayCamera.Side => target + Vector3.Cross(Vector3.UnitY, forward) * 6.5f + new Vector3(0, 1.8f, 0),
            ReplayCamera.Orbit => target + Orbit(orbitYaw) * 8f + new Vector3(0, 3.2f, 0),
            _ => target - forward * 7f + new Vector3(0, 2.8f, 0),
        };
        cam.Position = eye;
        cam.Rotation = LookAt(eye, target);
    }

    private static Vector3 Orbit(float yawDegrees)
    {
        var a = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>
    /// Builds a rotation without roll that turns +Z towards the target. Pitch is negated because a
    /// positive turn about X tips +Z downwards: the follow view, 7 m behind and 2.8 m above its
    /// target, gets about +22°. The clamp keeps rounding from pushing Asin into NaN.
    /// </summary>
    private static Quaternion LookAt(Vector3 eye, Vector3 target)
    {
        var d = Vector3.Normalize(target - eye);
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    // ---- controls (bound by name: replay_play, replay_speed, replay_camera, replay_close, replay_scrub) ----

    public void play_pause()
    {
        if (!Playing && Time >= to) Time = from;
        Playing = !Playing;
    }

    /// <summary>
    /// Wraps from 2× to 0.25×. A speed that isn't in the list gives index -1, so the next one is
    /// also 0.25×.
    /// </summary>
    public void next_speed()
    {
        var i = Array.IndexOf(Speeds, speed);
        speed = Speeds[(i + 1) % Speeds.Length];
    }

    /// <summary>
    /// The 3 is the number of ReplayCamera values and must change with them.
    /// </summary>
    public void next_camera() => view = (ReplayCamera)(((int)view + 1) % 3);

    /// <summary>
    /// Leaves Playing alone: a paused replay shows the new moment and stays paused, a running one
    /// carries on from there.
    /// </summary>
    public void seek(float fraction) => Time = from + Math.Clamp(fraction, 0f, 1f) * (to - from);

    public void close()
    {
        // Renderers, HUD and popup may have been destroyed during the replay, so each is checked
        // before being restored.
        foreach (var r in hidden) if (r.IsLive()) r.Enabled = true;
        hidden.Clear();
        if (model is not null) GameObject.Destroy(model);
        if (marker is not null) GameObject.Destroy(marker);
        if (camera is not null) GameObject.Destroy(camera.GameObject);
        // The bar, its buttons and the contact note all sit under this canvas and go with it.
        if (canvas is not null) GameObject.Destroy(canvas.GameObject);
        foreach (var hud in hiddenHud) if (!hud.IsDestroyed) hud.SetActive(true);
        hiddenHud.Clear();
        if (popup is { IsDestroyed: false }) popup.SetActive(true);
        if (Open == this) Open = null;
        GameObject.Destroy(GameObject);
    }

    private void BuildControls()
    {
        canvas = UiFactory.Canvas("ReplayCanvas", sortOrder: 800);
        var bar = UiFactory.Panel(canvas.Transform, "replay_bar", new Vector2(0, 70), new Vector2(1040, 96), new Vector2(0.5f, 0f), new Color(0.05f, 0.08f, 0.14f, 0.88f), UiTheme.RadiusMedium);
        var t = bar.Transform;
        UiFactory.IconButton(t, "replay_play", Icons.PlayArrow, new Vector2(-462, 0)).Bind(play_pause);
        scrub = UiFactory.Slider(t, "replay_scrub", new Vector2(-110, 10), 560);
        scrub.OnValueChanged.AddListener(seek);
        if (recording is { ContactCorner.Length: > 0 } r)
        {
            var note = UiFactory.Panel(canvas.Transform, "replay_explainer", new Vector2(0, -60), new Vector2(700, 56), new Vector2(0.5f, 1f), new Color(0.35f, 0.04f, 0.04f, 0.9f), UiTheme.RadiusMedium);
            UiFactory.Label(note.Transform, "replay_explainer_text", ContactExplainer.Line(r.ContactCorner, r.ContactWith), UiTheme.FontBody, TextAlign.Center, Color.White, bold: true);
        }
        clock = UiFactory.Label(t, "replay_clock", "", new Vector2(-110, -28), new Vector2(560, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted);
        UiFactory.Button(t, "replay_speed", "SPEED", new Vector2(250, 0), new Vector2(130, 56), UiButtonStyle.Neutral).Bind(next_speed);
        UiFactory.Button(t, "replay_camera", "CAMERA", new Vector2(392, 0), new Vector2(140, 56), UiButtonStyle.Neutral).Bind(next_camera);
        UiFactory.IconButton(t, "replay_close", Icons.Close, new Vector2(490, 0)).Bind(close);
    }
}

/// <summary>
/// next_camera steps through these by number, so they must stay consecutive from zero; their order
/// is the order of the camera button.
/// </summary>
public enum ReplayCamera
{
    Follow,
    Side,
    Orbit,
}
