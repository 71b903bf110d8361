/*
 * Builds the controls card and runs its rebinding. Add creates the panel, fills the label table
 * and leaves the panel inactive until the CONTROLS button activates it. Tapping a binding calls
 * Wait, which records the action and slot; Update then polls input each frame and passes the
 * result of DriveBindings to Done, which ends the wait or shows the refusal. The bindings live in
 * DriveBindings, and Show copies them back into the labels.
 */
using System.Numerics;
using Velmora.Game.Level;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.UI;

namespace Velmora.Game.Scenes;

/// <summary>
/// The controls card: each driving action with its two keys and its pad button. Tapping one waits for the next key
/// (or pad button) and binds it; a key another action holds is refused with a message that names the action.
/// Escape while waiting cancels the wait. RESET puts every binding back.
/// </summary>
internal sealed class ControlsPanel : Behaviour
{
    private readonly Dictionary<(DriveAction Action, int Slot), Text> labels = [];
    /// <summary>
    /// Null when no rebinding is in progress; at most one slot waits at a time.
    /// </summary>
    private (DriveAction Action, int Slot)? waiting;
    private Text? message;

    /// <summary>Slot 2 is the pad button.</summary>
    public const int PadSlot = 2;

    public static void Add(Transform root, Transform card)
    {
        var panel = UiFactory.Stretch(root, "controls_panel");
        var t = panel.Transform;
        UiFactory.Backdrop(t, "Dim", UiTheme.Dim);
        var c = UiFactory.Panel(t, "Card", new Vector2(0, -40), new Vector2(960, 570)).Transform;
        var script = panel.GameObject.AddComponent<ControlsPanel>();
        UiFactory.Label(c, "Title", "CONTROLS", new Vector2(0, -40), new Vector2(600, 56), UiTheme.FontHeading, TextAlign.Center, UiTheme.TextPrimary, bold: true, anchor: UiAnchor.Top);
        UiFactory.IconButton(c, "controls_close", Icons.Close, new Vector2(-44, -44), 52, UiButtonStyle.Neutral, UiAnchor.TopRight).Bind(() => script.Close());
        var y = 178f;
        foreach (var a in DriveBindings.Actions)
        {
            UiFactory.Label(c, $"label_{a}", DriveBindings.Label(a), new Vector2(-300, y), new Vector2(260, 40), UiTheme.FontBody, TextAlign.Left, UiTheme.TextPrimary);
            for (var slot = 0; slot <= PadSlot; slot++)
            {
                // The copies are needed because a for loop has one slot variable shared by its
                // lambdas: without them, each button would call Wait with slot 3, the value after
                // the loop.
                var (action, s) = (a, slot);
                // Columns stand at x = -20, 150 and 320 for slots 0, 1 and 2; at 160 wide they are
                // 10 apart.
                var b = UiFactory.Button(c, $"bind_{a.ToString().ToLowerInvariant()}_{slot}", "", new Vector2(-20 + slot * 170, y), new Vector2(160, 40), UiButtonStyle.Neutral);
                b.Bind(() => script.Wait(action, s));
                if (b.GetComponentInChildren<Text>() is { } text) script.labels[(a, slot)] = text;
            }
            y -= 42;
        }
        script.message = UiFactory.Label(c, "controls_message", "", new Vector2(-120, -232), new Vector2(640, 32), UiTheme.FontCaption, TextAlign.Center, UiTheme.Accent);
        UiFactory.Button(c, "controls_reset", "RESET", new Vector2(360, -232), new Vector2(160, 48), UiButtonStyle.Neutral).Bind(() => script.ResetAll());
        panel.GameObject.SetActive(false);
        UiFactory.Button(card, "controls", "CONTROLS", new Vector2(-250, -215), new Vector2(220, 50), UiButtonStyle.Neutral, Icons.Gamepad)
            .Bind(() => panel.GameObject.SetActive(true));
    }

    protected override void OnEnable()
    {
        // Close leaves a wait in place, so it is dropped here and the card reopens with no prompt.
        waiting = null;
        Say("");
        Show();
    }

    protected override void Update()
    {
        if (waiting is not { } w) return;
        // Tested before either loop, so Escape cancels a pad wait as well and is not offered to
        // Bind.
        if (Input.GetKeyDown(Key.Escape))
        {
            waiting = null;
            Say("");
            Show();
            return;
        }
        if (w.Slot == PadSlot)
        {
            foreach (var b in Enum.GetValues<GamepadButton>())
                if (Input.GetButtonDown(b)) Done(DriveBindings.BindPad(w.Action, b));
            return;
        }
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && Input.GetKeyDown(k)) Done(DriveBindings.Bind(w.Action, w.Slot, k));
    }

    public void Wait(DriveAction action, int slot)
    {
        // Set before Show, which skips the waiting slot: if another slot was waiting, its prompt
        // is replaced by its binding again.
        waiting = (action, slot);
        Show();
        if (labels.TryGetValue((action, slot), out var t)) t.Value = slot == PadSlot ? "press a button…" : "press a key…";
        Say($"Press the {(slot == PadSlot ? "pad button" : "key")} for {DriveBindings.Label(action)} (Escape cancels)");
    }

    public void ResetAll()
    {
        DriveBindings.ResetDefaults();
        waiting = null;
        Say("Every control is back to its default");
        Show();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Takes null for success, or the refusal text. A refusal keeps the wait open, so the player
    /// can try another key at once.
    /// </summary>
    private void Done(string? refused)
    {
        // The loops in Update run on after a success; a later hit in that frame finds the wait
        // over and changes no text.
        if (waiting is null) return;
        if (refused is null) waiting = null;
        Say(refused is null ? "" : refused);
        Show();
    }

    private void Say(string text)
    {
        if (message is not null) message.Value = text;
    }

    private void Show()
    {
        foreach (var ((a, slot), text) in labels)
        {
            // With no wait, the comparison is false for every slot and all labels are rewritten;
            // an unbound slot shows a dash.
            if (waiting == (a, slot)) continue;
            text.Value = slot == PadSlot
                ? DriveBindings.PadOf(a)?.ToString() ?? "—"
                : DriveBindings.KeyOf(a, slot) is var k && k != Key.None ? k.ToString() : "—";
        }
    }
}
