/*
 * Builds the shared setting for ad tests: the menu scene, a live ad manager and fake payees that
 * show which reward call arrived. The constructor stores the coins, loads the menu, adds the
 * manager, files the fakes by script name in StandIns and registers that as an engine service,
 * then runs long enough for ads to become ready. The level, customisation and checkpoint fakes
 * append to one Calls list, so a test can check the order of calls across them.
 */
using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Rewards;

/// <summary>
/// The menu scene in the headless host with a live ad manager on quick ad timings (ready after 0.5 s, an
/// interstitial closable after 1 s, a rewarded ad 2 s long), and stand-ins for the payee scripts that record calls.
/// </summary>
internal sealed class AdsGame : IDisposable
{
    /// <summary>
    /// Shared with the ad settings below, so a test's waiting time and the ad's real length cannot
    /// drift apart.
    /// </summary>
    public const double RewardedLength = 2;

    public AdsGame(bool fill = true, int coins = 40)
    {
        Game = new GameFixture(settings: new GameSettings
        {
            SplashSeconds = 0.5f,
            LoadingSeconds = 0.5f,
            Ads = new AdSettings { Fill = fill, ReadySeconds = 0.5f, InterstitialCloseSeconds = 1f, RewardedSeconds = (float)RewardedLength },
        });
        // Stored before the menu loads, so the scene starts with this balance.
        Game.Store.SetInt("coins", coins);
        Game.MenuOnly();
        Manager = new GameObject("AdsManager").AddComponent<_ads_manager>();
        // Calls and StandIns are property initializers, which run before the constructor body, so
        // both exist by now.
        Level = new FakeLevelManager(Calls);
        Customisation = new FakeCustomisation(Calls) { coin_text = Label("coin_text") };
        Completion = new FakeCompletionPopup { total_coins = Label("total_coins") };
        Checkpoints = new FakeCheckpoints(Calls);
        // The fakes share no interface or base class with the game's scripts, so the key and the
        // member names are what tie them to their callers; keep both when renaming.
        StandIns.Scripts["Gmanager"] = Level;
        StandIns.Scripts["Modifications"] = Customisation;
        StandIns.Scripts["pupComplete"] = Completion;
        StandIns.Scripts["Checkpoints"] = Checkpoints;
        Game.Engine.SetService(StandIns);
        Logger = new FirebaseLogger();
        // 0.6 s is just past the 0.5 s ready time, so with fill on a test can ask for an ad at
        // once.
        Seconds(0.6);
    }

    public GameFixture Game { get; }
    public _ads_manager Manager { get; }
    public _ads_manager.PayeeStandIns StandIns { get; } = new();
    public List<string> Calls { get; } = [];
    public FakeLevelManager Level { get; }
    public FakeCustomisation Customisation { get; }
    public FakeCompletionPopup Completion { get; }
    public FakeCheckpoints Checkpoints { get; }
    public FirebaseLogger Logger { get; }
    public DesktopAdPlatform Ads => (DesktopAdPlatform)Game.Engine.GetService<IAdPlatform>()!;
    public int Coins => Game.Store.GetInt("coins");

    public IEnumerable<string> LogLines => Game.Engine.Log.Lines.Select(l => l.Text);

    /// <summary>"ShowAds" events as "type/position".</summary>
    public IEnumerable<string> ShowAdsEvents => Game.Analytics.Recent.Where(e => e.Name == "ShowAds")
        .Select(e => $"{e.Parameters[0].Text}/{e.Parameters[1].Text}");

    public void Seconds(double s) => Game.Host.RunSeconds(s);

    /// <summary>Watches the ad on screen for that long and closes it.</summary>
    public void WatchAndClose(double seconds)
    {
        // Use at least 1 s for an interstitial; closing sooner makes the assertion below fail.
        Seconds(seconds);
        Assert.True(Ads.Close(), "the ad did not close");
    }

    private static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    public void Dispose()
    {
        Game.Dispose();
    }
}

internal sealed class FakeLevelManager(List<string> calls)
{
    /// <summary>
    /// Returned by checkShowPostInter; false unless a test sets it.
    /// </summary>
    public bool post_inter_answer;

    public void level_skip() => calls.Add(nameof(level_skip));

    public void result_mode2_rewarded_press() => calls.Add(nameof(result_mode2_rewarded_press));

    public bool checkShowPostInter()
    {
        calls.Add(nameof(checkShowPostInter));
        return post_inter_answer;
    }
}

internal sealed class FakeCustomisation(List<string> calls)
{
    public Text? coin_text;

    public void rewarded_result() => calls.Add(nameof(rewarded_result));
}

internal sealed class FakeCompletionPopup
{
    /// <summary>
    /// A label with no recorded calls: tests read the balance text written here.
    /// </summary>
    public Text? total_coins;
}

internal sealed class FakeCheckpoints(List<string> calls)
{
    public void Reward_ad() => calls.Add(nameof(Reward_ad));
}
