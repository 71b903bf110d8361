/*
 * Builds the prize wheel panel once for a menu and wires it to a Spinner, which takes over from
 * there: the buttons made here only call its methods. Build creates the Spinner first, because the
 * helpers that follow fill its fields with the wheel, texts, sounds and prize cards. BuildWheel
 * also returns the wheel's body, which BuildControls passes to the speed sound. The sector angles
 * place the picture, the pins and the labels, so these agree only while Bounds and Sectors hold
 * the same numbers. The panel stays hidden until the menu button calls open_wheel, and
 * WheelButtonHint runs on that button by itself.
 */
using System.Numerics;
using Velmora.Game.Menu;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Physics2D;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The prize wheel's panel in the menu scene and the main menu's <c>wheel</c> button that opens it. The wheel is a
/// 2D body on a pivot with a pin tagged "point" at every sector bound; the needle is a hinged 2D body above it. The
/// panel is laid out in UI units and the 2D world counts <see cref="UnitsPerMetre"/> of them to the metre.
/// </summary>
public static class WheelPanel
{
    /// <summary>
    /// At 100 units to the metre the wheel's 200-unit radius is 2 m in the 2D world. Changing it
    /// rescales the bodies and so how the wheel and needle move.
    /// </summary>
    public const float UnitsPerMetre = 100f;

    /// <summary>Wheel radius, UI units; the pins stand just inside it.</summary>
    public const float WheelRadius = 200f, PinRadius = 188f;

    /// <summary>The needle's hinge above the wheel's centre, UI units.</summary>
    public static readonly Vector2 NeedleHinge = new(0, 236);

    /// <summary>The sector bounds of <see cref="Spinner.Sector"/>, degrees of wheel turn.</summary>
    public static readonly float[] Bounds = [28.2f, 88.25f, 148f, 209.4f, 268.91f, 328.61f];

    /// <summary>
    /// Pins and needle each name the other's layer in CollidesWith, so a pin is set to meet the
    /// needle and not its neighbouring pins.
    /// </summary>
    private const int PinLayer = 2, NeedleLayer = 4;

    /// <summary>
    /// Sectors in degrees of wheel turn, each starting where the one before ends. The To values
    /// repeat Bounds, so change both together. The first sector starts at -31.39, which is 328.61
    /// less a full turn: that keeps From below To, and the midpoint taken for its label stays
    /// inside the sector.
    /// </summary>
    private static readonly (float From, float To, Color Colour, string Label)[] Sectors =
    [
        (-31.39f, 28.2f, new Color(0.95f, 0.72f, 0.18f), "50"),
        (28.2f, 88.25f, new Color(0.55f, 0.25f, 0.75f), "PAINT"),
        (88.25f, 148f, new Color(0.3f, 0.33f, 0.38f), "-"),
        (148f, 209.4f, new Color(0.2f, 0.65f, 0.55f), "SPIN"),
        (209.4f, 268.91f, new Color(0.15f, 0.15f, 0.17f), "SKULL"),
        (268.91f, 328.61f, new Color(0.2f, 0.45f, 0.85f), "RIM"),
    ];

    /// <summary>
    /// Needs a current engine and a menu whose menu_panel is already set, since the opening button
    /// is placed on it.
    /// </summary>
    public static Spinner Build(MainMenu menu, Transform root)
    {
        // Set before any body or collider exists, so that they are all created under the same
        // scale.
        PhysicsWorld2D.Of(Engine.Current).UnitsPerMetre = UnitsPerMetre;
        var panel = UiFactory.Stretch(root, "wheel_panel");
        UiFactory.Backdrop(panel.Transform, "Shade", UiTheme.BackgroundDeep.WithAlpha(0.9f));
        var holder = UiFactory.Node(panel.Transform, "wheel_holder", new Vector2(-220, -20), new Vector2(520, 520));
        var spinner = panel.GameObject.AddComponent<Spinner>();
        spinner.wheel_panel = panel.GameObject;

        var wheel = BuildWheel(holder.Transform, spinner);
        BuildNeedle(holder.Transform);
        BuildControls(panel.Transform, spinner, wheel);
        BuildPrizes(panel.Transform, spinner);

        var open = UiFactory.IconButton(menu.menu_panel!.Transform, "wheel", Icons.Casino, new Vector2(-290, -140), 80, UiButtonStyle.Primary, UiAnchor.TopRight).Bind(spinner.open_wheel);
        // The hint component sits on the button and switches the hand, a child, so hiding the hand
        // leaves the component's own object active.
        open.GameObject.AddComponent(new WheelButtonHint { hint = UiFactory.Icon(open.Transform, "hand", Icons.TouchApp, new Vector2(40, -40), 40, Color.White).GameObject });
        // Hidden last, once everything is attached; spinner.open_wheel is what the menu button
        // calls to show it.
        panel.GameObject.SetActive(false);
        return spinner;
    }

    /// <summary>
    /// Makes the wheel picture a body turning on its hinge, with pins, labels and hub as children
    /// so that they turn with it. Gravity is off, so the wheel has no pull towards a resting angle.
    /// </summary>
    private static Rigidbody2D BuildWheel(Transform holder, Spinner spinner)
    {
        var img = UiFactory.Image(holder, "fortune_wheel", Vector2.Zero, new Vector2(WheelRadius * 2, WheelRadius * 2), new Color(0.85f, 0.85f, 0.85f));
        img.Picture = GarageArt.Wheel(Sectors);
        img.RaycastTarget = false;
        var go = img.GameObject;
        spinner.fortune_wheel = go;
        var body = go.AddComponent<Rigidbody2D>();
        body.UseGravity = false;
        body.Mass = 1f;
        // The inertia is Spinner's own constant, which keeps this body in step with the code that
        // spins it.
        body.Inertia = Spinner.WheelInertia;
        go.AddComponent<HingeJoint2D>();
        for (var i = 0; i < Bounds.Length; i++)
        {
            // Wheel angle a brings the wheel's own angle 90° − a under the needle: the pins stand on the bounds.
            var at = (90f - Bounds[i]) * MathUtil.Deg2Rad;
            // For the bound 28.2 the pin stands at 90 - 28.2 = 61.8 degrees, about (89, 166) from
            // the centre. Turning the wheel by 28.2 degrees brings it to 90, straight under the
            // needle.
            var p = new Vector2(MathF.Cos(at), MathF.Sin(at)) * PinRadius;
            var pin = UiFactory.Image(img.Transform, $"pin{i}", p, new Vector2(14, 14), new Color(1f, 0.9f, 0.5f), 7);
            pin.RaycastTarget = false;
            pin.GameObject.Tag = "point";
            pin.Transform.LocalPosition = new Vector3(p, 0);
            pin.GameObject.AddComponent(new CircleCollider2D { Radius = 7, Layer = PinLayer, CollidesWith = NeedleLayer, Density = 0.1f });
        }
        foreach (var (from, to, _, label) in Sectors)
        {
            // The label sits on the sector's middle: for 28.2 to 88.25 that is 58.225, so the
            // wheel's own angle is 31.775 degrees. With 328.61 in place of -31.39, the first label
            // would land near 178 and appear on the opposite side.
            var mid = (90f - (from + to) / 2f) * MathUtil.Deg2Rad;
            var at = new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * WheelRadius * 0.66f;
            var text = UiFactory.Label(img.Transform, $"label {label}", label, at, new Vector2(64, 28), UiTheme.FontCaption, TextAlign.Center, UiTheme.BackgroundDeep, bold: true);
            text.RaycastTarget = false;
        }
        var hub = UiFactory.Image(img.Transform, "hook", Vector2.Zero, new Vector2(70, 70), new Color(0.7f, 0.7f, 0.7f), 35);
        hub.RaycastTarget = false;
        spinner.hook = hub;
        return body;
    }

    /// <summary>
    /// Makes the needle swing from its top end, at most 40 degrees either way, so that passing pins
    /// push it aside.
    /// </summary>
    private static void BuildNeedle(Transform holder)
    {
        var img = UiFactory.Image(holder, "needle", NeedleHinge, new Vector2(22, 70), new Color(0.95f, 0.25f, 0.2f), 6);
        // The pivot is the middle of the top edge, so the picture hangs from the hinge point
        // instead of being centred on it.
        img.Rect!.Pivot = new Vector2(0.5f, 1f);
        img.RaycastTarget = false;
        img.Transform.LocalPosition = new Vector3(NeedleHinge, 0);
        var go = img.GameObject;
        var body = go.AddComponent<Rigidbody2D>();
        body.AngularDrag = 2f;
        go.AddComponent(new HingeJoint2D { UseLimits = true, LowerAngle = -40f, UpperAngle = 40f });
        // The box covers 10 to 66 units below the hinge, which is 226 down to 170 above the
        // wheel's centre. A pin at the top spans 181 to 195, so the needle reaches past it. Moving
        // NeedleHinge, PinRadius or this box can break that overlap.
        go.AddComponent(new BoxCollider2D { Size = new Vector2(10, 56), Offset = new Vector2(0, -38), Layer = NeedleLayer, CollidesWith = PinLayer, Density = 0.3f });
        var audio = AudioController.Instance;
        // The clip is read once, here. Without a live sound player the source is still made, only
        // with no clip.
        go.AddComponent(new Needle { tan = Source(go, audio?.clickSound, loop: false), rest_position = NeedleHinge });
    }

    /// <summary>
    /// Adds the title, the buttons, the texts and the sounds, and stores in the spinner those it
    /// has to change later. The "more spins" buttons all go through spinner.btns, which tells them
    /// apart by the string passed.
    /// </summary>
    private static void BuildControls(Transform panel, Spinner spinner, Rigidbody2D wheel)
    {
        UiFactory.Label(panel, "Title", "PRIZE WHEEL", new Vector2(250, -110), new Vector2(520, 60), UiTheme.FontTitle, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top).Shadow = true;
        UiFactory.IconButton(panel, "close_wheel", Icons.Close, new Vector2(-70, -70), 72, UiButtonStyle.Neutral, UiAnchor.TopRight).Bind(spinner.close_wheel);
        var spin = UiFactory.PrimaryButton(panel, "spin_wheel_btn", "SPIN", new Vector2(250, -210), new Vector2(280, 90), Icons.Casino).Bind(spinner.start_spin);
        spinner.spin_wheel_btn = spin;
        spinner.spins_text = UiFactory.Label(panel, "spins_left", "", new Vector2(250, -280), new Vector2(420, 36), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted);
        var hand = UiFactory.Icon(panel, "hand_tutorial", Icons.TouchApp, new Vector2(400, -250), 64, Color.White);
        hand.GameObject.SetActive(false);
        spinner.hand_tutorial = hand.GameObject;
        var bar = UiFactory.Label(panel, "bar", "Spin for coins, a paint, a rim or the skull sticker!", new Vector2(250, 175), new Vector2(520, 60), UiTheme.FontBody, TextAlign.Center, UiTheme.Accent);
        bar.Wrap = true;
        spinner.bar = bar.GameObject;

        var audio = AudioController.Instance;
        spinner.spin_sound = Source(panel.GameObject, audio?.gearSound, loop: false);
        spinner.particles_sounds = [Source(panel.GameObject, audio?.coinSound, false), Source(panel.GameObject, audio?.popup, false), Source(panel.GameObject, audio?.popup, false), Source(panel.GameObject, audio?.popup, false)];
        // The speed sound gets the wheel's body to follow and a looping engine clip of its own,
        // apart from the spinner's one-shot sounds.
        panel.GameObject.AddComponent(new spinnerSpeedSound { WheelRB2 = wheel, WheelAudioSource = Source(panel.GameObject, audio?.engineOn, loop: true) });

        UiFactory.Button(panel, "feedmore", "MORE SPINS?", new Vector2(250, -340), new Vector2(240, 52), UiButtonStyle.Ghost).Bind(() => spinner.btns("feedmore"));
        // The popup's own close action and its OK button both send "cancel", so the spinner has
        // one way of closing to handle.
        var more = MenuWidgets.Popup(panel, "feed_more_panel", "MORE SPINS", new Vector2(600, 300), () => spinner.btns("cancel"));
        MenuWidgets.Body(more, "A free spin comes every day. Win the extra-spin sector for one more.", 10, 100);
        UiFactory.Button(more.Body.Transform, "cancel", "OK", new Vector2(0, -90), new Vector2(200, 60), UiButtonStyle.Secondary).Bind(() => spinner.btns("cancel"));
        spinner.feed_more_panel = more.Root;
    }

    /// <summary>
    /// Makes a hidden card and a hidden glow for each prize, all at the same spot, so only the ones
    /// being shown should be active. The "-" sector has no card.
    /// </summary>
    private static void BuildPrizes(Transform panel, Spinner spinner)
    {
        // Indexed by the Effect number of the rows below, as is colours. A sixth prize needs a
        // longer array and another colour, or the loop runs out of range.
        var effects = new GameObject?[5];
        (string Card, string Button, string Title, string Claim, int Effect)[] prizes =
        [
            ("prize_coins", "coins", "50 COINS!", "COLLECT", 0),
            ("prize_paint", "paint", "A NEW PAINT!", "PAINT MY CAR", 1),
            ("prize_spin", "oneplus", "ONE MORE SPIN!", "SPIN AGAIN", 2),
            ("prize_rim", "rim", "NEW RIMS!", "FIT THEM", 3),
            ("prize_skull", "skull", "THE SKULL STICKER!", "STICK IT ON", 4),
        ];
        var colours = new[] { new Color(0.95f, 0.72f, 0.18f), new Color(0.55f, 0.25f, 0.75f), new Color(0.2f, 0.65f, 0.55f), new Color(0.2f, 0.45f, 0.85f), new Color(0.6f, 0.6f, 0.65f) };
        foreach (var (cardName, button, title, claim, effect) in prizes)
        {
            var fx = UiFactory.Image(panel, $"effect{effect}", new Vector2(250, 20), new Vector2(420, 300), colours[effect].WithAlpha(0.35f), 150);
            fx.RaycastTarget = false;
            fx.GameObject.SetActive(false);
            effects[effect] = fx.GameObject;
            var card = UiFactory.Panel(panel, cardName, new Vector2(250, 20), new Vector2(400, 200), null, UiTheme.SurfaceRaised);
            card.Shadow = true;
            UiFactory.Label(card.Transform, "Title", title, new Vector2(0, 50), new Vector2(380, 50), UiTheme.FontHeading, TextAlign.Center, UiTheme.Gold, bold: true);
            // The lambda keeps this row's own button string, because foreach gives each pass a
            // fresh variable. That string is what spinner.btns receives.
            UiFactory.PrimaryButton(card.Transform, button, claim, new Vector2(0, -40), new Vector2(260, 70), Icons.Redeem).Bind(() => spinner.btns(button));
            card.GameObject.SetActive(false);
            switch (cardName)
            {
                case "prize_coins": spinner.coins_btn = card.GameObject; break;
                case "prize_paint": spinner.paint_btn = card.GameObject; break;
                case "prize_spin": spinner.extra_spin = card.GameObject; break;
                case "prize_rim": spinner.rim_btn = card.GameObject; break;
                // The default case takes the skull card, so a new prize without a case of its own
                // would silently replace skull_btn.
                default: spinner.skull_btn = card.GameObject; break;
            }
        }
        spinner.particles_effects = effects;
    }

    /// <summary>
    /// Adds a separate source for each call, so sounds on the same object can overlap. It does not
    /// start playback.
    /// </summary>
    private static AudioSource Source(GameObject go, AudioClip? clip, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }
}

/// <summary>The pointing hand on the main menu's wheel button, until the first spin.</summary>
public sealed class WheelButtonHint : Behaviour
{
    public GameObject? hint;

    /// <summary>
    /// Polls the saved "handon" number: 0 shows the hand and any other value hides it, so whoever
    /// writes the key need not know this button.
    /// </summary>
    protected override void Update()
    {
        var show = Velmora.Platform.Storage.Prefs.GetInt("handon") == 0;
        // SetActive is called only when the state differs, and not on a hand that has been
        // destroyed.
        if (hint is not null && !hint.IsDestroyed && hint.ActiveSelf != show) hint.SetActive(show);
    }
}
