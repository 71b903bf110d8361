using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>The mode selection: shows which modes are open and opens a mode's level list or its locked-mode notice.</summary>
public sealed class pupGameMode : Behaviour
{
    public GameObject?[] lstLevel = new GameObject?[5];
    public Button? mode2;
    public Button? mode3;
    public Button? mode4;
    public Button? mode5;
    public GameObject? share_butn;
    public GameObject? mode3_btn_check;
    public GameObject? mode4_btn_check;
    public GameObject? mode5_btn_check;
    public GameObject? share_panel;
    public GameObject? share_complete;
    public GameObject? only_complete;
    public GameObject? mode_3_panel_notification;
    public GameObject? mode_4_panel_notification;
    public GameObject? mode_5_panel_notification;

    private (Button? Button, GameObject? Lock, string Key) ModeControls(int mode) => mode switch
    {
        2 => (mode2, share_butn, GameConstant.KEY_UNLOCK_MODE_2),
        3 => (mode3, mode3_btn_check, GameConstant.KEY_UNLOCK_MODE_3),
        4 => (mode4, mode4_btn_check, GameConstant.KEY_UNLOCK_MODE_4),
        _ => (mode5, mode5_btn_check, GameConstant.KEY_UNLOCK_MODE_5),
    };

    protected override void Start()
    {
        for (var m = 2; m <= 5; m++)
        {
            var (button, lockOverlay, key) = ModeControls(m);
            if (Prefs.GetInt(key) == 1) Unlock(button, lockOverlay);
        }
    }

    private static void Unlock(Button? button, GameObject? lockOverlay)
    {
        if (button is not null) button.Interactable = true;
        lockOverlay?.SetActive(false);
    }

    public void chooseMode(int mode)
    {
        MainMenu.current_mode = mode;
        AudioController.Instance?.btnClick();
        foreach (var list in lstLevel) list?.SetActive(false);
        if (mode == 1)
        {
            lstLevel[0]?.SetActive(true);
            GameObject.SetActive(false);
        }
        else if (mode is >= 2 and <= 5)
        {
            if (Prefs.GetInt(ModeControls(mode).Key) == 1)
            {
                GameObject.SetActive(false);
                lstLevel[mode - 1]?.SetActive(true);
            }
            else
            {
                switch (mode)
                {
                    case 2: share_check(); break;
                    case 3: mode_3_check(); break;
                    case 4: mode4_check(); break;
                    default: mode5_check(); break;
                }
                MainMenu.current_mode = 1;
                return;
            }
        }
        else return;
        ADS.ads?.ad_icon_levels1();
    }

    public void share_check()
    {
        share_panel?.SetActive(true);
        if (Prefs.GetInt(GameConstant.KEY_UNLOCK_MODE_2) == 0)
        {
            share_complete?.SetActive(false);
            only_complete?.SetActive(true);
        }
        AudioController.Instance?.btnClick();
    }

    public void mode_3_check() => Check(3, mode_3_panel_notification);
    public void mode4_check() => Check(4, mode_4_panel_notification);
    public void mode5_check() => Check(5, mode_5_panel_notification);

    private void Check(int mode, GameObject? notice)
    {
        var (button, lockOverlay, key) = ModeControls(mode);
        if (Prefs.GetInt(key) == 1) Unlock(button, lockOverlay);
        else notice?.SetActive(true);
        AudioController.Instance?.btnClick();
    }
}
