using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Services;
using Velmora.Platform.UI;

namespace Velmora.Game.Tests.Level;

/// <summary>The rating question at the first finish of Classic level 5: the level completes only once it is answered.</summary>
public sealed class RatingTests
{
    private static void Finish() => col.cl!.Entered(new GameObject("zone") { Tag = "Finish" });

    private static int Reviews(LevelFixture f) => (f.Engine.GetService<IStoreReview>() as DesktopStoreReview)?.Requests ?? 0;

    private static int? Key(LevelFixture f, string key) => f.Store.KindOf(key) is null ? null : f.Store.GetInt(key);

    [Theory]
    // answer, "rates" and "feedback" once the completion popup shows, store rating requests
    [InlineData("rate", 1, null, 1)]
    // A negative answer brings the question back at the next finish of the level.
    [InlineData("not_now", 0, 1, 0)]
    [InlineData("back key", 1, null, 0)]
    public void The_question_holds_the_completion_until_an_answer_which_writes_its_keys_and_completes_the_level(string answer, int rates, int? feedback, int reviews)
    {
        using var f = new LevelFixture();
        var gm = f.Start(1, 5);
        f.Store.SetInt("coins", 100);

        Finish();
        f.Seconds(2);
        Assert.True(LevelFixture.Shown(gm.rate_us_panel));
        Assert.False(LevelFixture.Shown(gm.level_complete));
        Assert.False(LevelFixture.Shown(gm.rcc_R_hud));
        Assert.Equal(100, f.Store.GetInt("coins"));

        if (answer == "back key") f.Game.BackKey();
        else gm.rate_us_panel!.Transform.FindDeep(answer)!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(LevelFixture.Shown(gm.rate_us_panel));
        Assert.Equal(150, f.Store.GetInt("coins"));
        Assert.Equal(5, f.Store.GetInt("level1"));

        f.Seconds(1.3);
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.Equal(rates, f.Store.GetInt("rates"));
        Assert.Equal(feedback, Key(f, "feedback"));
        Assert.Equal(reviews, Reviews(f));
        // Answered here, so no interstitial follows this completion.
        Assert.DoesNotContain(f.Game.Analytics.Recent, e => e.Name == "ShowAds");
    }

    [Fact]
    public void Once_answered_the_finish_completes_the_level_straight_away()
    {
        using var f = new LevelFixture();
        f.Store.SetInt("rates", 1);
        var gm = f.Start(1, 5);

        Finish();
        f.Seconds(1.3);
        Assert.False(LevelFixture.Shown(gm.rate_us_panel));
        Assert.True(LevelFixture.Shown(gm.level_complete));
        Assert.Equal(Gmanager.CompletionCoins, f.Store.GetInt("coins"));
    }
}
