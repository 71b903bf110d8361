using System.Text.Json;

namespace Velmora.Game.Data;

/// <summary>One row of the level-time table: the level number and its time in seconds.</summary>
public sealed class LevelDetail
{
    public int i;
    public int t;
}

/// <summary>The level-time table as read from JSON: <c>{"list":[{"i":1,"t":60}, ...]}</c>, matched by member name.</summary>
public sealed class LevelTimes
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public List<LevelDetail> list = [];

    /// <summary>Parses the JSON form; members that are absent read as 0. A malformed document throws <see cref="JsonException"/>.</summary>
    public static LevelTimes FromJson(string json)
    {
        var parsed = JsonSerializer.Deserialize<LevelTimes>(json, Options) ?? new LevelTimes();
        // An explicit null list or null rows would leave holes the readers do not expect.
        parsed.list ??= [];
        parsed.list.RemoveAll(row => row is null);
        return parsed;
    }
}
