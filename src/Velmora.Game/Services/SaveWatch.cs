using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Platform.UI;

namespace Velmora.Game.Services;

/// <summary>
/// Watches whether the saves reach the disk. The first time in a run that they do not, a strip at the foot of the
/// screen says so for a few seconds; while values wait in memory, the store is asked every few seconds to write
/// them, so progress is saved again as soon as space is back. Real time: it keeps watching while the game is paused.
/// Lives on the kept services object; its strip is kept across scene loads with it.
/// </summary>
public sealed class SaveWatch : Behaviour
{
    public const string DiskFullText = "Your progress cannot be saved: the disk is full";
    public const string WriteFailedText = "Your progress cannot be saved: the save file cannot be written";
    public const string NewerText = "These saves come from a newer version of Velmora: this run's progress will not be saved";

    private const float CheckSeconds = 1f;
    private const float RetrySeconds = 5f;
    private const float ShowSeconds = 6f;

    private float sinceCheck;
    private float sinceRetry;
    private float shownFor = -1f;
    private bool told;
    private GameObject? strip;
    private Text? label;

    /// <summary>The message on screen now, or null (for tests and the script facility).</summary>
    public string? Shown => strip is { IsDestroyed: false, ActiveSelf: true } ? label?.Value : null;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (shownFor >= 0 && (shownFor += dt) > ShowSeconds)
        {
            shownFor = -1f;
            strip?.SetActive(false);
        }
        if ((sinceCheck += dt) < CheckSeconds) return;
        sinceCheck = 0;
        var store = Prefs.Store;
        var health = store.Health;
        if (health is StoreHealth.DiskFull or StoreHealth.WriteFailed && (sinceRetry += CheckSeconds) >= RetrySeconds)
        {
            sinceRetry = 0;
            store.RetryPending();
            health = store.Health;
        }
        if (health == StoreHealth.Ok || told) return;
        told = true;
        Show(health switch
        {
            StoreHealth.DiskFull => DiskFullText,
            StoreHealth.NewerVersion => NewerText,
            _ => WriteFailedText,
        });
    }

    private void Show(string message)
    {
        if (strip is null || strip.IsDestroyed)
        {
            var canvas = UiFactory.Canvas("SaveNoticeCanvas", sortOrder: 900);
            GameObject.DontDestroyOnLoad(canvas.GameObject);
            var panel = UiFactory.Panel(canvas.Transform, "save_notice", new Vector2(0, 40), new Vector2(900, 56), new Vector2(0.5f, 0f), new Color(0.12f, 0.05f, 0.05f, 0.92f), UiTheme.RadiusMedium);
            label = UiFactory.Label(panel.Transform, "save_notice_text", message, UiTheme.FontBody, TextAlign.Center, Color.White);
            strip = canvas.GameObject;
        }
        if (label is not null) label.Value = message;
        strip.SetActive(true);
        shownFor = 0;
    }
}
