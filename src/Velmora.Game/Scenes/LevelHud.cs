/*
 * Builds the level's HUD canvas in code and publishes the pieces by filling the level manager's
 * fields, while the driving inputs and the zoom slider also go back to the caller. Build is the
 * way in: it makes the canvas, then runs one private builder per section. The order of those calls
 * matters, because later siblings draw over earlier ones. Controls that depend on the drive side
 * are created without any area and need their anchors set afterwards. Several overlays are built
 * inactive, so showing them means activating the object held by the manager.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Game.Services;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;
using Velmora.Platform.Vehicle;

namespace Velmora.Game.Scenes;

/// <summary>
/// The level scene's heads-up display: the driving controls (pedals, handbrake, steering wheel or buttons, gear
/// selector), the top bar (pause, level, clock, map, settings, camera), the tutorial overlays and the pause and
/// settings panels. It fills the level manager's fields; the drive-side layout is applied by the manager itself.
/// </summary>
internal static class LevelHud
{
    /// <summary>Where the rear-view picture sits on the screen (from the top-left, as camera viewports are).</summary>
    public static readonly ViewportRect RearView = new(0.37f, 0.025f, 0.26f, 0.21f);

    /// <summary>
    /// Shared fill and edge of the see-through look: the round buttons, the pills, the gear slot
    /// and the speed display use both, so a change here restyles them together.
    /// </summary>
    private static readonly Color Glass = new(0.04f, 0.07f, 0.14f, 0.55f);
    private static readonly Color GlassEdge = new(1f, 1f, 1f, 0.22f);

    /// <summary>
    /// The manager receives the same controls as plain game objects; this record carries the typed
    /// components, so the caller need not look them up again.
    /// </summary>
    public sealed record Controls(HudPedal gas, HudPedal brake, HudPedal handbrake, HudPedal left, HudPedal right, SteeringWheel wheel, Slider zoom);

    /// <summary>
    /// The vehicle and both the switcher and the chase camera must exist before this call, since
    /// the wheel lock and the chase distance are read while building. The mode changes only where
    /// the hit counter stands.
    /// </summary>
    public static Controls Build(Gmanager gm, VehicleController vehicle, LevelScene.Cameras cameras, int mode)
    {
        var canvas = UiFactory.Canvas("HudCanvas");
        canvas.GameObject.Tag = "main_canvas";
        // Faded out and deaf until the level intro hands the controls over.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // Zero alpha only makes the canvas invisible; these two flags are what keep it from
        // reacting to touches meanwhile. All three have to be turned back to give the player
        // control.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var root = canvas.Transform;

        // Created first so that it lies beneath all the later siblings: a drag reaches the camera
        // only where no control above it takes the touch. The clear colour keeps it unseen.
        var touch = UiFactory.Backdrop(root, "camera_touch", Color.Clear);
        touch.GameObject.AddComponent(new CameraTouch { cameras = cameras.switcher });

        var hud = UiFactory.Stretch(root, "rcc_R_hud");
        gm.rcc_R_hud = hud.GameObject;
        var (gas, brake, hand, left, right, wheel) = DrivingControls(gm, vehicle, cameras, hud.Transform);

        // In the driving HUD, so the map view hides it with the controls.
        var border = UiFactory.Node(hud.Transform, "border_camera");
        // Camera viewports measure Y down from the top and anchors measure it up from the bottom,
        // so Y is flipped. The bottom edge is 1 - 0.025 - 0.21 = 0.765 and the top edge 0.975,
        // while X runs from 0.37 to 0.63.
        border.SetAnchors(new Vector2(RearView.X, 1f - RearView.Y - RearView.Height), new Vector2(RearView.X + RearView.Width, 1f - RearView.Y));
        // Grows the frame 4 units past the picture on each side, the same as the outline's width,
        // so the border sits around the picture.
        border.OffsetMin = new Vector2(-4, -4);
        border.OffsetMax = new Vector2(4, 4);
        var frame = border.GameObject.AddComponent<Image>();
        // A clear fill lets the rear-view picture show through, leaving the outline as the visible
        // part.
        frame.Color = Color.Clear;
        frame.CornerRadius = 12;
        frame.OutlineWidth = 4;
        frame.OutlineColor = UiTheme.Danger.WithAlpha(0.9f);
        frame.RaycastTarget = false;
        var rearTag = UiFactory.Image(border.Transform, "Tag", new Vector2(0, 2), new Vector2(130, 28), UiTheme.Danger.WithAlpha(0.9f), 14, UiAnchor.Bottom);
        rearTag.RaycastTarget = false;
        UiFactory.Label(rearTag.Transform, "Label", "REAR VIEW", UiTheme.FontCaption, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        border.GameObject.SetActive(false);
        gm.border_camera = border.GameObject;

        // Has to run before the Find call below, which relies on an object named hud_top being
        // under the root.
        TopBar(gm, cameras, root, mode, out var zoom);
        ReverseTutorial(gm, root);
        TutorialPanel(gm, root);
        // The top bar draws over the tutorial's dimmer, so the map button and the zoom slider stay in reach.
        root.Find("hud_top")!.SetAsLastSibling();
        // These three are added after the top bar was moved to the end, so unlike the tutorial
        // panel they draw over it and its buttons.
        CameraTutorial(gm, root);
        PausePanel(gm, root);
        SettingsPanel(gm, root);
        return new Controls(gas, brake, hand, left, right, wheel, zoom);
    }

    /// <summary>
    /// Creates both ways of steering and the pedals as boxes without area, then the gear selector,
    /// the speed display and the three buttons that belong to driving. Everything hangs under the
    /// driving HUD, so hiding that one object hides the lot.
    /// </summary>
    private static (HudPedal Gas, HudPedal Brake, HudPedal Hand, HudPedal Left, HudPedal Right, SteeringWheel Wheel) DrivingControls(Gmanager gm, VehicleController vehicle, LevelScene.Cameras cameras, Transform hud)
    {
        var brake = Pedal(hud, "brake_button", HudArt.BrakePedal, button: true);
        gm.brake_button = brake.GameObject;
        var hand = Pedal(hud, "hand_brake", HudArt.Handbrake, button: false);
        gm.hand_brake = hand.GameObject;
        var gas = Pedal(hud, "gas_button", HudArt.GasPedal, button: true);
        gm.gas_button = gas.GameObject;

        var wheelRect = Anchored(hud, "steering");
        var wheelImg = wheelRect.GameObject.AddComponent<Image>();
        wheelImg.Picture = HudArt.SteeringWheel;
        wheelImg.PreserveAspect = true;
        // The lock is read from the vehicle once, here, so it must already be set on the vehicle
        // when the HUD is built.
        var wheel = wheelRect.GameObject.AddComponent(new SteeringWheel { vehicle = vehicle, Lock = vehicle.SteeringWheelLock });
        gm.steering = wheelRect.GameObject;

        var left = Pedal(hud, "left_butn", HudArt.SteerLeft, button: true);
        var right = Pedal(hud, "right_btn", HudArt.SteerRight, button: true);
        // The wheel is left active and the two steering buttons are switched off, which makes the
        // wheel the starting choice.
        left.GameObject.SetActive(false);
        right.GameObject.SetActive(false);
        gm.left_butn = left.GameObject;
        gm.right_btn = right.GameObject;

        GearSelector(gm, hud);
        Dashboard(vehicle, hud);

        // These buttons share one row with those of the top bar, in steps of 80 units from the
        // right edge: settings -56, map -136, camera -216, lights -296, engine -376, reset -456.
        // The row spans two parents, so moving one button means checking both methods.
        HudButton(hud, "camera_btn", Icons.Cameraswitch, new Vector2(-216, -52), UiAnchor.TopRight).Bind(cameras.switcher.switch_camera);
        HudButton(hud, "lights_btn", Icons.Flare, new Vector2(-296, -52), UiAnchor.TopRight).Bind(gm.Head_lights_on_of);
        // A rev of the engine on demand; like every engine sound in the level it follows the music setting.
        var rev = HudButton(hud, "engine_btn", Icons.Speed, new Vector2(-376, -52), UiAnchor.TopRight);
        var revSound = rev.GameObject.AddComponent<AudioSource>();
        // Without an AudioController instance the clip is simply null, and the button is still
        // built.
        revSound.Clip = AudioController.Instance?.engineStart;
        rev.Bind(rev.GameObject.AddComponent(new check_engine { enigne_sound = revSound }).btn_sound);
        return (gas, brake, hand, left, right, wheel);
    }

    /// <summary>A control whose rectangle is an anchor box of the screen (the drive-side table fills it in).</summary>
    private static UiRect Anchored(Transform parent, string name)
    {
        var r = UiFactory.Node(parent, name);
        // Both anchors in the same corner with zero offsets give a rectangle of no size. Once real
        // anchors are set, the zero offsets make the control fill exactly that box at any screen
        // size.
        r.SetAnchors(Vector2.Zero, Vector2.Zero);
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        return r;
    }

    /// <summary>
    /// Stacks the parts of one control on a single object: the picture, optionally a Button that
    /// uses it as its target graphic, and the HudPedal that is returned. The aspect is preserved
    /// because the anchor box need not have the picture's proportions.
    /// </summary>
    private static HudPedal Pedal(Transform parent, string name, Picture picture, bool button)
    {
        var r = Anchored(parent, name);
        var img = r.GameObject.AddComponent<Image>();
        img.Picture = picture;
        img.PreserveAspect = true;
        if (button) r.GameObject.AddComponent<Button>().TargetGraphic = img;
        return r.GameObject.AddComponent<HudPedal>();
    }

    /// <summary>
    /// The whole slot is one button that calls the manager's gear_value; the scrollbar inside is
    /// only an indicator. All the starting states agree on D: the R marker is hidden, the knob
    /// shows the drive picture and the bar stands at 0. Change them together.
    /// </summary>
    private static void GearSelector(Gmanager gm, Transform hud)
    {
        var gear = Anchored(hud, "gear_btn");
        var slot = gear.GameObject.AddComponent<Image>();
        slot.Color = Glass;
        slot.CornerRadius = 40;
        slot.OutlineWidth = 2;
        slot.OutlineColor = GlassEdge;
        slot.Shadow = true;
        gear.GameObject.AddComponent<Button>().Bind(gm.gear_value).TargetGraphic = slot;
        gm.gear_btn = gear.GameObject;

        var d = UiFactory.Label(gear.Transform, "D", "D", new Vector2(0, -26), new Vector2(40, 34), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
        var rLabel = UiFactory.Label(gear.Transform, "R", "R", new Vector2(0, 26), new Vector2(40, 34), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Bottom);
        d.Shadow = rLabel.Shadow = true;
        var spotD = UiFactory.Image(gear.Transform, "blac_spot_D", new Vector2(0, -52), new Vector2(26, 6), UiTheme.Success, 3, UiAnchor.Top);
        var spotR = UiFactory.Image(gear.Transform, "blac_spot_R", new Vector2(0, 52), new Vector2(26, 6), UiTheme.Danger, 3, UiAnchor.Bottom);
        spotD.RaycastTarget = spotR.RaycastTarget = false;
        spotR.GameObject.SetActive(false);
        gm.blac_spot_D = spotD.GameObject;
        gm.blac_spot_R = spotR.GameObject;

        var track = UiFactory.Stretch(gear.Transform, "Track");
        // The inset of 62 at both ends keeps the track clear of the letters and marker bars, which
        // are placed 26 and 52 units in from the ends.
        track.Stretch(6, 62, 6, 62);
        var groove = UiFactory.Image(track.Transform, "Groove", Vector2.Zero, new Vector2(8, 0), new Color(0, 0, 0, 0.45f), 4);
        // Anchored from bottom to top, the groove takes its height from the track, so the size
        // delta of 0 means full height and 8 is the plain width.
        groove.Rect!.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        groove.Rect.SizeDelta = new Vector2(8, 0);
        groove.RaycastTarget = false;
        var handle = UiFactory.Node(track.Transform, "Handle");
        // Zero offsets leave the handle's size and place to its anchors alone.
        handle.OffsetMin = handle.OffsetMax = Vector2.Zero;
        var knob = UiFactory.Stretch(handle.Transform, "gearhandle").GameObject.AddComponent<Image>();
        knob.Picture = HudArt.GearDrive;
        knob.PreserveAspect = true;
        knob.RaycastTarget = false;
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.TopToBottom;
        bar.HandleRect = handle;
        // The handle covers half of the track. Running from top to bottom, value 0 puts it in the
        // upper half by the D and value 1 in the lower half by the R.
        bar.Size = 0.5f;
        // Keeps the bar from being dragged, so the knob cannot disagree with the gear; the value
        // is then set without raising a change event.
        bar.Interactable = false;
        bar.SetValueWithoutNotify(0f);
        gm.gearscrollbar = bar;
        gm.gearhandle = knob.GameObject;
        gm.D_image = HudArt.GearDrive;
        gm.R_image = HudArt.GearReverse;
    }

    /// <summary>
    /// The "0" and "D" are starting texts on the two labels handed to SpeedReadout along with the
    /// vehicle. The unit label is fixed and is not passed on.
    /// </summary>
    private static void Dashboard(VehicleController vehicle, Transform hud)
    {
        var pill = UiFactory.Image(hud, "speedo", new Vector2(0, 44), new Vector2(190, 64), Glass, 32, UiAnchor.Bottom);
        pill.OutlineWidth = 1.5f;
        pill.OutlineColor = GlassEdge;
        pill.RaycastTarget = false;
        var speed = UiFactory.Label(pill.Transform, "Speed", "0", new Vector2(-36, 0), new Vector2(86, 52), UiTheme.FontTitle, TextAlign.Right, UiTheme.TextPrimary, bold: true);
        speed.Shadow = true;
        UiFactory.Label(pill.Transform, "Unit", "km/h", new Vector2(32, -11), new Vector2(56, 24), UiTheme.FontCaption, TextAlign.Left, UiTheme.TextMuted);
        var gear = UiFactory.Label(pill.Transform, "Gear", "D", new Vector2(60, 10), new Vector2(30, 30), UiTheme.FontButton, TextAlign.Center, UiTheme.Success, bold: true);
        pill.GameObject.AddComponent(new SpeedReadout { vehicle = vehicle, speed = speed, gear = gear });
    }

    /// <summary>A round, see-through button with one icon: the HUD's style.</summary>
    private static Button HudButton(Transform parent, string name, string icon, Vector2 position, Vector2 anchor, float size = 64)
    {
        // A corner radius of half the size turns the square into a circle, and the icon takes the
        // same half, rounded: at the default 64 both are 32.
        var img = UiFactory.Image(parent, name, position, new Vector2(size, size), Glass, size * 0.5f, anchor);
        img.OutlineWidth = 2;
        img.OutlineColor = GlassEdge;
        img.Shadow = true;
        img.ShadowSoftness = 10;
        img.ShadowOffset = new Vector2(0, -3);
        var b = img.GameObject.AddComponent<Button>();
        b.TargetGraphic = img;
        // Lets the icon follow the button's tint, so the whole button responds and not just its
        // disc.
        b.TintChildren = true;
        UiFactory.Icon(img.Transform, "Icon", icon, Vector2.Zero, MathF.Round(size * 0.5f), UiTheme.TextPrimary);
        return b;
    }

    /// <summary>
    /// The non-interactive counterpart of HudButton: raycasts are off, so a drag that starts on a
    /// pill passes through to what lies below. The radius is half the height, which rounds the ends
    /// fully, 26 for a height of 52.
    /// </summary>
    private static Image GlassPill(Transform parent, string name, Vector2 position, Vector2 size, Vector2 anchor)
    {
        var img = UiFactory.Image(parent, name, position, size, Glass, size.Y * 0.5f, anchor);
        img.OutlineWidth = 1.5f;
        img.OutlineColor = GlassEdge;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Fills a full-screen layer whose children are anchored to the top corners. Build finds that
    /// layer by its name, hud_top, so renaming it here breaks the lookup there.
    /// </summary>
    private static void TopBar(Gmanager gm, LevelScene.Cameras cameras, Transform root, int mode, out Slider zoom)
    {
        var top = UiFactory.Stretch(root, "hud_top").Transform;
        // The manager tells these buttons apart by the string, which the compiler does not check,
        // so it must be spelled as buttons_func expects.
        gm.pause_btn = HudButton(top, "pause_btn", Icons.Pause, new Vector2(56, -52), UiAnchor.TopLeft).Bind(() => gm.buttons_func("pause")).GameObject;

        var levelPill = GlassPill(top, "levels_text", new Vector2(176, -52), new Vector2(148, 52), UiAnchor.TopLeft);
        UiFactory.Label(levelPill.Transform, "Caption", "LEVEL", new Vector2(-22, 0), new Vector2(80, 30), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted, bold: true);
        var number = UiFactory.Label(levelPill.Transform, "level_number", "", new Vector2(40, 0), new Vector2(56, 40), UiTheme.FontHeading, TextAlign.Center, UiTheme.Accent, bold: true);
        number.Shadow = true;
        gm.levels_text = levelPill.GameObject;
        gm.level_number = number;

        var clock = UiFactory.Chip(top, "clock", Icons.Timer, "", new Vector2(336, -52), 140, UiTheme.Accent, UiAnchor.TopLeft);
        clock.FontSize = UiTheme.FontHeading;
        clock.Shadow = true;
        clock.GameObject.Name = "levels_times";
        // Chip returns its text element, so the chip itself is the parent. The manager holds the
        // text, and showing the clock therefore means activating the parent, not the text's own
        // object.
        clock.Transform.Parent!.GameObject.SetActive(false);
        gm.levels_times = clock;

        // In mode 4 the counter stands to the right of the clock: the clock ends at 336 + 70 = 406
        // and the counter starts at 468 - 46 = 422. In other modes it takes the clock's place,
        // where only one of the two fits.
        var hits = UiFactory.Chip(top, "col_base", Icons.Favorite, "1", new Vector2(mode == 4 ? 468 : 318, -52), 92, UiTheme.Danger, UiAnchor.TopLeft);
        hits.GameObject.Tag = "hit_counter";
        // The tag above is on the text, while the manager gets the surrounding chip, so the two
        // lead to different objects.
        gm.col_base = hits.Transform.Parent!.GameObject;

        gm.setting_btn = HudButton(top, "setting_btn", Icons.Settings, new Vector2(-56, -52), UiAnchor.TopRight).Bind(() => gm.buttons_func("setting")).GameObject;
        gm.map_btn = HudButton(top, "map_btn", Icons.Map, new Vector2(-136, -52), UiAnchor.TopRight).Bind(gm.map_check).GameObject;
        var reset = HudButton(top, "reset_btn", Icons.Refresh, new Vector2(-456, -52), UiAnchor.TopRight).Bind(gm.Reset_car);
        reset.GameObject.SetActive(false);
        gm.reset_btn = reset.GameObject;

        // Shares the map button's X of -136 and hangs 76 units below it, so it marks that button.
        // If the map button moves, this has to move too.
        var press = UiFactory.Image(top, "for_press", new Vector2(-136, -128), new Vector2(56, 56), UiTheme.Accent, 28, UiAnchor.TopRight);
        press.RaycastTarget = false;
        press.Shadow = true;
        UiFactory.Icon(press.Transform, "Icon", Icons.TouchApp, Vector2.Zero, 34, UiTheme.OnAccent);
        press.GameObject.SetActive(false);
        gm.for_press = press;

        // The zoom icons ride on the slider, so the tutorials hide them with it.
        zoom = UiFactory.Slider(top, "camera_slider", new Vector2(-176, -122), 220, 40f, 90f, cameras.chase.distance * 10f, anchor: UiAnchor.TopRight);
        // The icons stand 132 units from the middle, just past the ends of the 220-wide slider
        // (half is 110), and ignore touches so as not to disturb dragging.
        UiFactory.Icon(zoom.Transform, "Near", Icons.ZoomIn, new Vector2(-132, 0), 28, UiTheme.TextPrimary).RaycastTarget = false;
        UiFactory.Icon(zoom.Transform, "Far", Icons.ZoomOut, new Vector2(132, 0), 28, UiTheme.TextPrimary).RaycastTarget = false;
        // The value is ten times the chase distance, between 40 and 90: a distance of 6 starts the
        // slider at 60. Whatever reads it must use the same factor.
        gm.camera_slider = zoom;
    }

    /// <summary>
    /// The panel and each of its two arrows start inactive, so activating the panel shows only the
    /// hint card; an arrow has to be switched on separately.
    /// </summary>
    private static void ReverseTutorial(Gmanager gm, Transform root)
    {
        var panel = UiFactory.Stretch(root, "revers_wala");
        var card = GlassPill(panel.Transform, "Hint", new Vector2(0, 150), new Vector2(560, 92), UiAnchor.Center);
        card.CornerRadius = UiTheme.RadiusLarge;
        UiFactory.Icon(card.Transform, "Icon", Icons.Info, new Vector2(-236, 0), 40, UiTheme.Accent);
        var text = UiFactory.Label(card.Transform, "Text", "Shift to R, then reverse into the green bay behind you.", new Vector2(24, 0), new Vector2(460, 80), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary, bold: true);
        text.Wrap = true;
        // The arrows sit at fixed fractions of the screen and do not follow a control's anchor
        // box, so a change to the layout must be repeated here.
        gm.left_reverse_wala = Pointer(panel.Transform, "left_reverse_wala", new Vector2(0.12f, 0.485f), Icons.ArrowBack);
        gm.right_reverse_wala = Pointer(panel.Transform, "right_reverse_wala", new Vector2(0.835f, 0.585f), Icons.ArrowForward);
        panel.GameObject.SetActive(false);
        gm.revers_wala = panel.GameObject;
    }

    /// <summary>A bouncing arrow at a point of the screen that shows a control to press.</summary>
    private static GameObject Pointer(Transform parent, string name, Vector2 at, string icon)
    {
        var r = UiFactory.Node(parent, name);
        r.Place(at, Vector2.Zero, new Vector2(72, 72));
        var disc = r.GameObject.AddComponent<Image>();
        disc.Color = UiTheme.Accent;
        disc.CornerRadius = 36;
        disc.Shadow = true;
        disc.RaycastTarget = false;
        UiFactory.Icon(r.Transform, "Icon", icon, Vector2.Zero, 44, UiTheme.OnAccent);
        // The nudge goes the way the arrow points: 14 units left for ArrowBack and 14 right for
        // any other icon.
        var dx = icon == Icons.ArrowBack ? -14f : 14f;
        var anim = r.GameObject.AddComponent<UiAnimator>();
        // Keeps the arrow moving when the game's time scale is zero.
        anim.UnscaledTime = true;
        // The last key returns to the position of the first, so the 0.9 second loop repeats
        // without a jump. The zero position is the resting place because Place was given no
        // offset.
        anim.AddClip(new UiClip("Nudge", 0.9f) { Loop = true }
            .Track(UiProperty.AnchoredPosition, "", UiKey.At(0, Vector2.Zero), UiKey.At(0.45f, new Vector2(dx, 0), Ease.OutQuad), UiKey.At(0.9f, Vector2.Zero, Ease.InQuad)), "nudge");
        anim.SetTrigger("nudge");
        r.GameObject.SetActive(false);
        return r.GameObject;
    }

    /// <summary>
    /// Makes eight pages so that a page's number matches its name and its place among the children.
    /// Only pages 3 and 7 get a card; the others are empty layers.
    /// </summary>
    private static void TutorialPanel(Gmanager gm, Transform root)
    {
        var panel = UiFactory.Backdrop(root, "tutorial_panel", UiTheme.Dim);
        // Turns off the dimming graphic, not the object: once the panel is activated its pages can
        // show without the dimmer until this is enabled.
        panel.Enabled = false;
        for (var i = 0; i < 8; i++)
        {
            var page = UiFactory.Stretch(panel.Transform, $"page{i}");
            switch (i)
            {
                case 3:
                    Page(page.Transform, Icons.Map, "SEE THE WHOLE LOT", "Tap the map button to look at the lot from above. The game waits while you look.", gm.map_of);
                    break;
                case 7:
                    Page(page.Transform, Icons.ZoomIn, "ZOOM THE CAMERA", "Slide the zoom to bring the camera closer or farther.", gm.zoom_of);
                    break;
            }
            // Page and panel are both inactive, so a page appears only after both have been
            // activated.
            page.GameObject.SetActive(false);
        }
        panel.GameObject.SetActive(false);
        gm.tutorial_panel = panel.GameObject;
    }

    /// <summary>
    /// Offsets are measured from the card's centre. The card is 260 high, so its lower edge is at
    /// -130, and the button at -88 with half its height of 28 ends at -116; longer text needs a
    /// taller card.
    /// </summary>
    private static void Page(Transform page, string icon, string title, string body, Action done)
    {
        var card = UiFactory.Panel(page, "Card", new Vector2(0, -40), new Vector2(620, 260));
        var c = card.Transform;
        UiFactory.Icon(c, "Icon", icon, new Vector2(0, 80), 52, UiTheme.Accent);
        UiFactory.Label(c, "Title", title, new Vector2(0, 30), new Vector2(560, 44), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true);
        UiFactory.Label(c, "Body", body, new Vector2(0, -24), new Vector2(560, 60), UiTheme.FontBody, TextAlign.Center, UiTheme.TextMuted).Wrap = true;
        UiFactory.Button(c, "done", "GOT IT", new Vector2(0, -88), new Vector2(200, 56), UiButtonStyle.Secondary, Icons.Check).Bind(done);
    }

    /// <summary>
    /// Unlike the pause panel, this popup is given no close action, so the way on is the START NOW
    /// button, which reports to the manager.
    /// </summary>
    private static void CameraTutorial(Gmanager gm, Transform root)
    {
        var p = MenuWidgets.Popup(root, "camera_tutorial_panel", "LOOK AROUND", new Vector2(640, 360), null);
        UiFactory.Icon(p.Body.Transform, "Icon", Icons.ThreeSixty, new Vector2(0, 60), 64, UiTheme.Secondary);
        MenuWidgets.Body(p, "Drag on the road to circle the camera round your car. The camera button switches between the chase view and the free view.", 100, 90);
        UiFactory.PrimaryButton(p.Body.Transform, "startnow", "START NOW", new Vector2(0, -100), new Vector2(260, 64), Icons.PlayArrow).Bind(() => gm.buttons_func("startnow"));
        gm.camera_tutorial_panel = p.Root;
    }

    private static void PausePanel(Gmanager gm, Transform root)
    {
        // The corner close button resumes too; the script is added after the popup, hence the captured local.
        pupPause? script = null;
        // The lambda reads the variable when pressed, not when created, so it sees the script
        // assigned on the next line. Were it still null, the press would do nothing.
        var p = MenuWidgets.Popup(root, "pause_panel", "PAUSED", new Vector2(640, 440), () => script?.resume());
        var s = script = p.Root.AddComponent<pupPause>();
        var b = p.Body.Transform;
        // Resume, restart and levels call the pause script directly, while garage and home go
        // through the manager by name.
        UiFactory.PrimaryButton(b, "resume", "RESUME", new Vector2(0, 96), new Vector2(420, 76), Icons.PlayArrow).Bind(s.resume);
        UiFactory.Button(b, "restart", "RESTART", new Vector2(-110, 4), new Vector2(200, 64), UiButtonStyle.Secondary, Icons.Replay).Bind(s.restart);
        UiFactory.Button(b, "levelselection", "LEVELS", new Vector2(110, 4), new Vector2(200, 64), UiButtonStyle.Neutral, Icons.List).Bind(s.level);
        UiFactory.Button(b, "garage", "GARAGE", new Vector2(-110, -80), new Vector2(200, 64), UiButtonStyle.Neutral, Icons.Garage).Bind(() => gm.buttons_func("garage"));
        UiFactory.Button(b, "home", "HOME", new Vector2(110, -80), new Vector2(200, 64), UiButtonStyle.Neutral, Icons.Home).Bind(() => gm.buttons_func("home"));
        gm.pause_panel = p.Root;
    }

    private static void SettingsPanel(Gmanager gm, Transform root)
    {
        // The namespace qualifier is needed because this method has the same name as the class and
        // would hide it. The lambda picks which method of the settings script closes the panel.
        var (panel, _, c) = Scenes.SettingsPanel.Build(root, "setting_close", s => s.closeSetting, OptionTile.Value);
        UiFactory.Label(c, "Keys", "Keys: arrows or WASD drive · Space handbrake · R gear · C camera · L lights · M map", new Vector2(0, 36), new Vector2(820, 30), UiTheme.FontCaption, TextAlign.Center, UiTheme.TextMuted, anchor: UiAnchor.Bottom);
        gm.setting_panel = panel;
    }

    // The level's options keep a plain raised tile as their face.
    private static readonly Lazy<Picture> OptionTile = new(() =>
    {
        // One flat colour needs no more than 2 by 2 pixels, whatever size it is drawn at. Lazy
        // makes the picture on first use and then returns the same one for each later level, so it
        // must not be altered for a single panel.
        var p = new Picture("option-tile", 2, 2);
        p.Fill(UiTheme.SurfaceHigh);
        return p;
    });
}
