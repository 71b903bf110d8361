using Velmora.Game.Autopilot;
using Velmora.Game.Content.Levels;
using Velmora.Game.Level;
using Velmora.Game.Scenes;
using Velmora.Game.Tests.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Autopilot;

public sealed class BotTests
{
    /// <summary>Simulated seconds a level may take: several times any par, so only a stuck or lost bot runs out.</summary>
    private const double Limit = 240;

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bot_finishes_a_classic_level_on_the_real_physics(int level)
    {
        var file = LevelLibrary.PathFor(1, level);
        Skip.IfNot(File.Exists(file), $"classic level {level} is not in this build yet ({file})");
        using var f = new LevelFixture();
        f.Engine.SetService(new LevelSource((mode, n) => LevelLibrary.LoadFile(LevelLibrary.PathFor(mode, n))));
        var gm = f.Build(1, level);
        var bot = new GameObject("Autopilot").AddComponent<Bot>();

        Assert.True(f.Game.Host.RunUntil(() => bot.State is not (BotState.Waiting or BotState.Driving), (int)(Limit * 60)),
            $"the bot was still driving after {Limit} s at {f.Car.Transform.Position}");
        Assert.True(bot.State == BotState.Finished, $"{bot.State}: {bot.Problem}");
        Assert.True(col.cl!.oneee);
        Assert.Equal(0, gm.fail_requests);
        // No touch forgiven on the way, and parked: the handbrake holds the car on the finish.
        Assert.Equal(1, col.cl.hit_counter);
        Assert.True(f.Vehicle.Handbrake);
    }
}
