using Velmora.Platform.Core;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>
/// The fastest finished run of each level, kept in the save database's recordings table under "ghost" + mode +
/// "_" + level, for the ghost car. A stored run that cannot be read is ignored (one log line) and replaced by the
/// next finish.
/// </summary>
public static class BestRuns
{
    public static string Key(int mode, int level) => $"ghost{mode}_{level}";

    /// <summary>The stored best run of a level, or null.</summary>
    public static Recording? Load(int mode, int level)
    {
        if (Prefs.Store.GetRecording(Key(mode, level)) is not { Length: > 0 } data) return null;
        try
        {
            return Recording.FromBytes(data);
        }
        catch (InvalidDataException e)
        {
            Engine.Current.Log.Warn($"Best run of level {mode}:{level} ignored: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="run"/> when it finished faster than the stored one; true when it did.</summary>
    public static bool Offer(Recording run)
    {
        if (run.Outcome != "finished" || run.FinishSeconds <= 0) return false;
        if (Load(run.Mode, run.Level) is { } best && best.FinishSeconds <= run.FinishSeconds) return false;
        Prefs.Store.SetRecording(Key(run.Mode, run.Level), run.ToBytes());
        return true;
    }
}
