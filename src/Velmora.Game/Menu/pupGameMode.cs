using System.Numerics;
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
    private static ref pupGameMode? live => ref LiveSlot.Value;
    private static readonly EngineLocal<pupGameMode?> LiveSlot = new();

    /// <summary>The live mode selection, or null outside the menu scene (the ad manager pays the mode-2 offer to it).</summary>
    public static pupGameMode? modes
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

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

    /// <summary>The locked Modern notice's offer: a rewarded ad opens the mode at once. Made on the notice when the scene gives none.</summary>
    public Button? mode2_offer;

    public FirebaseLogger? logger;

    private (Button? Button, GameObject? Lock, string Key) ModeControls(int mode) => mode switch
    {
        2 => (mode2, share_butn, GameConstant.KEY_UNLOCK_MODE_2),
        3 => (mode3, mode3_btn_check, GameConstant.KEY_UNLOCK_MODE_3),
        4 => (mode4, mode4_btn_check, GameConstant.KEY_UNLOCK_MODE_4),
        _ => (mode5, mode5_btn_check, GameConstant.KEY_UNLOCK_MODE_5),
    };

    protected override void Awake() => modes = this;

    protected override void Start()
    {
        modes = this;
        logger = new FirebaseLogger();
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
        var locked = Prefs.GetInt(GameConstant.KEY_UNLOCK_MODE_2) == 0;
        if (locked)
        {
            share_complete?.SetActive(false);
            only_complete?.SetActive(true);
        }
        mode2_offer ??= Mode2Offer(share_panel);
        mode2_offer?.GameObject.SetActive(locked);
        AudioController.Instance?.btnClick();
    }

    /// <summary>The mode-2 offer: a rewarded ad, paid by <see cref="result_mode2_rewarded_press"/>.</summary>
    public void rewarde_to_unlock_mode2()
    {
        modes = this;
        _ads_manager.request_reward(rewarde_type.mode2_unlock, logger ??= new FirebaseLogger(), "reward unlock mode 2", show_first: true);
    }

    /// <summary>
    /// Paid for the mode-2 offer watched in the menu: the same keys the level scene's offer saves, and Modern's
    /// own unlock key, so the card opens here and now and the notice says so.
    /// </summary>
    public void result_mode2_rewarded_press()
    {
        Prefs.SetInt("shareit", 1);
        Prefs.SetInt(GameConstant.KEY_OPEN_MODE[1], 1);
        Prefs.SetInt("sharedone", 1);
        Prefs.SetInt(GameConstant.KEY_UNLOCK_MODE_2, 1);
        var (button, lockOverlay, _) = ModeControls(2);
        Unlock(button, lockOverlay);
        only_complete?.SetActive(false);
        share_complete?.SetActive(true);
        mode2_offer?.GameObject.SetActive(false);
    }

    /// <summary>The offer beside the notice's OK button, which moves over to make room.</summary>
    private Button? Mode2Offer(GameObject? notice)
    {
        if (notice?.Transform.FindDeep("ok") is not { } ok || ok.Parent is not { } body || ok.GameObject.GetComponent<UiRect>() is not { } okRect) return null;
        var at = okRect.AnchoredPosition;
        okRect.AnchoredPosition = at + new Vector2(-130, 0);
        var offer = UiFactory.PrimaryButton(body, "rewarde_to_unlock_mode2", "UNLOCK NOW", at + new Vector2(120, 0), new Vector2(260, 60), Icons.OndemandVideo);
        offer.OnClick.AddListener(rewarde_to_unlock_mode2);
        return offer;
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
