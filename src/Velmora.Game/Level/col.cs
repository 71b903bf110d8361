using System.Globalization;
using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The referee on the player's car: every contact and every trigger the car enters is judged by the other
/// object's tag. Obstacles fail the level after one forgiven hit, walls at once; finish zones complete it. Created
/// afresh with every scene load, so the free hit is per attempt. Main thread only; deferred calls run on game time.
/// </summary>
public sealed partial class col : Behaviour
{
    private static ref col? live => ref LiveSlot.Value;
    private static readonly EngineLocal<col?> LiveSlot = new();

    /// <summary>The live collision component, or null outside a level scene.</summary>
    public static col? cl
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>The red of the flash a failing contact puts on the struck obstacle.</summary>
    public Material? redmat = new("red flash", new Color(0.95f, 0.08f, 0.06f)) { Emission = new Color(0.45f, 0.02f, 0.02f) };

    /// <summary>The struck obstacle's own material, put back between the red phases.</summary>
    public Material? objmat1;

    /// <summary>The obstacle of the last failing contact.</summary>
    public GameObject? hpark;

    /// <summary>A finish has been reached: later finish contacts are ignored.</summary>
    public bool oneee;

    /// <summary>The object tagged "MainCamera", which carries the orbit camera.</summary>
    public GameObject? orbit_camera;

    /// <summary>Penalised contacts still forgiven in this attempt.</summary>
    public int hit_counter = 1;

    public Text? hit_counter_text;

    /// <summary>The alert sign made above a penalised contact; a plain sign stands in when the scene gives none.</summary>
    public Template? alert;

    public FirebaseLogger? logger;

    private Rigidbody? Body => GameObject.GetComponent<Rigidbody>();

    private static Gmanager? Gm => Gmanager.gm;

    private static AudioController? Sound => AudioController.Instance;

    protected override void Awake() => cl = this;

    protected override void Start()
    {
        cl = this;
        oneee = false;
        orbit_camera = Guard(() => GameObject.FindWithTag("MainCamera"));
        hit_counter_text = Guard(() => GameObject.FindWithTag("hit_counter")?.GetComponent<Text>());
        ShowHits();
        logger = new FirebaseLogger();
    }

    protected override void OnCollisionEnter(Collision collision) => Contact(collision.Other);

    protected override void OnTriggerEnter(Collision other) => Entered(other.Other);

    /// <summary>The car entered a trigger volume.</summary>
    internal void Entered(GameObject go)
    {
        // Events of one physics step arrive together: a coin or stage zone hidden earlier in it has been counted.
        if (!go.ActiveInHierarchy) return;
        Trigger(go);
        // The lot builds finish, stage, base and platform pads as volumes: their contact rules run on entry too.
        if (VolumeContactTags.Contains(go.Tag)) Contact(go);
    }

    private static readonly HashSet<string> VolumeContactTags = new(StringComparer.Ordinal)
    {
        "Finish", "Finish2", "next", "base", "baseout", "sidelift", "forward",
    };

    /// <summary>One rule per tag; the order matters only in that an object has one tag.</summary>
    public void Contact(GameObject other)
    {
        switch (other.Tag)
        {
            case "hurdl": Penalised(other, 1f); break;
            case "Finish": first_finish(); break;
            case "cars": Penalised(other, 3.06f); break;
            case "base": BaseView(other, 2.5f, 50f); break;
            case "next": stage_reached(other); break;
            case "Finish2": second_finish(); break;
            case "round": Penalised(other, 1f, () => SetAnimator(other.Transform.Parent?.GameObject, false)); break;
            case "crash": Penalised(other, 1f); break;
            case "stoper": Penalised(other, 1f, () => SetAnimator(other, false)); break;
            case "baseout": BaseView(other, 5f, 70f); break;
            case "ray": Penalised(other, 1f, plain: true); break;
            case "walls":
                Invoke(nameof(stop), 0.05f);
                Gm?.fail_levl(FailureKind.Wall);
                break;
            case "sidelift" or "forward": Ride(other); break;
        }
    }

    private void Penalised(GameObject other, float height, Action? firstAction = null, bool plain = false)
    {
        Alert(other.Transform.Position + new Vector3(0, height, 0));
        if (hit_counter > 0)
        {
            hit_counter--;
            ShowHits();
            Sound?.AlertBuzzer();
            return;
        }
        firstAction?.Invoke();
        if (plain)
        {
            Vibrate();
            Invoke(nameof(stop), 0.05f);
            Gm?.fail_levl();
            Gmanager.failcounter = 2;
            return;
        }
        hpark = other;
        objmat1 = RendererOf(other)?.Material;
        orignal_mat(hpark, objmat1);
        Gmanager.failcounter = 2;
        Vibrate();
        Invoke(nameof(stop), 0.05f);
        Gm?.fail_levl();
    }

    private void Alert(Vector3 at)
    {
        try
        {
            var sign = (alert ?? AlertSign.Template).Instantiate(null);
            sign.Transform.Position = at;
            sign.Transform.Rotation = Quaternion.Identity;
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Alert sign not made: {e.Message}");
        }
    }

    private void ShowHits()
    {
        if (hit_counter_text.IsLive()) hit_counter_text!.Value = hit_counter.ToString(CultureInfo.InvariantCulture);
    }

    private void BaseView(GameObject other, float distance, float pitch)
    {
        other.SetActive(false);
        if (Orbit is { } o)
        {
            o.distance = distance;
            o.rotationXAxis = pitch;
        }
    }

    private void Ride(GameObject pad)
    {
        var parent = pad.Transform.Parent;
        if (parent is not null)
        {
            SetAnimator(parent.GameObject, true);
            if (Gm?.player is { IsDestroyed: false } p) p.Transform.SetParent(parent, keepWorld: true);
        }
        pad.SetActive(false);
    }

    /// <summary>Makes the car's body kinematic; also called every frame by the level clock once the time is up.</summary>
    public void stop()
    {
        if (Body is { } b) b.IsKinematic = true;
    }

    /// <summary>Ends a stage pause: the stage panel goes and the car is free again.</summary>
    public void of_ho()
    {
        if (Gm is not { } gm) return;
        if (gm.next_panel is { IsDestroyed: false } panel) panel.SetActive(false);
        gm.release_car();
    }

    internal ob? Orbit => orbit_camera is { IsDestroyed: false } o ? o.GetComponent<ob>() : null;

    internal static MeshRenderer? RendererOf(GameObject go) => go.GetComponent<MeshRenderer>() ?? go.GetComponentInChildren<MeshRenderer>();

    /// <summary>Switches the animation that drives an object (a platform, a swinging hazard); an object with none is left alone.</summary>
    internal static void SetAnimator(GameObject? go, bool on)
    {
        if (go is { IsDestroyed: false } && go.GetComponent<ISceneAnimation>() is Behaviour b) b.Enabled = on;
    }

    private void Vibrate()
    {
        try
        {
            GameObject.Engine.GetService<IDevice>()?.Vibrate();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Vibration dropped: {e.Message}");
        }
    }

    private T? Guard<T>(Func<T?> find) where T : class
    {
        try
        {
            return find();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Collision set-up: {e.Message}");
            return null;
        }
    }

    private static int Mode => MainMenu.current_mode;

    private static int LevelNo => MainMenu.currentlevel;
}

/// <summary>Marks the behaviour that animates a scene object; the car's rules start and stop it by enabling it.</summary>
public interface ISceneAnimation;
