/*
 * Drives the menu scene through panels that are switched on and off; which panels are active is
 * itself the navigation state, so no separate screen variable exists. Start publishes the
 * instance, runs the login check and picks the first screen, then Update turns the back key into
 * the same button names that the screen buttons send to Buttons. Buttons opens panels directly or
 * hands over to Back, which finds the topmost panel by testing them in a fixed order. The chosen
 * mode, level and car sit in static slots, which level_selection and level_loading use to start
 * the level scene.
 */
using System.Globalization;
using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// The menu scene's controller: banner and music at start, the daily-login check, the first screen picked by
/// the menu-return flags, the button dispatcher, the back key, and the start of a level.
/// </summary>
public sealed partial class MainMenu : Behaviour
{
    private static ref MainMenu? live => ref LiveSlot.Value;
    private static readonly EngineLocal<MainMenu?> LiveSlot = new();

    public GameObject? menu_panel;
    public GameObject? quit_panel;
    public GameObject? mode_panel;
    /// <summary>
    /// Indexed by mode − 1, so the list of mode 3 is entry 2; LevelList does the conversion and the
    /// range check.
    /// </summary>
    public GameObject?[] lstLevel = new GameObject?[5];
    public GameObject? color_panel;
    public GameObject? pain_panel;
    public GameObject? rim_panel;
    public GameObject? stickers_panel;
    public GameObject?[] car_models = [];
    public GameObject? setting_panel;
    public GameObject? share_panel;
    public GameObject? mode_3_panel_notification;
    public GameObject? mode_4_panel_notification;
    public GameObject? mode_5_panel_notification;
    public GameObject? ngc_car_panel;
    public GameObject? about_us_panel;
    public GameObject? free_coins_panel;
    public GameObject? pop_panel_levels;
    public GameObject? loading;
    public Canvas? main_cans;
    public UiAnimator? top_bar;
    public FirebaseLogger? logger;

    /// <summary>The live menu controller, or null outside the menu scene.</summary>
    public static MainMenu? menu
    {
        // Filters out a controller that is no longer live, so callers need only a null test and
        // the slot need not be cleared when the scene goes.
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>Text form of the stored dates: ISO-8601 in UTC, read back the same whatever the machine's language.</summary>
    internal const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    protected override void Start()
    {
        _ads_manager.Instance?.show_menu_banner();
        var audio = AudioController.Instance;
        audio?.setMusicVolume(Prefs.GetFloat("music"));
        audio?.setSoundVolume(Prefs.GetFloat("sound"));
        audio?.MusicMainMenu();

        menu = this;
        // Created before DailyLogin, which reports through it; the null-conditional calls there
        // would otherwise log nothing.
        logger = new FirebaseLogger();
        // The login check only records statistics, so a failure is logged and the first screen is
        // still chosen.
        try
        {
            DailyLogin();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Daily login check skipped: {e.Message}");
        }
        FirstScreen();
    }

    protected override void Update()
    {
        if (!Input.BackKeyUp) return;
        // "quit" leaves the menu panel active beneath the quit panel, so both flags are needed to
        // tell the plain menu (ask to quit) from the open question (answer "no"). With none of the
        // tested panels showing, the key does nothing and makes no click.
        if (Shown(menu_panel) && !Shown(quit_panel)) Buttons("quit");
        else if (Shown(quit_panel) && Shown(menu_panel)) Buttons("no");
        else if (lstLevel.Any(Shown) || Shown(color_panel) || Shown(setting_panel) || Shown(mode_panel) || Shown(share_panel)
                 || Shown(mode_3_panel_notification) || Shown(mode_4_panel_notification) || Shown(mode_5_panel_notification)
                 || Shown(about_us_panel) || Shown(free_coins_panel) || Shown(pop_panel_levels) || Shown(ngc_car_panel))
            Buttons("back");
    }

    private static bool Shown(GameObject? go) => go is not null && !go.IsDestroyed && go.ActiveSelf;

    /// <summary>
    /// Unassigned and destroyed objects are skipped, which lets callers pass optional fields and
    /// the null results of LevelList and CarModel unchecked.
    /// </summary>
    private static void Show(GameObject? go, bool shown)
    {
        if (go is not null && !go.IsDestroyed) go.SetActive(shown);
    }

    private static DateTime Today(IClock clock) => clock.UtcNow.Date;

    /// <summary>Reads a stored date; an absent or unreadable one gives <paramref name="fallback"/>.</summary>
    internal static DateTime ReadDate(string key, DateTime fallback)
    {
        var text = Prefs.GetString(key, "");
        // The Z in the format is a quoted literal, so it carries no zone for the parser;
        // AssumeUniversal is what makes the text count as UTC.
        return DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            ? DateTime.SpecifyKind(d, DateTimeKind.Utc)
            : fallback;
    }

    /// <summary>
    /// Converts nothing: the Z is appended as plain text, so a local time passed in would be stored
    /// as if it were UTC.
    /// </summary>
    internal static string WriteDate(DateTime utc) => utc.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Logs the game start at most once a UTC day, on days 1 to 3 from the first start. Grants nothing.</summary>
    private void DailyLogin()
    {
        var clock = App.Clock;
        var now = clock.UtcNow;
        var today = Today(clock);
        var start = ReadDate("Date_start", now);
        // Counts whole days since the stored first day, which is saved as midnight. A first start
        // on 1 March gives 2 on 3 March, logged as day 3; on 4 March it gives 3 and logging stops.
        // Before any date is stored, start is the current time, and the small negative fraction is
        // cut to 0.
        var days = (int)(today - start).TotalDays;
        if (Prefs.GetInt("first_login", 0) == 0)
        {
            Prefs.SetInt("first_login", 1);
            Prefs.SetString("Date_start", WriteDate(today));
            // Storing today here as well keeps a second start on the first day from being logged,
            // because the other branch needs a day later than this one.
            Prefs.SetString("logged_date", WriteDate(today));
            logger?.GameStart(1);
        }
        else if (days <= 2 && today > ReadDate("logged_date", today))
        {
            Prefs.SetString("logged_date", WriteDate(today));
            logger?.GameStart(days + 1);
        }
    }

    private void FirstScreen()
    {
        // Both flags are one-shot requests, cleared as they are used so that the next menu visit
        // opens normally. The showroom wins when both are set, and "selection" then stays set for
        // the following visit.
        if (Prefs.GetInt("showroom") == 1)
        {
            Prefs.SetInt("showroom", 0);
            Show(menu_panel, false);
            Show(color_panel, true);
            CanvasToCamera();
            Show(CarModel(car_index), true);
            top_bar?.SetTrigger("in");
        }
        else if (Prefs.GetInt("selection") == 1)
        {
            Prefs.SetInt("selection", 0);
            // current_mode lives in a static slot, not in this component, so it still names the
            // mode chosen before the scene was loaded.
            Show(LevelList(current_mode), true);
            Show(menu_panel, false);
            Invoke(nameof(delay_ad_icon), 0.01f);
        }
    }

    private GameObject? LevelList(int mode) => mode is >= 1 and <= 5 && mode - 1 < lstLevel.Length ? lstLevel[mode - 1] : null;

    /// <summary>
    /// Gives null for an index without a model. This can happen for a valid car, since CarCount
    /// falls back to the constant total when no models are assigned.
    /// </summary>
    private GameObject? CarModel(int index) => index >= 0 && index < car_models.Length ? car_models[index] : null;

    /// <summary>
    /// Counterpart of CanvasToOverlay. The quit and too-few-coins panels switch to overlay when
    /// they open, so closing either must come back through here.
    /// </summary>
    private void CanvasToCamera()
    {
        if (main_cans.IsLive()) main_cans.RenderMode = RenderMode.Camera;
    }

    private void CanvasToOverlay()
    {
        if (main_cans.IsLive()) main_cans.RenderMode = RenderMode.Overlay;
    }

    /// <summary>The menu's button dispatcher; every name, known or not, ends with the click sound.</summary>
    public void Buttons(string btns)
    {
        switch (btns)
        {
            case "play":
                Show(mode_panel, true);
                Show(menu_panel, false);
                break;
            case "custom":
                Show(color_panel, true);
                Show(menu_panel, false);
                break;
            case "setting":
                Show(setting_panel, true);
                Show(menu_panel, false);
                ADS.ads?.ad_icon_settings();
                break;
            case "quit":
                Show(quit_panel, true);
                CanvasToOverlay();
                ADS.ads?.ad_icon();
                break;
            case "no":
                Show(quit_panel, false);
                CanvasToCamera();
                break;
            case "yes":
                // Caught here so that a failed quit still reaches the click sound below and leaves
                // the menu running.
                try
                {
                    App.Device.Quit();
                }
                catch (Exception e)
                {
                    GameObject.Engine.Log.Warn($"Quit failed: {e.Message}");
                }
                break;
            case "back":
                Back();
                break;
            case "color":
                Tab(pain_panel);
                break;
            case "rims":
                Tab(rim_panel);
                break;
            case "stickers":
                Tab(stickers_panel);
                break;
            case "about":
                Show(about_us_panel, true);
                Show(menu_panel, false);
                break;
            case "free":
                Show(free_coins_panel, true);
                Show(menu_panel, false);
                break;
            case "directshowoorm":
                Show(color_panel, true);
                Show(pop_panel_levels, false);
                // The popup can lie over the list of any mode, so all lists are hidden instead of
                // only that of current_mode.
                foreach (var list in lstLevel) Show(list, false);
                Show(CarModel(car_index), true);
                CanvasToCamera();
                break;
            case "more":
                OpenLink(GameConstant.STORE_ANDROID);
                break;
            case "rates":
                // Set before the request, so the flag stays 1 even when the review call throws.
                Prefs.SetInt("rates", 1);
                try
                {
                    StoreReview.Request();
                }
                catch (Exception e)
                {
                    GameObject.Engine.Log.Warn($"Store review failed: {e.Message}");
                }
                break;
        }
        AudioController.Instance?.btnClick();
    }

    /// <summary>
    /// Shows one tab and hides the other two by comparing references. The buy and unlock panels
    /// close too, since they belong to an item picked on the tab being left.
    /// </summary>
    private void Tab(GameObject? shown)
    {
        Show(pain_panel, shown == pain_panel);
        Show(rim_panel, shown == rim_panel);
        Show(stickers_panel, shown == stickers_panel);
        CloseCustomisationPanels();
    }

    // The customisation screen's buy and unlock panels close with a tab change or the back action.
    partial void CloseCustomisationPanels();

    /// <summary>
    /// Puts the saved paint, rim and sticker back over any preview. Rim and sticker are applied
    /// only to the car in car_index at that moment, so it matters when this is called.
    /// </summary>
    partial void ReapplyCustomisation();

    private void OpenLink(string url)
    {
        try
        {
            App.Device.OpenUrl(url);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Link not opened: {e.Message}");
        }
    }

    private void CloseLevelList(int mode)
    {
        Show(LevelList(mode), false);
        Show(mode_panel, true);
        ADS.ads?.ad_icon_modes();
    }

    /// <summary>
    /// A list under the level popup does not count as shown. Back therefore skips its row and
    /// reaches the popup's row further down, closing the popup first and the list on the next
    /// press.
    /// </summary>
    private bool ListShown(int mode) => Shown(LevelList(mode)) && !Shown(pop_panel_levels);

    /// <summary>The back action: the first row that matches applies.</summary>
    private void Back()
    {
        if (ListShown(1))
        {
            CloseLevelList(1);
            return;
        }
        // While the too-few-coins panel is open this row is passed over, and the chain below
        // closes just that panel, leaving the player in the showroom.
        if (Shown(color_panel) && !Shown(ngc_car_panel))
        {
            Show(color_panel, false);
            // Resets the tabs to paint, so the showroom does not reopen on the rims or stickers
            // left open now.
            Show(pain_panel, true);
            Show(stickers_panel, false);
            Show(rim_panel, false);
            Show(menu_panel, true);
            CloseCustomisationPanels();
            // Must run before TakeShownCar, which may change car_index. If car 2 is shown but not
            // owned and car 0 was the last owned one, this call restores the rim and sticker of
            // car 2; TakeShownCar then switches to car 0 and restores that one.
            ReapplyCustomisation();
            TakeShownCar();
            top_bar?.SetTrigger("out");
            return;
        }
        if (Shown(setting_panel))
        {
            Show(setting_panel, false);
            Show(menu_panel, true);
            return;
        }
        // Entered when the mode selection is hidden or has the share panel or a notification over
        // it. At most one panel is closed per press, and the return below applies even when no row
        // matched.
        if (!Shown(mode_panel) || Shown(share_panel) || Shown(mode_3_panel_notification) || Shown(mode_4_panel_notification) || Shown(mode_5_panel_notification))
        {
            if (ListShown(2)) CloseLevelList(2);
            else if (Shown(share_panel)) Show(share_panel, false);
            else if (ListShown(3)) CloseLevelList(3);
            else if (Shown(mode_3_panel_notification)) Show(mode_3_panel_notification, false);
            else if (ListShown(4)) CloseLevelList(4);
            else if (Shown(mode_4_panel_notification)) Show(mode_4_panel_notification, false);
            else if (ListShown(5)) CloseLevelList(5);
            else if (Shown(mode_5_panel_notification)) Show(mode_5_panel_notification, false);
            else if (Shown(about_us_panel))
            {
                Show(menu_panel, true);
                Show(about_us_panel, false);
            }
            else if (Shown(free_coins_panel))
            {
                Show(free_coins_panel, false);
                Show(menu_panel, true);
            }
            else if (Shown(pop_panel_levels)) Show(pop_panel_levels, false);
            else if (Shown(ngc_car_panel))
            {
                Show(ngc_car_panel, false);
                CanvasToCamera();
            }
            return;
        }
        // The mode selection with nothing over it goes back to the showroom.
        Show(color_panel, true);
        Show(mode_panel, false);
        CanvasToCamera();
        Show(pain_panel, true);
        Show(stickers_panel, false);
        Show(rim_panel, false);
        // garage_close hides the model on its way to the mode selection, so it has to be switched
        // on again here.
        Show(CarModel(car_index), true);
    }

    /// <summary>A level button: remember the level, show the loading cover, load the level scene a second later.</summary>
    public void level_selection(int levels)
    {
        // Only the level is stored; the mode is read from current_mode when level_loading runs, so
        // it must already be set by then.
        currentlevel = levels;
        AudioController.Instance?.btnClick();
        Show(loading, true);
        Invoke(nameof(level_loading), 1f);
    }

    public void level_loading()
    {
        // Modes 1 to 5 map to scene indexes 3 to 7, so the order of the scenes must match the
        // modes. Any other mode loads nothing.
        if (current_mode is >= 1 and <= 5)
        {
            Time.TimeScale = 1f;
            SceneManager.LoadScene(current_mode + 2);
        }
    }

    public void delay_ad_icon() => ADS.ads?.ad_icon_levels1();
}
