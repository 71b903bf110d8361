namespace Velmora.Game.Scenes;

/// <summary>The scene table: the only scene identities the game uses.</summary>
public static class SceneIndex
{
    public const int Splash = 0;
    public const int Loading = 1;
    public const int Menu = 2;

    /// <summary>Level scene of a mode (1–5): build index mode + 2.</summary>
    public static int LevelOf(int mode) => mode + 2;

    public static bool IsLevel(int buildIndex) => buildIndex - 3 is >= 0 and <= 4;
}
