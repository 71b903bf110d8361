namespace Velmora.Game.Content.Levels;

/// <summary>The characters of a level map, one metre square each.</summary>
public static class MapLegend
{
    public const char Grass = ' ';
    public const char Asphalt = '.';
    public const char Wall = '#';
    public const char Kerb = '=';
    public const char LineAlongZ = '|';
    public const char LineAlongX = '-';
    public const char Cone = 'o';
    public const char Barrel = 'b';
    public const char Barrier = 'x';
    public const char Lamp = 'L';
    public const char Tree = 'T';
    public const char Pillar = 'I';
    public const char Coin = 'C';
    public const char Mine = 'M';
    public const char Finish = 'F';
    public const char Checkpoint = 'K';
    public const char StartNorth = 'S';

    /// <summary>Start cells and the yaw each one faces: 'S' and '^' north, '>' east, 'v' south, '&lt;' west.</summary>
    public static bool TryStartYaw(char c, out float yaw)
    {
        yaw = c switch { 'S' or '^' => 0f, '>' => 90f, 'v' => 180f, '<' => 270f, _ => float.NaN };
        return !float.IsNaN(yaw);
    }

    /// <summary>Every character a map may hold.</summary>
    public const string Known = " .#=|-obxLTICMFKS^>v<";

    public static bool IsKnown(char c) => Known.Contains(c, StringComparison.Ordinal);

    public static Terrain TerrainOf(char c) => c switch
    {
        Grass or Tree => Terrain.Grass,
        Wall => Terrain.Wall,
        Kerb => Terrain.Kerb,
        _ => Terrain.Paved,
    };

    /// <summary>One line per character, for messages and the README.</summary>
    public static string Describe() =>
        "' ' grass, '.' asphalt, '#' wall, '=' kerb, '|' '-' bay lines, 'o' cone, 'b' barrel, 'x' barrier, 'L' lamp post, " +
        "'T' tree, 'I' pillar, 'C' coin, 'M' mine, 'F' finish bay, 'K' checkpoint, 'S' '^' '>' 'v' '<' start";
}
