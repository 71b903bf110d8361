namespace Velmora.Platform.Storage;

/// <summary>The three kinds a saved key can hold; a key keeps one kind, a read with another kind returns the default.</summary>
public enum ValueKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}

/// <summary>
/// The saved-state store: int, float and text values by case-sensitive key. Every write is committed on its own
/// and visible to later reads at once. Never throws on a read or a write. Main thread.
/// </summary>
public interface ISavedStateStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>The kind a key holds, or null when absent (for tools and tests; the game never asks).</summary>
    ValueKind? KindOf(string key);

    /// <summary>
    /// Groups writes so they reach the file together or not at all (a completion's coins and its progress key);
    /// reads see each write at once. Dispose the handle to commit.
    /// </summary>
    IDisposable BeginBatch() => NoBatch.Instance;

    /// <summary>Whether writes reach the file; a store in memory is always <see cref="StoreHealth.Ok"/>.</summary>
    StoreHealth Health => StoreHealth.Ok;

    /// <summary>Writes again what the file refused earlier; true when nothing is left pending.</summary>
    bool RetryPending() => true;

    /// <summary>A stored recording (a table of its own beside the values), or null when there is none.</summary>
    byte[]? GetRecording(string key);

    /// <summary>Keeps a recording under <paramref name="key"/>, replacing the one there; committed on its own.</summary>
    void SetRecording(string key, byte[] data);
}

/// <summary>Why a store's writes do not reach its file.</summary>
public enum StoreHealth
{
    Ok,
    /// <summary>The disk refused a write for lack of space; the store tries again on later writes.</summary>
    DiskFull,
    /// <summary>Another write failure (read-only file, lost folder); tried again on later writes.</summary>
    WriteFailed,
    /// <summary>The file belongs to a newer build: read, never written.</summary>
    NewerVersion,
}

internal sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();

    public void Dispose()
    {
    }
}

/// <summary>A store in memory only: for tests and as the fallback when nothing can be written.</summary>
public sealed class MemoryStore : ISavedStateStore
{
    private readonly Dictionary<string, (ValueKind Kind, object Value)> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Kind == ValueKind.Text ? (string)v.Value : defaultValue;

    public void SetInt(string key, int value) => values[key] = (ValueKind.Int, value);
    public void SetFloat(string key, float value) => values[key] = (ValueKind.Float, value);
    public void SetString(string key, string value) => values[key] = (ValueKind.Text, value ?? "");
    public ValueKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.Kind : null;

    private readonly Dictionary<string, byte[]> recordings = new(StringComparer.Ordinal);

    public byte[]? GetRecording(string key) => recordings.TryGetValue(key, out var d) ? d : null;

    public void SetRecording(string key, byte[] data) => recordings[key] = data.ToArray();

    public void Dispose()
    {
    }
}
