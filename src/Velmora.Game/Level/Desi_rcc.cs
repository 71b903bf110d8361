using Velmora.Platform.Core;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The level intro: it hides the driving interface while the opening plays and hands it back at the end. The back
/// key and the ad manager read <see cref="main_2"/>'s opacity and <see cref="main_canvas"/> to tell whether the
/// intro is still running.
/// </summary>
public sealed class Desi_rcc : Behaviour
{
    /// <summary>The live intro of the running level scene.</summary>
    public static Desi_rcc? desi;

    /// <summary>The object tagged "main_canvas": the driving interface.</summary>
    public GameObject? main_canvas;

    /// <summary>The opacity group on <see cref="main_canvas"/>.</summary>
    public CanvasGroup? main_2;
}
