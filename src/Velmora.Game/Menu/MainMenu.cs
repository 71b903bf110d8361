using Velmora.Platform.Core;

namespace Velmora.Game.Menu;

/// <summary>The menu scene's controller. It registers itself as <see cref="menu"/> when the menu scene starts.</summary>
public sealed partial class MainMenu : Behaviour
{
    private static MainMenu? live;

    /// <summary>The live menu controller, or null outside the menu scene.</summary>
    public static MainMenu? menu
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }
}
