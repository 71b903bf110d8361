using Velmora.Game.Level;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// The settings panel of the menu and of the level scenes: music and effects volumes, steering control and drive
/// side. A volume follows its slider at once and is saved when the drag ends; every other change is saved at once,
/// copied into the current selection and, in a level, handed to the level manager.
/// </summary>
public sealed class pupSetting : Behaviour
{
    /// <summary>Tint of the chosen option: (255, 255, 255, 1) on a 0–1 scale, so opaque white once clamped.</summary>
    public Color activeColor = new(255, 255, 255, 1);

    /// <summary>Tint of the other option: white at half opacity.</summary>
    public Color inactiveColor = new(255, 255, 255, 0.5f);

    public Image? left_side;
    public Image? right_side;
    public Image? steerint_btns;
    public Image? l_r_btns;
    public GameObject? imgLeft;
    public GameObject? imgRight;
    public GameObject? imgSteering;
    public GameObject? imgLF;
    public Slider? music_slider;
    public Slider? sound_slider;

    private static bool InLevelScene => SceneManager.ActiveSceneIndex - 3 is >= 0 and <= 4;

    protected override void Start()
    {
        if (Prefs.GetInt("ms") != 0)
        {
            SetSlider(sound_slider, Prefs.GetFloat("sound"));
            SetSlider(music_slider, Prefs.GetFloat("music"));
            AudioController.Instance?.setMusicVolume(music_slider?.Value ?? Prefs.GetFloat("music"));
        }
        else
        {
            Prefs.SetInt("ms", 1);
            Prefs.SetFloat("sound", 0.25f);
            Prefs.SetFloat("music", 0.25f);
            SetSlider(sound_slider, Prefs.GetFloat("sound"));
            SetSlider(music_slider, Prefs.GetFloat("music"));
        }
        changeController(Prefs.GetInt("car_control", 1));
        changeDriveSide(Prefs.GetInt("driveside", 1));
        ADS.ads?.ad_icon_settings();
    }

    // Sets a slider without firing its change handler, so opening the panel does not rewrite the volumes.
    private static void SetSlider(Slider? slider, float value) => slider?.SetValueWithoutNotify(value);

    public void changeController(int cside)
    {
        Prefs.SetInt("car_control", cside);
        MainMenu.car_control = cside;
        Gmanager.new_car_control = cside;
        Invoke(nameof(car_control_check), 0f);
        AudioController.Instance?.btnClick();
        if (InLevelScene) Invoke(nameof(change_controll_main_game), 0.15f);
    }

    public void changeDriveSide(int dside)
    {
        Prefs.SetInt("driveside", dside);
        MainMenu.driveside = dside;
        Gmanager.new_drive_side = dside;
        Invoke(nameof(drive_side_check), 0f);
        AudioController.Instance?.btnClick();
        if (InLevelScene) Invoke(nameof(change_drive_main_game), 0.15f);
    }

    public void car_control_check()
    {
        switch (MainMenu.car_control)
        {
            case 1:
                Tint(l_r_btns, inactiveColor);
                Tint(steerint_btns, activeColor);
                imgSteering?.SetActive(true);
                imgLF?.SetActive(false);
                break;
            case 2:
                Tint(l_r_btns, activeColor);
                Tint(steerint_btns, inactiveColor);
                imgSteering?.SetActive(false);
                imgLF?.SetActive(true);
                break;
        }
    }

    public void drive_side_check()
    {
        switch (MainMenu.driveside)
        {
            case 1:
                Tint(left_side, activeColor);
                Tint(right_side, inactiveColor);
                imgLeft?.SetActive(true);
                imgRight?.SetActive(false);
                break;
            case 2:
                Tint(left_side, inactiveColor);
                Tint(right_side, activeColor);
                imgLeft?.SetActive(false);
                imgRight?.SetActive(true);
                break;
        }
    }

    private static void Tint(Image? image, Color c)
    {
        if (image is not null) image.Color = c;
    }

    public void change_controll_main_game() => Gmanager.gm?.car_control_check_again();

    public void change_drive_main_game() => Gmanager.gm?.drive_side_check_again();

    /// <summary>The music volume follows the slider while it is dragged; nothing is saved yet.</summary>
    public void previewMusic() => AudioController.Instance?.setMusicVolume(music_slider?.Value ?? 0f);

    /// <summary>The effects volume follows the slider while it is dragged; nothing is saved yet.</summary>
    public void previewSFX() => AudioController.Instance?.setSoundVolume(sound_slider?.Value ?? 0f);

    public void changeMusic()
    {
        var v = music_slider?.Value ?? 0f;
        AudioController.Instance?.setMusicVolume(v);
        Prefs.SetFloat("music", v);
    }

    public void changeSFX()
    {
        var v = sound_slider?.Value ?? 0f;
        AudioController.Instance?.setSoundVolume(v);
        Prefs.SetFloat("sound", v);
        if (InLevelScene) Gmanager.gm?.sound_btn_check();
    }

    public void OpenAdSetting() => ADS.ads?.Play_links_setting();

    public void closeSetting() => Gmanager.gm?.buttons_func("setting_close");
}
