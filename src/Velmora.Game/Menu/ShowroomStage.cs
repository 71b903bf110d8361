using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// Puts the showroom's 3D stage (turntable, cars, camera, lights) on screen exactly while the showroom panel is
/// shown, whichever way it was opened, and hides the menu's flat backdrop meanwhile so the cars show through the UI.
/// While the stage is up the world takes the showroom's lighting; the menu's own comes back when it goes. Runs
/// after the camera step, so a panel opened by a click this frame is drawn with its stage.
/// </summary>
public sealed class ShowroomStage : Behaviour
{
    public GameObject? color_panel;
    public GameObject? stage;
    public Graphic? backdrop;
    public MainMenu? menu;

    /// <summary>Studio light: a dark grey sky, a soft ambient from above and none glowing from the sun.</summary>
    public Action<RenderSettings>? studioLook;

    private Action<RenderSettings>? restore;
    private bool up;

    /// <summary>Whether the stage is on screen.</summary>
    public bool IsUp => up;

    protected override void Start() => Apply(Shown());

    protected override void LateUpdate()
    {
        var shown = Shown();
        if (shown != up) Apply(shown);
    }

    private bool Shown() => color_panel is not null && !color_panel.IsDestroyed && color_panel.ActiveInHierarchy;

    private void Apply(bool shown)
    {
        up = shown;
        if (stage is not null && !stage.IsDestroyed) stage.SetActive(shown);
        if (backdrop.IsLive()) backdrop.Enabled = !shown;
        var settings = RenderSettings.Of(GameObject.Engine);
        if (shown)
        {
            restore ??= Snapshot(settings);
            studioLook?.Invoke(settings);
            if (menu.IsLive()) menu.ShowCar(MainMenu.car_index);
        }
        else if (restore is { } back)
        {
            back(settings);
            restore = null;
        }
    }

    private static Action<RenderSettings> Snapshot(RenderSettings s)
    {
        var (sky, ground, ambient, top, horizon, bottom, glow, shadows, fog) =
            (s.AmbientSkyColor, s.AmbientGroundColor, s.AmbientIntensity, s.SkyTopColor, s.SkyHorizonColor, s.SkyBottomColor, s.SunGlow, s.Shadows, s.FogEnabled);
        return r =>
        {
            r.AmbientSkyColor = sky;
            r.AmbientGroundColor = ground;
            r.AmbientIntensity = ambient;
            r.SkyTopColor = top;
            r.SkyHorizonColor = horizon;
            r.SkyBottomColor = bottom;
            r.SunGlow = glow;
            r.Shadows = shadows;
            r.FogEnabled = fog;
        };
    }
}
