using Velmora.Game.Data;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Level;

/// <summary>
/// The level manager of a level scene: one per scene, turning the mode's shared scene into the selected level.
/// This file holds its state; the set-up, the clock, the controls and the outcome live in the other parts.
/// Scene references are set by the scene builder before the object is activated, as an editor would set them.
/// Main thread only.
/// </summary>
public sealed partial class Gmanager : Behaviour
{
    private static ref Gmanager? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Gmanager?> LiveSlot = new();

    /// <summary>The live level manager, or null outside a level scene.</summary>
    public static Gmanager? gm
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    // ---- ground and look ----

    /// <summary>Ground materials: 0–19 mode 1's levels, 22 modes 2 and 3, 23 mode 4's second ground. At least 24 entries.</summary>
    public Material?[] levels_materials = [];

    /// <summary>Mode 5's ground material by level index.</summary>
    public Material?[] for_mode_5 = [];

    public Material? faded_material;
    public MeshRenderer? container_faded;
    public Template? blast_smoke;
    public GameObject? ground_material;
    public GameObject? ground_material2;
    public GameObject? ground_material3;

    /// <summary>Ambient and sun colour of mode 3's odd levels.</summary>
    public Color night_mode_clor = new(0.55f, 0.45f, 0.6f);

    /// <summary>Ambient sky colour of the night look.</summary>
    public Color sky_color = new(0.12f, 0.14f, 0.22f);

    public Light? dir_light;
    public Light? dark_light;

    // ---- driving view and controls ----

    public GameObject? rcc_camera;
    public GameObject? col_base;
    public GameObject? rcc_R_hud;
    public GameObject? gas_button;

    /// <summary>The foot brake pedal: not in the drive-side table's six controls, so it is laid out beside them.</summary>
    public GameObject? brake_button;

    public GameObject? steering;
    public GameObject? hand_brake;
    public GameObject? reset_btn;
    public GameObject? gear_btn;
    public GameObject? left_butn;
    public GameObject? right_btn;
    public GameObject? pause_btn;
    public GameObject? map_btn;
    public GameObject? setting_btn;
    public Slider? camera_slider;
    public GameObject? levels_text;
    public Text? level_number;

    /// <summary>The clock label; its parent is the clock box, shown only in mode 4.</summary>
    public Text? levels_times;

    public Image? for_press;
    public GameObject? border_camera;

    /// <summary>Gear selector: 0 drive, 1 reverse.</summary>
    public Scrollbar? gearscrollbar;

    public GameObject? gearhandle;
    public GameObject? blac_spot_D;
    public GameObject? blac_spot_R;
    public Picture? D_image;
    public Picture? R_image;

    // ---- panels ----

    public GameObject? loading_panel;
    public GameObject? pause_panel;
    public GameObject? level_complete;
    public GameObject? level_fail;
    public GameObject? next_panel;

    /// <summary>Tutorial overlay: its image dims the screen, child 3 is the map page and child 7 the zoom page.</summary>
    public GameObject? tutorial_panel;

    public GameObject? extra_panel;
    public GameObject? revers_wala;
    public GameObject? rate_us_panel;
    public GameObject? switch_mode;
    public GameObject? mode3_switch_panel;
    public GameObject? mode4_switch_panel;
    public GameObject? mode5_switch_panel;
    public GameObject? revive_panel;
    public GameObject? left_reverse_wala;
    public GameObject? right_reverse_wala;
    public GameObject? setting_panel;
    public GameObject? camera_tutorial_panel;
    public GameObject? static_game_ad;
    public GameObject? car_rewarded_panel;

    // ---- level content ----

    /// <summary>Parent of the level objects: child N − 1 is level N of this scene's mode.</summary>
    public GameObject? levels;

    public List<GameObject?> levels_camera = [];
    public Behaviour?[] mode2_animtor_hurdles = [];
    public GameObject? mode2_level5_hurdles;
    public GameObject?[] mode2_arrows = [];

    /// <summary>One car model per car index; an entry may be empty where the scene did not build that car.</summary>
    public GameObject?[] car_models = [];

    public List<GameObject?> head_lights_cars = [];
    public List<GameObject?> brake_light = [];
    public List<GameObject?> revers_light = [];
    public List<GameObject?> revers_camera = [];

    /// <summary>The car the player drives.</summary>
    public GameObject? player;

    // ---- run-time state ----

    /// <summary>Map-view counter: odd driving, even map view.</summary>
    public int map = 1;

    /// <summary>Headlight counter: odd on, even off.</summary>
    public int head_light_counter = 1;

    public bool forcam;
    public bool islevel2;
    public bool istouched;
    public bool istime_stop;

    /// <summary>Failure state that decides between the revive panel and the failure popup.</summary>
    public static ref int failcounter => ref FailcounterSlot.Value;
    private static readonly EngineLocal<int> FailcounterSlot = new();

    /// <summary>Seconds left on mode 4's clock; set by every mode-4 set-up, kept otherwise.</summary>
    public static ref float time_limit => ref TimeLimitSlot.Value;
    private static readonly EngineLocal<float> TimeLimitSlot = new();

    /// <summary>The steering control to apply (1 wheel, 2 buttons).</summary>
    public static ref int new_car_control => ref NewCarControlSlot.Value;
    private static readonly EngineLocal<int> NewCarControlSlot = new(1);

    /// <summary>The drive side the controls are laid out for (1 steering on the left, 2 on the right).</summary>
    public static ref int new_drive_side => ref NewDriveSideSlot.Value;
    private static readonly EngineLocal<int> NewDriveSideSlot = new(1);

    public float[] time_ = (float[])GameConstant.TIME_MODE.Clone();

    /// <summary>Level index: current level − 1.</summary>
    public int t;

    public FirebaseLogger? logger;

    private VehicleController? Vehicle => player is { IsDestroyed: false } p ? p.GetComponent<VehicleController>() : null;

    private static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveSelf: true };

    private static void Show(GameObject? go, bool shown)
    {
        if (go is { IsDestroyed: false }) go.SetActive(shown);
    }

    private static void Show(Component? c, bool shown) => Show(c is { IsDestroyed: false } ? c.GameObject : null, shown);

    /// <summary>Switches the image of a control on or off: it neither draws nor takes the pointer while off.</summary>
    private static void SetImage(GameObject? go, bool on)
    {
        if (go is { IsDestroyed: false } && go.GetComponent<Image>() is { } img) img.Enabled = on;
    }

    /// <summary>Switches the graphic a button shows (its target graphic) on or off.</summary>
    private static void SetButtonImage(GameObject? go, bool on)
    {
        if (ButtonImage(go) is { } g) g.Enabled = on;
    }

    private static Graphic? ButtonImage(GameObject? go) =>
        go is { IsDestroyed: false } ? go.GetComponent<Button>()?.TargetGraphic ?? go.GetComponent<Image>() : null;

    private static bool ButtonImageOn(GameObject? go) => ButtonImage(go) is { Enabled: true };

    private static GameObject? Entry(IReadOnlyList<GameObject?> list, int index) =>
        index >= 0 && index < list.Count && list[index] is { IsDestroyed: false } go ? go : null;

    /// <summary>A frozen car is a car whose body is kinematic.</summary>
    private void Kinematic(bool frozen)
    {
        if (player is { IsDestroyed: false } p && p.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = frozen;
    }

    private static AudioController? Sound => AudioController.Instance;
}
