using System.Globalization;
using System.Numerics;
using Velmora.Game.Content.Levels;
using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;
using Velmora.Platform.Services;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Menu;

/// <summary>
/// One level list: builds a button per level of the current mode when first shown, locks what is not reached,
/// pages ten at a time from the page of the player's progress, and shows two promotion icons. A level whose file
/// does not ship keeps its slot but is never shown, so the list offers only what can be played. Each button is
/// named "level" + its number, so scripted input can press it.
/// </summary>
public sealed class LevelPanel : Behaviour
{
    public const int PageSize = 10;

    public string[] URL_ADS = [PromotionLinks.GameA, PromotionLinks.GameB];
    public int currentPage;
    public GameObject? levels;
    public Template? levelItem;
    public Text? headerText;
    public Button? backButton;
    public Button? btnForward;
    public Button? btnBackward;
    public Picture?[] ad_sprites = new Picture?[2];
    public Image? internal_ads_1;
    public Image? internal_ads_2;
    public int ad_counter_1;
    public int ad_counter_2 = 1;

    // Per button index: whether its level's file ships. Empty until the buttons are built.
    private bool[] offered = [];
    private int lastOffered = int.MaxValue;

    protected override void Start()
    {
        setupHeader();
        setupInternalAds();
        switch (MainMenu.current_mode)
        {
            case 1: setupLevel(20, "level1"); break;
            case 2: setupLevel(10, "level2"); break;
            case 3: setupLevel(10, "level3"); break;
            case 4: setupLevel(10, "level4"); break;
            case 5: setupLevel(10, "level5"); break;
        }
        currentPage = getCurrentPage();
        setListLevel(currentPage);
        backButton?.OnClick.AddListener(() => MainMenu.menu?.Buttons("back"));
    }

    public static string HeaderFor(int mode) => mode switch
    {
        1 => "CLASSIC MODE",
        2 => "MODERN MODE",
        3 => "MISSION MODE",
        4 => "TIME ATTACK",
        5 => "SNOW MODE",
        _ => "",
    };

    public void setupHeader()
    {
        if (headerText is not null) headerText.Value = HeaderFor(MainMenu.current_mode);
    }

    public void setupLevel(int total, string current)
    {
        if (levels is null || levelItem is null) return;
        var progress = Prefs.GetInt(current);
        var mode = MainMenu.current_mode;
        offered = new bool[total];
        lastOffered = 0;
        for (var i = 0; i < total; i++)
        {
            var n = i + 1;
            offered[i] = LevelLibrary.Exists(mode, n);
            if (offered[i]) lastOffered = n;
            var pos = new Vector3((i % 5) * 270 - 650, (i / 5) % 2 == 0 ? 240 : -160, 0);
            var item = levelItem.Instantiate(levels.Transform, pos, Quaternion.Identity);
            item.Name = LevelButtonName(n);
            // A UI item is placed by its rectangle: the same numbers, relative to the parent's centre.
            if (item.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vector2(pos.X, pos.Y);
            if (item.Transform.ChildCount > 0 && item.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
                label.Value = n.ToString(CultureInfo.InvariantCulture);
            // Level 1 is open whatever the stored progress says (a negative value included).
            var locked = i > 0 && progress < i;
            if (item.GetComponent<Button>() is { } button)
            {
                button.Interactable = !locked;
                button.OnClick.AddListener(() => MainMenu.menu?.level_selection(n));
            }
            if (item.Transform.ChildCount > 1) item.Transform.GetChild(1).GameObject.SetActive(locked);
            ShowBest(item.Transform, mode, n, finished: progress >= n);
            item.SetActive(offered[i]);
        }
    }

    /// <summary>A finished level's tile shows its best stars, and its best time beside the par in place of the mode's name.</summary>
    private static void ShowBest(Transform item, int mode, int level, bool finished)
    {
        var stars = Prefs.GetInt(Level.ParkingRating.StarsKey(mode, level));
        var best = Prefs.GetFloat(Level.ParkingRating.BestKey(mode, level));
        var showStars = finished && stars > 0;
        if (item.Find("Stars")?.GameObject is { } s)
        {
            s.SetActive(showStars);
            if (showStars && s.GetComponent<Text>() is { } t) t.Value = string.Concat(Enumerable.Range(0, 3).Select(k => k < stars ? Icons.Star : Icons.StarBorder));
        }
        var showBest = finished && best > 0;
        item.Find("Best")?.GameObject.SetActive(showBest);
        item.Find("Mode")?.GameObject.SetActive(!showBest);
        if (showBest && item.Find("Best")?.GameObject.GetComponent<Text>() is { } label)
        {
            var par = LevelLibrary.ParOf(mode, level);
            label.Value = par is { } p
                ? string.Create(CultureInfo.InvariantCulture, $"best {best:F1} s · par {p:F0}")
                : string.Create(CultureInfo.InvariantCulture, $"best {best:F1} s");
        }
    }

    /// <summary>The object name of level <paramref name="level"/>'s button.</summary>
    public static string LevelButtonName(int level) => "level" + level.ToString(CultureInfo.InvariantCulture);

    private bool Offered(int index) => index >= offered.Length || offered[index];

    public int getCurrentPage()
    {
        var mode = MainMenu.current_mode;
        if (mode is < 1 or > 5) return 1;
        var progress = Prefs.GetInt(GameConstant.KEY_LV[mode - 1], 1);
        // A stored value out of range still opens a page that has buttons on it.
        var lastPage = Math.Max(1, (Math.Min(lastOffered, GameConstant.TOTAL_LEVELS[mode - 1]) + PageSize - 1) / PageSize);
        return Math.Clamp((progress - 1) / PageSize + 1, 1, lastPage);
    }

    public void setListLevel(int currentPage)
    {
        setupInternalAds();
        var mode = MainMenu.current_mode;
        var total = mode is >= 1 and <= 5 ? GameConstant.TOTAL_LEVELS[mode - 1] : 0;
        if (levels is not null)
        {
            // Children past the mode's count are left as they are.
            var children = levels.Transform;
            for (var i = 0; i < total && i < children.ChildCount; i++)
                children.GetChild(i).GameObject.SetActive((currentPage - 1) * PageSize <= i && i < currentPage * PageSize && Offered(i));
        }
        btnBackward?.GameObject.SetActive((currentPage - 1) * PageSize > 0);
        btnForward?.GameObject.SetActive(currentPage * PageSize < Math.Min(total, lastOffered));
    }

    public void NextListLevel()
    {
        currentPage++;
        setListLevel(currentPage);
    }

    public void PreListLevel()
    {
        currentPage--;
        setListLevel(currentPage);
    }

    public void setupInternalAds()
    {
        var a = RandomSource.Range(0, 2);
        ad_counter_1 = a;
        ad_counter_2 = 1 - a;
        if (internal_ads_1 is not null && ad_sprites.Length > a && ad_sprites[a] is { } p1) internal_ads_1.Picture = p1;
        if (internal_ads_2 is not null && ad_sprites.Length > 1 - a && ad_sprites[1 - a] is { } p2) internal_ads_2.Picture = p2;
    }

    public void OpenInternalAds(int ad_counter)
    {
        try
        {
            App.Device.OpenUrl(URL_ADS[ad_counter == 1 ? ad_counter_1 : ad_counter_2]);
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Promotion link not opened: {e.Message}");
        }
    }
}
