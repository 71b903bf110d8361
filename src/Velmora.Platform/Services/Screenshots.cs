namespace Velmora.Platform.Services;

/// <summary>Takes a picture of the window at the end of the current frame. Only the window host offers it.</summary>
public interface IScreenshots
{
    /// <summary>Queues a PNG of this frame to <paramref name="path"/>; false where there is no window.</summary>
    bool Request(string path);
}

/// <summary>Where the game keeps its files (saves, logs, screenshots, reports); null when it runs without one.</summary>
public sealed record AppFolders(string? Data);
