using Velmora.Platform.Core;

namespace Velmora.Platform.UI;

/// <summary>
/// The game's look in one place: a dark navy base, warm amber for the main action, teal for secondary
/// actions, red for danger and a cool grey for what is locked. Sizes are reference units (1280×720 design).
/// </summary>
public static class UiTheme
{
    // Surfaces, darkest to lightest.
    public static readonly Color BackgroundDeep = Color.Hex("#070D1A");
    public static readonly Color Background = Color.Hex("#0C1628");
    public static readonly Color Surface = Color.Hex("#14213A");
    public static readonly Color SurfaceRaised = Color.Hex("#1C2C4A");
    public static readonly Color SurfaceHigh = Color.Hex("#26395C");
    public static readonly Color Stroke = Color.Hex("#32476E");

    // Actions.
    public static readonly Color Accent = Color.Hex("#FFB22E");
    public static readonly Color AccentDeep = Color.Hex("#F4801F");
    public static readonly Color OnAccent = Color.Hex("#24160A");
    public static readonly Color Secondary = Color.Hex("#26C6C9");
    public static readonly Color SecondaryDeep = Color.Hex("#149AA6");
    public static readonly Color OnSecondary = Color.Hex("#062227");
    public static readonly Color Danger = Color.Hex("#EE5253");
    public static readonly Color DangerDeep = Color.Hex("#C63742");
    public static readonly Color Success = Color.Hex("#3DD68C");
    public static readonly Color Locked = Color.Hex("#4D586C");
    public static readonly Color LockedDeep = Color.Hex("#3B4556");
    public static readonly Color Gold = Color.Hex("#FFD15C");

    // Text.
    public static readonly Color TextPrimary = Color.Hex("#F3F6FB");
    public static readonly Color TextMuted = Color.Hex("#9DABC4");
    public static readonly Color TextDisabled = Color.Hex("#6B778C");

    // Overlays.
    public static readonly Color Dim = new(0.015f, 0.03f, 0.07f, 0.72f);
    public static readonly Color Shadow = new(0, 0.01f, 0.04f, 0.5f);

    // Corner radii.
    public const float RadiusSmall = 8;
    public const float RadiusMedium = 14;
    public const float RadiusLarge = 24;

    // Font sizes (line heights).
    public const float FontCaption = 18;
    public const float FontBody = 22;
    public const float FontButton = 26;
    public const float FontHeading = 34;
    public const float FontTitle = 48;
    public const float FontDisplay = 76;

    // Control sizes.
    public const float ButtonHeight = 68;
    public const float ButtonWidth = 280;
    public const float IconButtonSize = 68;
    public const float Spacing = 16;
}
