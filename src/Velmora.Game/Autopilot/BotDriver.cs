using Velmora.Game.Scenes;
using Velmora.Platform.Core;

namespace Velmora.Game.Autopilot;

/// <summary>Puts a bot in every level scene the engine loads, for a run where the bot plays instead of the player. Main thread.</summary>
public static class BotDriver
{
    /// <param name="ended">Told when a bot's drive ends (finished, failed or given up).</param>
    /// <param name="planOnPool">
    /// True for a window: the path search runs on a pool thread and no frame waits for it. False for a headless run,
    /// where no one watches the frames: the search runs in the fixed step, so the same level drives the same way every run.
    /// </param>
    public static void Install(Engine engine, Action<Bot>? ended = null, bool planOnPool = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.SceneLoaded += index =>
        {
            if (index < SceneIndex.LevelOf(1) || index > SceneIndex.LevelOf(5)) return;
            var bot = new GameObject("Autopilot").AddComponent<Bot>();
            bot.PlanOnPool = planOnPool;
            if (ended is not null) bot.Ended += ended;
        };
    }
}
