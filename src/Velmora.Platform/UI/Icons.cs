/*
 * Names single glyphs so that UI code can draw an icon as ordinary text. The list that All exposes
 * is gathered by reflection once, when the class is initialised, and the painter's constructor
 * turns it into codepoints through IconCodepoints. FontFor then rasterises that whole set for the
 * icon face at each atlas size it is asked for, so every constant adds a glyph to each of those
 * atlases.
 */
namespace Velmora.Platform.UI;

/// <summary>
/// Icons of the bundled icon font (Material Icons), as one-character strings for a <see cref="Text"/> with
/// <see cref="Text.IconFont"/> on. The painter rasterises exactly these codepoints, so an icon is added here.
/// </summary>
public static class Icons
{
    public const string Close = "\uE5CD";
    public const string ArrowBack = "\uE5C4";
    public const string ArrowForward = "\uE5C8";
    public const string PlayArrow = "\uE037";
    public const string Pause = "\uE034";
    public const string Settings = "\uE8B8";
    public const string Lock = "\uE897";
    public const string LockOpen = "\uE898";
    public const string Star = "\uE838";
    public const string StarBorder = "\uE83A";
    public const string ShoppingCart = "\uE8CC";
    public const string VolumeUp = "\uE050";
    public const string VolumeOff = "\uE04F";
    public const string MusicNote = "\uE405";
    public const string MusicOff = "\uE440";
    public const string Replay = "\uE042";
    public const string Refresh = "\uE5D5";
    public const string RestartAlt = "\uF053";
    public const string Home = "\uE88A";
    public const string Check = "\uE5CA";
    public const string Done = "\uE876";
    public const string MonetizationOn = "\uE263";
    public const string AttachMoney = "\uE227";
    public const string EmojiEvents = "\uEA23";
    public const string DirectionsCar = "\uE531";
    public const string SportsMotorsports = "\uEA2D";
    public const string LocalParking = "\uE54F";
    public const string LocalGasStation = "\uE546";
    public const string Speed = "\uE9E4";
    public const string Timer = "\uE425";
    public const string Videocam = "\uE04B";
    public const string OndemandVideo = "\uE63A";
    public const string Info = "\uE88E";
    public const string Help = "\uE887";
    public const string Warning = "\uE002";
    public const string Error = "\uE000";
    public const string Share = "\uE80D";
    /// <summary>
    /// The highest value here, still inside Unicode's private use area (U+E000 to U+F8FF), so it
    /// fits one UTF-16 char. A codepoint above U+FFFF would need two chars, and MeasuringPainter,
    /// which adds one full advance per char, would measure it twice as wide: 48 instead of 24 at
    /// size 24.
    /// </summary>
    public const string Leaderboard = "\uF20C";
    public const string Add = "\uE145";
    public const string Remove = "\uE15B";
    public const string ChevronLeft = "\uE5CB";
    public const string ChevronRight = "\uE5CC";
    /// <summary>
    /// The four codes run down, left, right, up (E313 to E316), unlike the order here, so a
    /// direction can't be turned into an icon by adding an offset.
    /// </summary>
    public const string KeyboardArrowUp = "\uE316";
    public const string KeyboardArrowDown = "\uE313";
    public const string KeyboardArrowLeft = "\uE314";
    public const string KeyboardArrowRight = "\uE315";
    public const string Vibration = "\uE62D";
    public const string Menu = "\uE5D2";
    public const string SkipNext = "\uE044";
    public const string CardGiftcard = "\uE8F6";
    public const string Redeem = "\uE8B1";
    public const string Casino = "\uEB40";
    public const string Palette = "\uE40A";
    public const string Tune = "\uE429";
    public const string Notifications = "\uE7F4";
    public const string Person = "\uE7FD";
    public const string ExitToApp = "\uE879";
    public const string Gamepad = "\uE30F";
    public const string VideogameAsset = "\uE338";
    public const string TouchApp = "\uE913";
    public const string Favorite = "\uE87D";
    public const string ThumbUp = "\uE8DC";
    public const string Language = "\uE894";
    public const string Download = "\uF090";
    public const string Map = "\uE55B";
    public const string List = "\uE896";
    public const string Cameraswitch = "\uEFEB";
    public const string ThreeSixty = "\uE577";
    public const string Garage = "\uF011";
    public const string Flare = "\uE3E4";
    public const string ZoomIn = "\uE8FF";
    public const string ZoomOut = "\uE900";
    /// <summary>
    /// Two names may share a value: All would list it twice, but IconCodepoints removes duplicates
    /// before rasterising.
    /// </summary>
    public const string ErrorOutline = "\uE001";

    /// <summary>Every icon above, for building the font atlas.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(Icons)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}
