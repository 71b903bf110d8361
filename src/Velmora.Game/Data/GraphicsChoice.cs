using Velmora.Platform.Rendering;
using Velmora.Platform.Storage;

namespace Velmora.Game.Data;

/// <summary>The player's Graphics setting (Auto, Low, Medium, High), kept under "graphics" as 0–3.</summary>
public static class GraphicsChoice
{
    public const string Key = "graphics";

    /// <summary>The frame counter's switch (F3 toggles it for the run).</summary>
    public const string FrameCounterKey = "fps_counter";

    public static QualityChoice Saved(ISavedStateStore store) =>
        store.GetInt(Key) is var v && v is >= 0 and <= 3 ? (QualityChoice)v : QualityChoice.Auto;

    public static void Save(ISavedStateStore store, QualityChoice choice) => store.SetInt(Key, (int)choice);
}
