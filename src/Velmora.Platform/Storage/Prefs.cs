using Velmora.Platform.Core;

namespace Velmora.Platform.Storage;

/// <summary>Engine facade for the saved-state store of the current engine (a memory store until the host sets one).</summary>
public static class Prefs
{
    public static ISavedStateStore Store => Engine.Current.GetOrAddService<ISavedStateStore>(static () => new MemoryStore());

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes made before the handle is disposed are committed together (see <see cref="ISavedStateStore.BeginBatch"/>).</summary>
    public static IDisposable Batch() => Store.BeginBatch();
}
