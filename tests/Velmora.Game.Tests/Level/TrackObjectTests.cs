using System.Globalization;
using System.Text;
using Velmora.Game.Content.Levels;
using Velmora.Game.Scenes;
using Velmora.Platform.Core;

namespace Velmora.Game.Tests.Level;

/// <summary>A plain walled lot of 24 × 34 m with a start, a finish and whatever objects a test adds.</summary>
internal static class TestLots
{
    public static string Text(string objects)
    {
        var b = new StringBuilder("name Test Lot\npar 30\nground 0\nlook day\nmap\n");
        b.Append('#', 24).Append('\n');
        for (var i = 0; i < 32; i++) b.Append('#').Append('.', 22).Append("#\n");
        b.Append('#', 24).Append("\nend\n");
        b.Append("start 6 5 0\ncamera overview 12 30 -6 58 0\nfinish 6 28 3 5.5 0\n");
        return b.Append(objects).Append('\n').ToString();
    }

    /// <summary>A level fixture whose every level is this lot.</summary>
    public static LevelFixture Fixture(string objects)
    {
        var f = new LevelFixture();
        var data = LevelReader.Parse(Text(objects), "test/lot.lvl");
        f.Engine.SetService(new LevelSource((_, _) => data));
        return f;
    }

    /// <summary>The object with that tag in the level, shown or hidden.</summary>
    public static GameObject? Hidden(LevelFixture f, string tag) => All(f.Gm.levels!.Transform).FirstOrDefault(go => go.CompareTag(tag));

    private static IEnumerable<GameObject> All(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c.GameObject;
            foreach (var d in All(c)) yield return d;
        }
    }

    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
