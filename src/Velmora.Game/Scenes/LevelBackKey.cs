/*
 * Copies the level manager's panel references, with three objects the caller passes in, into a
 * KeyBoardHandler on a new game object of its own.
 */
using Velmora.Game.Level;
using Velmora.Platform.Core;

namespace Velmora.Game.Scenes;

/// <summary>The level scene's back-key handler, given the level manager's panels once they are all built.</summary>
internal static class LevelBackKey
{
    /// <summary>
    /// The references are read once, while the initializer runs, so a panel put in a manager field
    /// after this call never reaches the handler. A new panel needs a line here as well as its
    /// field on the manager.
    /// </summary>
    public static KeyBoardHandler Build(Gmanager gm, GameObject popUp, GameObject animatedButtons, GameObject tempx) =>
        new GameObject("KeyBoardHandler").AddComponent(new KeyBoardHandler
        {
            pause_panel = gm.pause_panel,
            setting_panel = gm.setting_panel,
            level_complete = gm.level_complete,
            level_fail = gm.level_fail,
            extra_panel = gm.extra_panel,
            next_panel = gm.next_panel,
            tutorial_panel = gm.tutorial_panel,
            revers_wala = gm.revers_wala,
            rate_us_panel = gm.rate_us_panel,
            revive_panel = gm.revive_panel,
            switch_mode = gm.switch_mode,
            mode3_switch_panel = gm.mode3_switch_panel,
            mode4_switch_panel = gm.mode4_switch_panel,
            mode5_switch_panel = gm.mode5_switch_panel,
            static_game_ad = gm.static_game_ad,
            loading_panel = gm.loading_panel,
            pop_up_panel = popUp,
            animted_butns_panel = animatedButtons,
            tempx = tempx,
        });
}
