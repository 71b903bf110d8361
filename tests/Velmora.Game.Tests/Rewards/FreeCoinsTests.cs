/*
 * Tests the ways to earn free coins and the about popup, using the real menu scene with a
 * controllable clock. Open switches popups through the menu, f.Click presses a button, and Away
 * plays out a visit to another program as focus lost, time passing and focus regained. Results are
 * read from the coin balance, the stored click flags, the opened links and which buttons can still
 * be pressed. Paid flags live in the store and survive a menu reload, while a cancelled visit does
 * not.
 */
using Velmora.Game.Data;
using Velmora.Game.Rewards;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Rewards;

/// <summary>The menu's free-coins and about popups, built by the real menu scene and driven through their buttons and focus events.</summary>
public sealed class FreeCoinsTests : IDisposable
{
    private readonly GameFixture f = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one begins with its own fixture and a
    /// freshly loaded menu.
    /// </summary>
    public FreeCoinsTests() => f.MenuOnly();

    public void Dispose() => f.Dispose();

    private int Coins => f.Store.GetInt("coins");

    /// <summary>
    /// Throws with the button's name, so a misspelt or missing button is easy to tell from a failed
    /// check.
    /// </summary>
    private Button Button(string name) => f.Ui.FindButton(name) ?? throw new InvalidOperationException($"no button {name}");

    private void Open(string popup)
    {
        // Calls the menu's handler directly, so it works from whichever popup is open; "back"
        // closes one. The two frames let the change take effect before buttons are looked up.
        Velmora.Game.Menu.MainMenu.menu!.Buttons(popup);
        f.Host.RunFrames(2);
    }

    /// <summary>The player leaves the window for <paramref name="seconds"/> of wall time and comes back.</summary>
    private void Away(double seconds)
    {
        // The order matters: the frame after the loss lets the popup see it before the clock
        // moves, and the last frame lets it settle the visit. The clock moves in one jump, so no
        // game time is simulated for the absence.
        f.Engine.PostFocus(false);
        f.Host.RunFrame();
        f.Clock.Advance(TimeSpan.FromSeconds(seconds));
        f.Engine.PostFocus(true);
        f.Host.RunFrame();
    }

    [Theory]
    [InlineData("yt_btn_2", "YOUTUBEClicked", 2.0, false)]
    [InlineData("yt_btn_2", "YOUTUBEClicked", 2.1, true)]
    [InlineData("fb_btn2", "FacebookClicked", 2.1, true)]
    [InlineData("twitter_btn", "TwitterClicked", 2.1, true)]
    [InlineData("twitter_btn", "TwitterClicked", 1.0, false)]
    public void A_visit_pays_100_once_when_the_player_is_away_longer_than_two_seconds(string button, string key, double seconds, bool pays)
    {
        Open("free");
        f.Click(button);
        // A press locks all five buttons, the ad included, before it is known whether the visit
        // will pay.
        Assert.All(new[] { "free_btn", "yt_btn_2", "fb_btn2", "twitter_btn", "share_btn" }, b => Assert.False(Button(b).Interactable));
        Away(seconds);

        // The limit is strict: exactly 2.0 s pays nothing, while 2.1 s pays 100.
        Assert.Equal(pays ? 100 : 0, Coins);
        Assert.Equal(pays ? 1 : 0, f.Store.GetInt(key));
        // The pressed button stays off either way: paid visits cannot be repeated, and cancelled
        // ones stay locked.
        Assert.False(Button(button).Interactable);
        // Paid: the others and the ad come back. Cancelled: everything stays off until the popup starts again.
        Assert.Equal(pays, Button("free_btn").Interactable);
        // The pressed button is left out because it was checked above; the other four must all be
        // on after a payment. After a cancelled visit at least one must be off.
        Assert.Equal(pays, new[] { "free_btn", "yt_btn_2", "fb_btn2", "twitter_btn", "share_btn" }.Where(b => b != button).All(b => Button(b).Interactable));

        // A second absence without a new press pays nothing more.
        Away(5);
        Assert.Equal(pays ? 100 : 0, Coins);
    }

    [Fact]
    public void A_cancelled_visit_keeps_the_buttons_off_until_the_menu_loads_again()
    {
        Open("free");
        f.Click("fb_btn2");
        // Half a second is under the limit, so this visit is cancelled without a payment.
        Away(0.5);
        Open("back");
        // Closing and reopening the popup is not enough to unlock it.
        Open("free");
        Assert.False(Button("free_btn").Interactable);
        Assert.False(Button("fb_btn2").Interactable);

        // Loading the menu builds the popup anew; no flag was stored for the cancelled visit, so
        // all five buttons return.
        f.MenuOnly();
        Open("free");
        Assert.All(new[] { "free_btn", "yt_btn_2", "fb_btn2", "twitter_btn", "share_btn" }, b => Assert.True(Button(b).Interactable));
    }

    [Fact]
    public void The_social_visit_paid_in_the_free_coins_popup_is_off_in_the_about_popup()
    {
        Open("free");
        f.Click("fb_btn2");
        Assert.Equal(GameConstant.FB_URL, f.Device.OpenedLinks[^1]);
        Away(3);
        Open("back");
        Open("about");
        // fb_btn here and fb_btn2 in the other popup stand for the same visit, so paying one turns
        // the other off.
        Assert.False(Button("fb_btn").Interactable);
        Assert.True(Button("yt_btn").Interactable);

        // The about popup's own visit pays once and turns the video visit off in the free-coins popup.
        f.Click("yt_btn");
        Away(3);
        // 100 from the first popup's visit plus 100 from this one.
        Assert.Equal(200, Coins);
        Open("back");
        // The free-coins popup is rebuilt so that it picks up the flag stored by the about popup's
        // visit.
        f.MenuOnly();
        Open("free");
        Assert.False(Button("yt_btn_2").Interactable);
        Assert.False(Button("fb_btn2").Interactable);
        Assert.True(Button("twitter_btn").Interactable);
    }

    [Fact]
    public void Share_copies_the_store_link_with_a_notice_and_pays_only_after_the_player_leaves()
    {
        Open("free");
        f.Click("share_btn");
        Assert.Equal(GameConstant.LINK_ANDROID, f.Engine.GetService<IClipboard>()!.GetText());
        Assert.Single(f.Engine.GetService<InGameNotices>()!.Open);
        // Ten frames with the focus kept show that copying the link does not pay by itself.
        f.Host.RunFrames(10);
        Assert.Equal(0, Coins);

        Away(2.5);
        Assert.Equal(100, Coins);
        // The key is spelled this way in the store, so a corrected spelling would no longer find
        // the saved flag.
        Assert.Equal(1, f.Store.GetInt("SHARECLICEKD"));
        Assert.False(Button("share_btn").Interactable);
    }

    [Fact]
    public void Focus_changes_outside_the_menu_scene_start_and_settle_nothing()
    {
        Open("free");
        // Starts a visit that is still waiting when the scene changes.
        f.Click("yt_btn_2");
        var popup = f.Find("free_coins_panel").GetComponent<pupFreeCoin>()!;
        // The loading scene is active: the same popup object, kept, must ignore the focus.
        GameObject.DontDestroyOnLoad(popup.GameObject.Transform.Root.GameObject);
        f.Engine.Scenes.Replace(1);
        f.Host.RunFrame();
        // Guards the test itself: a disabled popup would ignore the focus for the wrong reason.
        Assert.True(popup.IsActiveAndEnabled);
        Away(10);
        // Ten seconds would pay in the menu; here the visit stays pending and unpaid.
        Assert.True(popup.VisitPending);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Watching_an_ad_asks_for_the_coin_reward_and_keeps_only_the_ad_button_on()
    {
        Open("free");
        f.Click("free_btn");
        // last_reward is static and tells the manager what to pay when the ad ends; pressing the
        // button must set it to coins.
        Assert.Equal(rewarde_type.rewarded_coins, _ads_manager.last_reward);
        // The newest event is the last in the list, so nothing else may be logged between the
        // press and this line.
        var (name, parameters) = f.Analytics.Recent[^1];
        Assert.Equal("ShowAds", name);
        Assert.Equal(["type=Reward", "position=Free coins main menu"], parameters.Select(p => p.ToString()));
        // Unlike a visit, an ad press leaves its own button on and locks the other four.
        Assert.True(Button("free_btn").Interactable);
        Assert.All(new[] { "yt_btn_2", "fb_btn2", "twitter_btn", "share_btn" }, b => Assert.False(Button(b).Interactable));
    }

    [Fact]
    public void The_mail_buttons_open_the_mail_program_with_every_character_as_written()
    {
        Open("free");
        f.Click("mail_code");
        // Spaces must arrive as %20, because mail programs may show a plus sign literally.
        Assert.Equal("mailto:coins@velmora.games?subject=GET%20FREE%20COINS%20CODE&body=TYPE%20YOUR%20NAME%20TO%20GET%20FREE%20CODE", f.Device.OpenedLinks[^1]);
        Open("back");
        Open("about");
        f.Click("feedback");
        Assert.Equal("mailto:feedback@velmora.games?subject=feedback&body=please%20type%20your%20message%20here", f.Device.OpenedLinks[^1]);
    }

    [Theory]
    [InlineData("a+b c", "a%2Bb%20c")]
    [InlineData("50% & more?", "50%25%20%26%20more%3F")]
    [InlineData("héllo=1", "h%C3%A9llo%3D1")]
    [InlineData("keep-this_.~", "keep-this_.~")]
    public void Mail_text_is_percent_encoded_so_no_plus_turns_into_a_space(string text, string encoded)
    {
        // The two classes each have their own MyEscapeURL, so both are held to the same result.
        // For example é becomes its two UTF-8 bytes, %C3%A9, while - _ . ~ stay as they are.
        Assert.Equal(encoded, Mailing.MyEscapeURL(text));
        Assert.Equal(encoded, FEED.MyEscapeURL(text));
    }

    [Fact]
    public void The_about_popup_shows_name_version_and_font_licences_and_opens_its_links()
    {
        Open("about");
        var texts = f.Find("about_us_panel").GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("VELMORA", texts);
        Assert.Contains($"Version {f.Device.Version}", texts);
        // Both licence names must stand in the same text element, not in two separate ones.
        Assert.Contains(texts, t => t.Contains("SIL Open Font License 1.1", StringComparison.Ordinal) && t.Contains("Apache License 2.0", StringComparison.Ordinal));
        var links = f.Settings.Links;
        // Expected links come from the settings, so changing an address there does not break the
        // test.
        foreach (var (button, link) in new[] { ("policy", links.PrivacyPolicy), ("more_games", links.DeveloperPage), ("rate_game", links.GameStorePage) })
        {
            f.Click(button);
            Assert.Equal(link, f.Device.OpenedLinks[^1]);
        }
        // Opening the store page through rate_game also stores rates as 1.
        Assert.Equal(1, f.Store.GetInt("rates"));
    }
}
