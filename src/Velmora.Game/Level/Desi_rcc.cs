using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Level;

/// <summary>
/// The level intro: it hides the driving interface while the opening plays and hands it back at the end. The back
/// key and the ad manager read <see cref="main_2"/>'s opacity and <see cref="main_canvas"/> to tell whether the
/// intro is still running. Its operations are the intro animation's events; errors at the end are logged and
/// dropped, so a broken scene still gets its controls back.
/// </summary>
public sealed class Desi_rcc : Behaviour
{
    private static ref Desi_rcc? live => ref LiveSlot.Value;
    private static readonly EngineLocal<Desi_rcc?> LiveSlot = new();

    /// <summary>The live intro of the running level scene.</summary>
    public static Desi_rcc? desi
    {
        get => live.IsLive() ? live : null;
        set => live = value;
    }

    /// <summary>The object tagged "main_canvas": the driving interface.</summary>
    public GameObject? main_canvas;

    /// <summary>The opacity group on <see cref="main_canvas"/>.</summary>
    public CanvasGroup? main_2;

    /// <summary>
    /// The opening has given the driving interface to the player: its opacity has reached exactly 1. A scene
    /// without the intro holder has no opening sequence, so its interface counts as handed over.
    /// </summary>
    public static bool handed_over => !desi.IsLive() || !desi.main_2.IsLive() || desi.main_2.Alpha >= 1f;

    protected override void OnEnable()
    {
        main_canvas = GameObject.FindWithTag("main_canvas");
        main_2 = main_canvas?.GetComponent<CanvasGroup>();
    }

    protected override void Start() => desi = this;

    /// <summary>The opening starts: the interface goes, and with it every driving control.</summary>
    public void start_point()
    {
        if (main_canvas is { IsDestroyed: false } c) c.SetActive(false);
        // A timed level's clock waits too: the player cannot drive yet.
        if (Gmanager.gm is { } gm) gm.istime_stop = true;
    }

    /// <summary>The opening is over: the interface comes back whole, and a first-time player is shown the camera (and on Classic level 5 the zoom).</summary>
    public void end_point()
    {
        try
        {
            if (main_canvas is { IsDestroyed: false } c) c.SetActive(true);
            if (Gmanager.gm is { } gm) gm.istime_stop = false;
            if (main_2 is { IsDestroyed: false } g)
            {
                g.Alpha = 1f;
                g.Interactable = true;
                g.BlocksRaycasts = true;
            }
            if (Prefs.GetInt("cameradone") == 0) Gmanager.gm?.camera_trainning();
            Gmanager.gm?.zoom_tutorial();
        }
        catch (Exception e)
        {
            GameObject.Engine.Log.Warn($"Level intro end: {e.Message}");
        }
    }

    /// <summary>A beat of the opening that needs nothing from the game.</summary>
    public void distance_plus()
    {
    }
}
