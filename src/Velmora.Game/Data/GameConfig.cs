namespace Velmora.Game.Data;

/// <summary>
/// Tunable values with their built-in defaults. Only the notification schedule and texts are read in play;
/// the rest are kept so that a tuning pass finds them in one place. Times are seconds, prices and rewards coins.
/// Each notification text is "title;body".
/// </summary>
public static class GameConfig
{
    public const string PlayerTag = "Player";

    // Return reminders: the days after the first run on which one shows, and their texts.
    public static string NotificationDay = "2,4,6,8,15";
    public static string LocalPush1 = "Daily Bonus is Ready!;Collect your daily bonus and Play!";
    public static string LocalPush2 = "Velmora;Come and win the winning reward!";
    public static string LocalPush3 = "Velmora;It's time to play Velmora!";
    public static string LocalPush4 = "Velmora;It has been a busy day. Wonna some rest in the game?";
    public static string LocalPush5 = "Velmora;Velmora missing you. Let's play!";
    public static string LocalPush6 = "Velmora;Velmora missing you. Let's play!";

    public static int DurationBetweenAds = 60;
    public static int InitCoinAmount = 5000;
    public static float FuelPrice = 150f;

    // Car handling.
    public static float AccelerometerSensitivity = 2f;
    public static float SteerRestoreSpeed = 0.2f;
    public static float SteerMaxAngle = 120f;
    public static float MaxSpeedForward = 15f;
    public static float TireSteeringMinAngle = 20f;
    public static float TireSteeringMaxAngle = 25f;
    public static float ButtonSensivity = 10f;
    public static float TireRestorationFactor = 10f;
    public static float JointDampingRate = 4500f;
    public static float JointSpringRate = 10000f;
    public static float TireFriction = 3f;
    public static float AntiRoll = 0.99f;
    public static float BrakeSlip = 0f;
    public static float RollingResistance = 0.15f;
    public static float DriveSlip = 1f;
    public static float DriveToMaxSlip = 500f;
    public static float BrakeToMaxSlip = 500f;
    public static float TractionAssist = 1f;
    public static float BrakeAssits = 1f;
    public static float WheelMass = 400f;
    public static float WheelDampingRate = 0.25f;
    public static float TireMaxAngle = 38f;
    public static float CameraOrbitSpeed = 6f;

    public static int CarRepairPrice = 300;
    public static int InterstitialAdDuration = 60;
    public static int RewardedAdDuration = 120;
    public static double StuckTime = 10;
    public static int CoinMultiplierPerStar = 2;
    public static float TimerCreationTreshold = 7f;
    public static float TimerCreatingPlayerTolerancePercent = 30f;
    public static float Star3TimePercent = 10f;
    public static float Star2TimePercent = 30f;
    public static float Star1TimePercent = 50f;
    public static long CoinIncreaseStepByLevel = 15;
    public static int LevelBaseCoin = 100;
    public static int UpgradeAdviceAfterFailCount = 4;
    public static int ShowRateUsPanelAfterEveryLevel = 10;
    public static int DefaultControllerType = 4;
    public static float PedalAngle = 30f;
    public static float PedalRotateSpeed = 0.4f;
    public static int CheckPointPriceMultiplier = 20;
    public static int BundleVersion = 3;
    public static float CountDownTickDuration = 1f;
    public static float CountDownWatchPrizeTimeInSeconds = 20f;
    public static int TimeIsUpContinuePrice = 5000;
    public static int MaxCarDamage = 10;
    public static float FixItemGenerateChance = 0.5f;
    public static int FixItemRepairValue = 3;
    public static int checkPointContinuePrice = 5000;
    public static int garageWatchAdCoinPrize = 2500;
    public static int rateUsCoinPrize = 5000;
    public static float NosEffectSpeed = 18f;
    public static float MaxRoadBlurRatio = 70f;
    public static float CollectTimerValue = 5f;
    public static int CoinMultiplier = 10;

    private static int starCoinMultiplier;

    public static int StarCoinMultiplier
    {
        get => starCoinMultiplier;
        set => starCoinMultiplier = value;
    }

    public static int DailyRewardDay1 = 100;
    public static int DailyRewardDay2 = 500;
    public static int DailyRewardDay3 = 2500;
    public static int DailyRewardDay4 = 5000;
    public static int DailyRewardDay5 = 10000;

    // Ad networks in priority order, ";"-separated.
    public static string InterstitialOrder = "primary;secondary";
    public static string RewardedOrder = "primary;secondary";

    public static string LevelABMinMax = "20:40";

    /// <summary>"CG" picks the "LevelTimesJson" resource, anything else "LevelTimesJsonB".</summary>
    public static string LevelPrefix = "CG";

    public static string ShareLink = "https://velmora.games/games/";
    public static string ShareTitle = "Velmora";
    public static bool EnableShare = false;
    public static int BonusViewVideoCompleteLevel = 3;
    public static int BonusVideoStep2 = 5;
    public static int NumLevelBonus = 4;

    public static string LevelTimesString = "";
    public static LevelTimes LevelTimes = new();

    /// <summary>Where the packaged text resources lie: the executable copies content/** beside itself.</summary>
    private static string PackagedContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Loads the level-time table from the packaged text resource chosen by <see cref="LevelPrefix"/>.
    /// A missing resource or malformed JSON throws to the caller and leaves the table as it was.
    /// </summary>
    public static void LoadDefaultValues() => LoadDefaultValues(PackagedContentRoot);

    internal static void LoadDefaultValues(string contentRoot)
    {
        var name = LevelPrefix == "CG" ? "LevelTimesJson" : "LevelTimesJsonB";
        var text = File.ReadAllText(Path.Combine(contentRoot, "LevelTimes", name + ".json"));
        LevelTimesString = text;
        LevelTimes = LevelTimes.FromJson(text);
    }

    /// <summary>
    /// Loads the level-time table from "SILEd/LevelTimes" under the working folder (created when missing):
    /// "LevelTimesJsonB.json" for prefix "B", otherwise "LevelTimesJson.json". A missing file or malformed JSON
    /// throws to the caller; the file is closed either way.
    /// </summary>
    public static void LoadABDefaultValues(string Prefix) => LoadABDefaultValues(Prefix, Directory.GetCurrentDirectory());

    internal static void LoadABDefaultValues(string Prefix, string workingFolder)
    {
        var folder = Path.Combine(workingFolder, "SILEd", "LevelTimes");
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, Prefix == "B" ? "LevelTimesJsonB.json" : "LevelTimesJson.json");
        using var reader = new StreamReader(file);
        LevelTimes = LevelTimes.FromJson(reader.ReadToEnd());
    }
}
