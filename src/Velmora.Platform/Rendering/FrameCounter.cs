namespace Velmora.Platform.Rendering;

/// <summary>The frame-rate counter in the window's corner (F3 toggles it). Only the window host offers it.</summary>
public interface IFrameCounter
{
    bool Visible { get; set; }
}
