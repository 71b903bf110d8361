namespace Velmora.Game.Data;

/// <summary>
/// Fixed game data: modes and their level counts, the saved keys of mode and level progress,
/// Time Attack limits, car prices and names, and the outside links. Arrays by mode use index mode − 1;
/// arrays by car use the car index (0 is the starting car).
/// </summary>
public static class GameConstant
{
    public const int TOTAL_LEVELS_MODE_1 = 20;
    public const int TOTAL_LEVELS_MODE_2 = 10;
    public const int TOTAL_LEVELS_MODE_3 = 10;
    public const int TOTAL_LEVELS_MODE_4 = 10;
    public const int TOTAL_LEVELS_MODE_5 = 10;

    public static readonly int[] TOTAL_LEVELS =
    [
        TOTAL_LEVELS_MODE_1, TOTAL_LEVELS_MODE_2, TOTAL_LEVELS_MODE_3, TOTAL_LEVELS_MODE_4, TOTAL_LEVELS_MODE_5,
    ];

    public const int TOTAL_CAR = 12;

    /// <summary>Entry i is the key of the one-time "mode i + 1 is open" announcement; "mode1" is never used.</summary>
    public static readonly string[] KEY_OPEN_MODE = ["mode1", "mode2", "mode3", "mode4", "mode5"];

    // Set when the last level of the mode before is finished; mode 1 needs no flag.
    public const string KEY_UNLOCK_MODE_2 = "20wala";
    public const string KEY_UNLOCK_MODE_3 = "10wala";
    public const string KEY_UNLOCK_MODE_4 = "10wala4";
    public const string KEY_UNLOCK_MODE_5 = "10wala5";

    // Each holds the highest completed level of its mode.
    public const string KEY_CURRENT_LEVEL_1 = "level1";
    public const string KEY_CURRENT_LEVEL_2 = "level2";
    public const string KEY_CURRENT_LEVEL_3 = "level3";
    public const string KEY_CURRENT_LEVEL_4 = "level4";
    public const string KEY_CURRENT_LEVEL_5 = "level5";

    public static readonly string[] KEY_LV =
    [
        KEY_CURRENT_LEVEL_1, KEY_CURRENT_LEVEL_2, KEY_CURRENT_LEVEL_3, KEY_CURRENT_LEVEL_4, KEY_CURRENT_LEVEL_5,
    ];

    /// <summary>
    /// Time Attack limits in seconds at index level − 1. Twenty entries although the mode has ten levels;
    /// the tail is never reached.
    /// </summary>
    public static readonly float[] TIME_MODE =
    [
        20f, 55f, 65f, 60f, 85f, 50f, 95f, 53f, 75f, 200f,
        200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f, 200f,
    ];

    /// <summary>Price in coins by car index. 21 entries; only the twelve showroom cars are reached.</summary>
    public static readonly int[] CAR_PRICE =
    [
        0, 500, 1000, 1500, 3000, 5000, 5000, 5000, 5000, 5000, 5000, 5000,
        5000, 5000, 5000, 5000, 5000, 5000, 5000, 5000, 5000,
    ];

    /// <summary>Name by car index, sent with the bought-car analytics event only.</summary>
    public static readonly string[] CAR_NAME =
    [
        "default",
        "Beetle",
        "Duesen",
        "Affordable_Car_Blue",
        "American_Hell_Muscle_Car_Purple",
        "American_Old_Muscle_Car_Black",
        "Danish_Hypercar_Blue",
        "German_GT_Car_Black",
        "German_Old_Supercar_Pink",
        "German_Supercar_Red",
        "Hybrid_Supercar_Coral",
        "Hypercar_Orange",
        "", "", "", "", "", "", "", "", "",
    ];

    // Links are settings of this build. The privacy policy lives at WEB_SITE + "policy/", so the site ends in "/".
    public const string WEB_SITE = "https://velmora.games/";
    public const string YT_URL = "https://www.youtube.com/@VelmoraGames";
    public const string TW_URL = "https://x.com/VelmoraGames";
    public const string FB_URL = "https://www.facebook.com/VelmoraGames";
    public const string STORE_IOS = "https://velmora.games/store/ios/";
    public const string STORE_ANDROID = "https://velmora.games/store/android/";
    public const string LINK_IOS = "https://velmora.games/velmora/ios/";
    public const string LINK_ANDROID = "https://velmora.games/velmora/android/";
}
