using System.Globalization;

namespace Velmora.Game.Content.Levels;

/// <summary>
/// Where the level files live and how they are loaded: content/levels/mode{m}/level{nn}.lvl beside the executable
/// (the build copies content/** to the output folder). Loading reads and checks the file in one go.
/// </summary>
public static class LevelLibrary
{
    /// <summary>The file of level <paramref name="level"/> (1-based) of mode <paramref name="mode"/> (1–5), under the application's folder.</summary>
    public static string PathFor(int mode, int level) => PathFor(AppContext.BaseDirectory, mode, level);

    /// <summary>The same under another content root (tests point it at a folder of their own).</summary>
    public static string PathFor(string baseDirectory, int mode, int level) =>
        Path.Combine(baseDirectory, "content", "levels", $"mode{mode.ToString(CultureInfo.InvariantCulture)}", $"level{level.ToString("00", CultureInfo.InvariantCulture)}.lvl");

    /// <summary>Reads and checks a level; a missing or broken file throws <see cref="LevelFormatException"/>.</summary>
    public static LevelData Load(int mode, int level) => LoadFile(PathFor(mode, level));

    public static LevelData LoadFile(string path)
    {
        var shown = ShortName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new LevelFormatException(shown, 0, $"the level file is missing (looked for {path})", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(shown, 0, $"the level file cannot be read: {e.Message}", e);
        }
        return LevelReader.Parse(text, shown);
    }

    /// <summary>The par time a level file states, without reading the rest of it; null when there is no file or no par line.</summary>
    public static float? ParOf(int mode, int level)
    {
        try
        {
            var path = PathFor(mode, level);
            if (!File.Exists(path)) return null;
            foreach (var line in File.ReadLines(path))
            {
                var t = line.Trim();
                if (!t.StartsWith("par", StringComparison.OrdinalIgnoreCase) || t.Length < 4 || !char.IsWhiteSpace(t[3])) continue;
                var word = t[4..].Trim().Split(' ', '#')[0];
                return float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var par) && par > 0 ? par : null;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether a level file exists, for menus that list only the levels that ship.</summary>
    public static bool Exists(int mode, int level) => File.Exists(PathFor(mode, level));

    /// <summary>"mode1/level02.lvl": enough to find the file, short enough for a message on screen.</summary>
    private static string ShortName(string path)
    {
        var dir = Path.GetFileName(Path.GetDirectoryName(path));
        var name = Path.GetFileName(path);
        return string.IsNullOrEmpty(dir) ? name : $"{dir}/{name}";
    }
}
