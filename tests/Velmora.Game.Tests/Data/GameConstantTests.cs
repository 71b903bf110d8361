/*
 * Pins the values and layout of the GameConstant tables, so that an accidental edit or shift of an
 * index fails a test. The tables count from zero while modes and levels count from one, and the
 * expected values are written out literally rather than computed.
 */
using Velmora.Game.Data;

namespace Velmora.Game.Tests.Data;

public sealed class GameConstantTests
{
    [Fact]
    public void Modes_HaveTheirLevelCounts_SoNextStopsAtTheLastLevel()
    {
        Assert.Equal([20, 10, 10, 10, 10], GameConstant.TOTAL_LEVELS);
        // The separate constants repeat the array's numbers, so a changed count has to be edited
        // in both places.
        Assert.Equal(
            [GameConstant.TOTAL_LEVELS_MODE_1, GameConstant.TOTAL_LEVELS_MODE_2, GameConstant.TOTAL_LEVELS_MODE_3,
             GameConstant.TOTAL_LEVELS_MODE_4, GameConstant.TOTAL_LEVELS_MODE_5],
            GameConstant.TOTAL_LEVELS);
    }

    [Fact]
    public void ModeKeys_AreIndexedByModeMinusOne()
    {
        Assert.Equal(["level1", "level2", "level3", "level4", "level5"], GameConstant.KEY_LV);
        Assert.Equal(["mode1", "mode2", "mode3", "mode4", "mode5"], GameConstant.KEY_OPEN_MODE);
        // The unlock keys follow no pattern by mode number: mode 2 is 20wala and mode 3 is 10wala.
        // They cannot be built from the number.
        Assert.Equal(
            ["20wala", "10wala", "10wala4", "10wala5"],
            [GameConstant.KEY_UNLOCK_MODE_2, GameConstant.KEY_UNLOCK_MODE_3, GameConstant.KEY_UNLOCK_MODE_4, GameConstant.KEY_UNLOCK_MODE_5]);
    }

    [Theory]
    [InlineData(1, 20f)]
    [InlineData(2, 55f)]
    [InlineData(8, 53f)]
    [InlineData(10, 200f)]
    public void TimeAttackLimit_IsReadAtLevelMinusOne(int level, float seconds) =>
        Assert.Equal(seconds, GameConstant.TIME_MODE[level - 1]);

    [Fact]
    public void Tables_KeepTheirUnreachedTails()
    {
        Assert.Equal(20, GameConstant.TIME_MODE.Length);
        // Indexes 10 to 19 all hold 200; the car tables likewise carry nine filler entries, at
        // indexes 12 to 20.
        Assert.All(GameConstant.TIME_MODE[10..], s => Assert.Equal(200f, s));
        Assert.Equal(21, GameConstant.CAR_PRICE.Length);
        Assert.Equal(21, GameConstant.CAR_NAME.Length);
        Assert.All(GameConstant.CAR_PRICE[12..], p => Assert.Equal(5000, p));
        Assert.All(GameConstant.CAR_NAME[12..], n => Assert.Equal("", n));
    }

    [Fact]
    public void Cars_StartingCarIsFree_AndTheTopSevenCostTheSame()
    {
        Assert.Equal(12, GameConstant.TOTAL_CAR);
        Assert.Equal(0, GameConstant.CAR_PRICE[0]);
        Assert.Equal("default", GameConstant.CAR_NAME[0]);
        Assert.Equal([500, 1000, 1500, 3000], GameConstant.CAR_PRICE[1..5]);
        // The range end is exclusive, so 5..12 means indexes 5 to 11, the last seven of the 12
        // cars.
        Assert.All(GameConstant.CAR_PRICE[5..12], p => Assert.Equal(5000, p));
        Assert.Equal("Hypercar_Orange", GameConstant.CAR_NAME[11]);
        Assert.All(GameConstant.CAR_NAME[..12], n => Assert.False(string.IsNullOrEmpty(n)));
    }

    [Fact]
    public void Links_AreHttps_AndThePolicyPageLiesUnderTheSite()
    {
        string[] links =
        [
            GameConstant.WEB_SITE, GameConstant.YT_URL, GameConstant.TW_URL, GameConstant.FB_URL,
            GameConstant.STORE_IOS, GameConstant.STORE_ANDROID, GameConstant.LINK_IOS, GameConstant.LINK_ANDROID,
        ];
        // The link is passed as the message, so a failure names the one at fault.
        Assert.All(links, l => Assert.True(Uri.TryCreate(l, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps, l));
        // This is plain joining of text, so WEB_SITE must end with a slash and have no path of its
        // own to give /policy/.
        var policy = new Uri(GameConstant.WEB_SITE + "policy/");
        Assert.Equal("/policy/", policy.AbsolutePath);
    }
}
