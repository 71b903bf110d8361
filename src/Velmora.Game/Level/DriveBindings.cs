using Velmora.Platform.Input;
using Velmora.Platform.Storage;

namespace Velmora.Game.Level;

/// <summary>The driving actions a player can bind to keys and pad buttons.</summary>
public enum DriveAction
{
    Throttle,
    Brake,
    Left,
    Right,
    Handbrake,
    Gear,
    Camera,
    Lights,
    Map,
}

/// <summary>
/// Which keys (two per action) and which pad button drive the car, saved as "bind_" + action + "_" + slot (the key's
/// number) and "pad_" + action; a missing or unknown value falls back to the default. A key or button serves one
/// action at most: binding one that another action holds is refused with a message naming it.
/// </summary>
public static class DriveBindings
{
    private static readonly Dictionary<DriveAction, (Key First, Key Second, GamepadButton? Pad)> Defaults = new()
    {
        [DriveAction.Throttle] = (Key.Up, Key.W, null),
        [DriveAction.Brake] = (Key.Down, Key.S, null),
        [DriveAction.Left] = (Key.Left, Key.A, null),
        [DriveAction.Right] = (Key.Right, Key.D, null),
        [DriveAction.Handbrake] = (Key.Space, Key.None, GamepadButton.South),
        [DriveAction.Gear] = (Key.R, Key.None, GamepadButton.North),
        [DriveAction.Camera] = (Key.C, Key.None, GamepadButton.West),
        [DriveAction.Lights] = (Key.L, Key.None, null),
        [DriveAction.Map] = (Key.M, Key.None, GamepadButton.Back),
    };

    /// <summary>Keys the game keeps for itself: they can never drive.</summary>
    private static readonly HashSet<Key> Reserved = [Key.None, Key.Escape, Key.F3, Key.F9, Key.F11, Key.F12];

    public static IReadOnlyList<DriveAction> Actions { get; } = Enum.GetValues<DriveAction>();

    public static string KeyName(DriveAction a, int slot) => $"bind_{a.ToString().ToLowerInvariant()}_{slot}";

    public static string PadName(DriveAction a) => $"pad_{a.ToString().ToLowerInvariant()}";

    public static Key KeyOf(DriveAction a, int slot)
    {
        var saved = Prefs.GetInt(KeyName(a, slot), -1);
        if (saved == 0) return Key.None;
        if (saved > 0 && Enum.IsDefined((Key)saved) && !Reserved.Contains((Key)saved)) return (Key)saved;
        return slot == 0 ? Defaults[a].First : Defaults[a].Second;
    }

    public static GamepadButton? PadOf(DriveAction a)
    {
        var saved = Prefs.GetInt(PadName(a), -1);
        if (saved == 0) return null;
        return saved > 0 && Enum.IsDefined((GamepadButton)(saved - 1)) ? (GamepadButton)(saved - 1) : Defaults[a].Pad;
    }

    /// <summary>The action held down by its keys this frame.</summary>
    public static bool Held(DriveAction a) => IsKey(a, Input.GetKey);

    public static bool Pressed(DriveAction a) => IsKey(a, Input.GetKeyDown) || PadOf(a) is { } b && Input.GetButtonDown(b);

    public static bool PadHeld(DriveAction a) => PadOf(a) is { } b && Input.GetButton(b);

    private static bool IsKey(DriveAction a, Func<Key, bool> test)
    {
        var first = KeyOf(a, 0);
        var second = KeyOf(a, 1);
        return first != Key.None && test(first) || second != Key.None && test(second);
    }

    /// <summary>Binds <paramref name="key"/> to a slot; null when done, else why it was refused.</summary>
    public static string? Bind(DriveAction a, int slot, Key key)
    {
        if (Reserved.Contains(key)) return $"{key} is kept for the game itself";
        foreach (var other in Actions)
            for (var s = 0; s < 2; s++)
                if ((other, s) != (a, slot) && KeyOf(other, s) == key) return $"{key} already drives {Label(other)}";
        Prefs.SetInt(KeyName(a, slot), (int)key);
        return null;
    }

    public static string? BindPad(DriveAction a, GamepadButton button)
    {
        if (button is GamepadButton.Start or GamepadButton.East) return $"{button} is kept for pause and back";
        foreach (var other in Actions)
            if (other != a && PadOf(other) == button) return $"{button} already drives {Label(other)}";
        Prefs.SetInt(PadName(a), (int)button + 1);
        return null;
    }

    /// <summary>Every action back to its default keys and button.</summary>
    public static void ResetDefaults()
    {
        using var batch = Prefs.Batch();
        foreach (var a in Actions)
        {
            Prefs.SetInt(KeyName(a, 0), -1);
            Prefs.SetInt(KeyName(a, 1), -1);
            Prefs.SetInt(PadName(a), -1);
        }
    }

    public static string Label(DriveAction a) => a switch
    {
        DriveAction.Throttle => "accelerate",
        DriveAction.Brake => "brake / reverse",
        DriveAction.Left => "steer left",
        DriveAction.Right => "steer right",
        DriveAction.Handbrake => "handbrake",
        DriveAction.Gear => "gear D / R",
        DriveAction.Camera => "camera",
        DriveAction.Lights => "headlights",
        _ => "map view",
    };
}
