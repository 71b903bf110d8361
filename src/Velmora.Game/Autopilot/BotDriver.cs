using Velmora.Game.Scenes;
using Velmora.Platform.Core;

namespace Velmora.Game.Autopilot;

/// <summary>Puts a bot in every level scene the engine loads, for a run where the bot plays instead of the player. Main thread.</summary>
public static class BotDriver
{
    /// <param name="ended">Told when a bot's drive ends (finished, failed or given up).</param>
    public static void Install(Engine engine, Action<Bot>? ended = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.SceneLoaded += index =>
        {
            if (index < SceneIndex.LevelOf(1) || index > SceneIndex.LevelOf(5)) return;
            var bot = new GameObject("Autopilot").AddComponent<Bot>();
            if (ended is not null) bot.Ended += ended;
        };
    }
}
