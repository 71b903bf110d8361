using System.Collections;
using System.Globalization;
using Velmora.Game.Menu;
using Velmora.Game.Services;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Physics2D;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Rewards;

/// <summary>The prize under the needle when the wheel stops.</summary>
public enum WheelPrize
{
    Coins,
    Paint,
    Nothing,
    ExtraSpin,
    Skull,
    Rim,
}

/// <summary>
/// The prize wheel: a 2D body on a pivot, pushed clockwise by a random torque and slowed by a drag that grows in
/// small random steps; once it is all but still it is halted and the sector under the needle pays. Spins are
/// counted by "spiner": a new UTC day tops it up to one free spin, the extra-spin prize adds one, every spin takes
/// one. Game time throughout (the drag routine waits in game seconds); main thread only.
/// </summary>
public sealed class Spinner : Behaviour
{
    /// <summary>The clockwise push of a spin, N·m, drawn as a whole number from this range (inclusive).</summary>
    public const int TorqueMin = -1000, TorqueMax = -751;

    /// <summary>The wheel's moment of inertia, kg·m²: a push of −875 N·m for one 0.02 s step sets it turning at 12.5 rad/s (about two turns a second).</summary>
    public const float WheelInertia = 1.4f;

    /// <summary>Drag while the wheel runs free for <see cref="FreeRunSeconds"/>, then raised by one random step every 0.2 s.</summary>
    public const float BaseDrag = 0.2f, FreeRunSeconds = 1.5f, DragStepMin = 0.015f, DragStepMax = 0.025f;

    public const int DragSteps = 101;
    public const float DragStepSeconds = 0.2f;

    /// <summary>Angular speed (degrees per second) below which the wheel counts as stopped and the prize is decided.</summary>
    public const float StopSpeed = 2f;

    /// <summary>Drag that stops the wheel within one 0.02 s step: it holds a decided wheel still.</summary>
    public const float HoldDrag = 50f;

    /// <summary>Coins paid by the coins sector.</summary>
    public const int CoinPrize = 50;

    private static ref Spinner? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Spinner?> LiveSlot = new();

    public GameObject? fortune_wheel;
    public GameObject? skull_btn;
    public GameObject? paint_btn;
    public GameObject? coins_btn;
    public GameObject? rim_btn;
    public GameObject? extra_spin;
    public GameObject? feed_more_panel;
    public GameObject? hand_tutorial;
    public Image? hook;
    public GameObject? bar;
    public Button? spin_wheel_btn;
    public GameObject?[] particles_effects = new GameObject?[5];
    public AudioSource?[] particles_sounds = new AudioSource?[4];
    public AudioSource? spin_sound;

    /// <summary>The panel this wheel stands on; closing it goes back to the main menu.</summary>
    public GameObject? wheel_panel;

    /// <summary>Shows how many spins are left.</summary>
    public Text? spins_text;

    private int counter = -1;
    private float last_value;
    private bool spinning;
    private Routine? drag;

    /// <summary>The live wheel, or null outside the menu scene.</summary>
    public static Spinner? spiner
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>Every decided spin, in order (the wheel angle and its prize); for the player's history and for tests.</summary>
    public event Action<float, WheelPrize>? Decided;

    public Rigidbody2D? Wheel => fortune_wheel?.GetComponent<Rigidbody2D>();

    /// <summary>The wheel angle last evaluated, degrees 0–360.</summary>
    public float LastValue => last_value;

    public bool Spinning => spinning;

    protected override void Start()
    {
        spiner = this;
        if (Wheel is { } w) w.Inertia = WheelInertia;
    }

    protected override void OnEnable()
    {
        Show(hand_tutorial, Prefs.GetInt("handon") == 0);
        TopUpDailySpin();
        RefreshSpinButton();
    }

    /// <summary>A new UTC day brings the spin count back up to one.</summary>
    private void TopUpDailySpin()
    {
        var today = App.Clock.UtcNow.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (Prefs.GetString("spiner_day", "") == today) return;
        Prefs.SetString("spiner_day", today);
        if (Prefs.GetInt("spiner") < 1) Prefs.SetInt("spiner", 1);
    }

    private void RefreshSpinButton()
    {
        var left = Math.Max(0, Prefs.GetInt("spiner"));
        if (spin_wheel_btn.IsLive()) spin_wheel_btn.Interactable = left > 0 && !spinning;
        if (spins_text.IsLive()) spins_text.Value = left > 0 ? $"{left} spin{(left == 1 ? "" : "s")} left" : "Next free spin tomorrow";
    }

    public void start_spin()
    {
        if (Wheel is not { } wheel || Prefs.GetInt("spiner") <= 0 || spinning) return;
        Prefs.SetInt("spiner", Prefs.GetInt("spiner") - 1);
        wheel.AddTorque(GameObject.Engine.Random.Range(TorqueMin, TorqueMax + 1));
        // A spin soon after the last (the extra-spin prize) starts from the base drag, not on top of the last slow-down.
        StopCoroutine(drag);
        drag = StartCoroutine(spinner_drag());
        if (fortune_wheel?.GetComponent<Image>() is { } img) img.Color = Color.White;
        if (hook.IsLive()) hook.Color = Color.White;
        if (spin_wheel_btn.IsLive()) spin_wheel_btn.Interactable = false;
        Prefs.SetInt("handon", 1);
        Show(hand_tutorial, false);
        back_all();
        spinning = true;
        if (spin_sound.IsLive()) spin_sound.Play();
        RefreshSpinButton();
    }

    private IEnumerator spinner_drag()
    {
        var wheel = Wheel;
        if (wheel is null) yield break;
        wheel.AngularDrag = BaseDrag;
        yield return new WaitForSeconds(FreeRunSeconds);
        var r = GameObject.Engine.Random.Range(DragStepMin, DragStepMax);
        for (var i = 0; i < DragSteps; i++)
        {
            yield return new WaitForSeconds(DragStepSeconds);
            if (wheel.IsLive()) wheel.AngularDrag += r;
        }
    }

    protected override void Update()
    {
        if (Wheel is not { } wheel) return;
        // Speed by magnitude: a bounce off a pin can turn the wheel back for a moment without ending the spin. Only a
        // spin arms the check, so a held wheel nudged by the needle is never decided twice.
        var fast = MathF.Abs(wheel.AngularVelocity) >= StopSpeed;
        if (fast && spinning) counter = 0;
        else if (counter == 0)
        {
            counter = 1;
            needl_check();
        }
        if (Input.BackKeyUp && Shown(wheel_panel) && !spinning) close_wheel();
    }

    /// <summary>The sector of wheel angle <paramref name="a"/> (degrees, 0–360), bounds as the wheel's art places the prizes.</summary>
    public static WheelPrize Sector(float a) => a switch
    {
        >= 0f and <= 28.2f => WheelPrize.Coins,
        > 28.2f and <= 88.25f => WheelPrize.Paint,
        > 88.25f and <= 148f => WheelPrize.Nothing,
        > 148f and <= 209.4f => WheelPrize.ExtraSpin,
        > 209.4f and <= 268.91f => WheelPrize.Skull,
        > 268.91f and <= 328.61f => WheelPrize.Rim,
        > 328.61f and <= 360f => WheelPrize.Coins,
        _ => WheelPrize.Nothing,
    };

    /// <summary>The wheel's turn as the needle reads it: degrees 0–360.</summary>
    public static float WheelAngle(Transform wheel)
    {
        var q = wheel.LocalRotation;
        var a = 2f * MathF.Atan2(q.Z, q.W) * MathUtil.Rad2Deg % 360f;
        return a < 0 ? a + 360f : a;
    }

    public void needl_check()
    {
        if (fortune_wheel is null || Wheel is not { } wheel) return;
        last_value = WheelAngle(fortune_wheel.Transform);
        wheel.AngularVelocity = 0f;
        // Held where it stopped until the next spin: the needle leaning on a pin must not turn the decided wheel on.
        StopCoroutine(drag);
        wheel.AngularDrag = HoldDrag;
        spinning = false;
        var prize = Sector(last_value);
        switch (prize)
        {
            case WheelPrize.Coins: Celebrate(coins_btn, 0, 0); break;
            case WheelPrize.Paint: Celebrate(paint_btn, 1, 1); break;
            case WheelPrize.ExtraSpin:
                Celebrate(extra_spin, 2, 2);
                Show(bar, false);
                break;
            case WheelPrize.Skull: Celebrate(skull_btn, 4, -1); break;
            case WheelPrize.Rim: Celebrate(rim_btn, 3, 3); break;
        }
        if (spin_sound.IsLive()) spin_sound.Stop();
        GameObject.Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Wheel stopped at {last_value:F1} degrees: {prize}"));
        Decided?.Invoke(last_value, prize);
        RefreshSpinButton();
        if (spin_wheel_btn.IsLive()) spin_wheel_btn.Interactable = false;
        if (prize == WheelPrize.Nothing) spiner_result();
    }

    private void Celebrate(GameObject? claim, int effect, int sound)
    {
        Show(claim, true);
        Show(Entry(particles_effects, effect), true);
        if (sound >= 0 && Prefs.GetFloat("music") > 0 && Entry(particles_sounds, sound) is { } s && s.IsLive()) s.Play();
    }

    /// <summary>The claim and panel buttons, by name; any other name does nothing.</summary>
    public void btns(string names)
    {
        var m = Modifications.modify;
        switch (names)
        {
            case "skull":
                Prefs.SetInt("sold4", 4);
                Prefs.SetInt("sticker", 6);
                Claimed(skull_btn, 4, -1);
                OpenGarageTab("stickers", null);
                break;
            case "paint":
                Prefs.SetInt("sold2", 2);
                Claimed(paint_btn, 1, 1);
                OpenGarageTab("color", () => Modifications.ChoosePaint(7));
                break;
            case "coins":
                Show(coins_btn, false);
                Prefs.SetInt("coins", Prefs.GetInt("coins") + CoinPrize);
                if (m?.coin_text is { } label && label.IsLive()) label.Value = Prefs.GetInt("coins").ToString(CultureInfo.InvariantCulture);
                Claimed(null, 0, 0);
                CloseTo(MainMenu.menu?.menu_panel);
                Refresh();
                break;
            case "rim":
                Prefs.SetInt("sold3", 3);
                Prefs.SetInt("rim", 3);
                Claimed(rim_btn, 3, -1);
                OpenGarageTab("rims", null);
                break;
            case "oneplus":
                Prefs.SetInt("spiner", Prefs.GetInt("spiner") + 1);
                Show(extra_spin, false);
                Show(Entry(particles_effects, 2), false);
                RefreshSpinButton();
                break;
            case "feedmore":
                Show(feed_more_panel, true);
                break;
            case "cancel":
                Show(feed_more_panel, false);
                break;
        }
    }

    private void Claimed(GameObject? claim, int effect, int sound)
    {
        Show(claim, false);
        Show(Entry(particles_effects, effect), false);
        if (sound >= 0 && Entry(particles_sounds, sound) is { } s && s.IsLive()) s.Stop();
    }

    /// <summary>Leaves the wheel for the showroom with the won item's tab open; a won paint goes on the car shown there.</summary>
    private void OpenGarageTab(string tab, Action? choose)
    {
        Show(wheel_panel, false);
        if (MainMenu.menu is { } menu)
        {
            menu.garage_open();
            menu.Buttons(tab);
        }
        choose?.Invoke();
        Refresh();
    }

    private void CloseTo(GameObject? panel)
    {
        Show(wheel_panel, false);
        Show(panel, true);
    }

    private static void Refresh()
    {
        if (Modifications.modify is not { } m) return;
        m.rimfunction();
        m.stickerfunction();
        m.ColorFunction();
        m.purchased_items();
    }

    /// <summary>Ready for the next spin (if one is left); hides the bar.</summary>
    public void spiner_result()
    {
        RefreshSpinButton();
        Show(bar, false);
    }

    public void back_all()
    {
        foreach (var fx in particles_effects) Show(fx, false);
        foreach (var s in particles_sounds)
            if (s.IsLive()) s.Stop();
    }

    public void late_check() => counter = 0;

    /// <summary>The wheel's close control and the back key: back to the main menu once the wheel has stopped.</summary>
    public void close_wheel()
    {
        if (spinning) return;
        back_all();
        CloseTo(MainMenu.menu?.menu_panel);
        AudioController.Instance?.btnClick();
    }

    /// <summary>The main menu's wheel button.</summary>
    public void open_wheel()
    {
        Show(MainMenu.menu?.menu_panel, false);
        Show(wheel_panel, true);
        AudioController.Instance?.btnClick();
    }

    private static T? Entry<T>(T?[] list, int i) where T : class => i >= 0 && i < list.Length ? list[i] : null;

    private static bool Shown(GameObject? go) => go is not null && !go.IsDestroyed && go.ActiveSelf;

    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(shown);
    }
}
