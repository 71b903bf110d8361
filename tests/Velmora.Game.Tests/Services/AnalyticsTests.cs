/*
 * Checks the analytics events that FirebaseLogger makes from game calls: their names, parameter
 * order, value types and time stamps. The constructor registers a device and a recording service
 * on a new Engine, and the logger reaches both without being handed either. Seven calls send even
 * while offline; the other three are held back without a network and go out through
 * SendOfflineLogs. The clock moves only when a test advances it, so stamps can be compared
 * exactly.
 */
using Velmora.Game.Services;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    // 2027-03-14 09:26:53.5897932 UTC, as 100 ns units since 1970-01-01 (worked out independently of the code).
    private const long StartStamp = 18050164135897932;

    private readonly Engine engine = new();
    private readonly RecordingAnalytics analytics = new();
    /// <summary>
    /// One tick is 100 ns, so 5897932 ticks add 0.5897932 s to 09:26:53 and give exactly
    /// StartStamp.
    /// </summary>
    private readonly ManualClock clock = new(new DateTime(2027, 3, 14, 9, 26, 53, DateTimeKind.Utc).AddTicks(5897932));
    private readonly DesktopDevice device;
    /// <summary>
    /// Field initialisers run before the constructor body, so the logger exists before the services
    /// are registered and has to look them up when it is called.
    /// </summary>
    private readonly FirebaseLogger logger = new();

    public AnalyticsTests()
    {
        // The version given here is the one that ClickUpdateVersion must report as oldversion.
        device = new DesktopDevice(null, engine.Log, clock, version: "2.3.1", launchLinks: false);
        engine.SetService<IDevice>(device);
        engine.SetService<IAnalyticsService>(analytics);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Attributes can hold only constants, not delegates, so the theory rows name a call by its key
    /// here. The arguments must agree with the values expected in those rows.
    /// </summary>
    private static readonly Dictionary<string, Action<FirebaseLogger>> Calls = new()
    {
        ["GameStart"] = l => l.GameStart(1),
        ["LevelStart"] = l => l.LevelStart(3, 34, 7),
        ["LevelFail"] = l => l.LevelFail(1, 5, -2),
        ["LevelRestart"] = l => l.LevelRestart(5, 60, 11),
        ["LevelSuccess"] = l => l.LevelSuccess(2, 21, 0),
        ["ShowReward"] = l => l.ShowReward("Reward", "revive player"),
        ["CarPurchased"] = l => l.CarPurchased(4, "American_Hell_Muscle_Car_Purple", 3000),
        ["PushOpen"] = l => l.PushOpen("local", "Collect your daily bonus and Play!"),
        ["ClickCrossAds"] = l => l.ClickCrossAds("icon", "Velmora Rally", "https://velmora.games/rally/"),
        ["ClickUpdateVersion"] = l => l.ClickUpdateVersion(),
    };

    /// <summary>
    /// These calls skip the queue. PushOpen, ClickCrossAds and ClickUpdateVersion are left out
    /// because they wait for the network. The order matters, since the sent names are compared by
    /// position.
    /// </summary>
    private static readonly string[] ImmediateCalls =
        ["GameStart", "LevelStart", "LevelFail", "LevelRestart", "LevelSuccess", "ShowReward", "CarPurchased"];

    // Text values are quoted, integers bare: a level id sent as a number would be a different parameter.
    [Theory]
    [InlineData("GameStart", "StartGame", new[] { "day_login='1'", "deviceUniqueIdentifier='{id}'", "timeStamp={ts}" })]
    [InlineData("LevelStart", "StartLevel", new[] { "mode_id='3'", "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "level_id='34'", "car_id='7'" })]
    [InlineData("LevelFail", "FailLevel", new[] { "mode_id='1'", "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "level_id='5'", "car_id='-2'" })]
    [InlineData("LevelRestart", "RestartLevel", new[] { "mode_id='5'", "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "level_id='60'", "car_id='11'" })]
    [InlineData("LevelSuccess", "CompleteLevel", new[] { "mode_id='2'", "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "level_id='21'", "car_id='0'" })]
    [InlineData("ShowReward", "ShowAds", new[] { "type='Reward'", "position='revive player'" })]
    [InlineData("CarPurchased", "UnlockCar", new[] { "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "car_id='4'", "car_name='American_Hell_Muscle_Car_Purple'", "car_price='3000'" })]
    [InlineData("PushOpen", "PushOpen", new[] { "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "type='local'", "message='Collect your daily bonus and Play!'" })]
    [InlineData("ClickCrossAds", "ClickCrossAds", new[] { "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "type='icon'", "game='Velmora Rally'", "link='https://velmora.games/rally/'" })]
    [InlineData("ClickUpdateVersion", "ClickUpdateVersion", new[] { "deviceUniqueIdentifier='{id}'", "timeStamp={ts}", "oldversion='2.3.1'" })]
    public void Event_SendsItsParametersInOrder(string call, string eventName, string[] expected)
    {
        Calls[call](logger);

        // Single also fails if one call sends two events.
        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal(eventName, name);
        // The device id is known only at run time, so {id} and {ts} are filled in here. The
        // sequences are compared in order, so two swapped parameters fail the test.
        Assert.Equal(expected.Select(e => e.Replace("{id}", device.UniqueId).Replace("{ts}", $"{StartStamp}")), parameters.Select(Show));
    }

    [Fact]
    public void ImmediateEvents_AreSentWhileOffline()
    {
        device.Reachability = Reachability.NotReachable;

        foreach (var call in ImmediateCalls) Calls[call](logger);

        Assert.Equal(["StartGame", "StartLevel", "FailLevel", "RestartLevel", "CompleteLevel", "ShowAds", "UnlockCar"], analytics.Events.Select(e => e.Name));
    }

    [Fact]
    public void QueuedEvents_WaitForTheNetwork_AndKeepTheirOwnTime()
    {
        device.Reachability = Reachability.NotReachable;
        logger.PushOpen("local", "hello");
        clock.Advance(TimeSpan.FromSeconds(5));
        logger.ClickCrossAds("icon", "Velmora Rally", "https://velmora.games/rally/");
        clock.Advance(TimeSpan.FromSeconds(5));
        logger.ClickUpdateVersion();
        // A flush while still offline must send nothing and keep the queue whole for the later
        // one.
        logger.SendOfflineLogs();
        Assert.Empty(analytics.Events);

        device.Reachability = Reachability.ViaCarrierData;
        // These three minutes must not show up in any stamp, since each event keeps the time of
        // its call.
        clock.Advance(TimeSpan.FromMinutes(3));
        logger.SendOfflineLogs();
        // The second flush shows that sent events leave the queue; otherwise six names would be
        // recorded, not three.
        logger.SendOfflineLogs();

        Assert.Equal(["PushOpen", "ClickCrossAds", "ClickUpdateVersion"], analytics.Events.Select(e => e.Name));
        // Five seconds are 50,000,000 units of 100 ns, so the three calls lie 0, 5 and 10 seconds
        // after the start.
        Assert.Equal(
            [StartStamp, StartStamp + 50_000_000, StartStamp + 100_000_000],
            analytics.Events.Select(e => e.Parameters.Single(p => p.Name == "timeStamp").Number!.Value));
    }

    [Fact]
    public void FailingService_IsLoggedAndNeverThrows_AndLaterEventsStillGo()
    {
        device.Reachability = Reachability.NotReachable;
        logger.PushOpen("a", "first");
        logger.PushOpen("b", "second");
        device.Reachability = Reachability.ViaLocalArea;
        // Twelve sends follow: ten calls made online, then the two queued events. Eleven failures
        // use up the ten calls and "first", so only "second" gets through.
        analytics.FailuresLeft = 1 + Calls.Count;

        foreach (var call in Calls.Values) call(logger);
        logger.SendOfflineLogs();

        var (name, parameters) = Assert.Single(analytics.Events);
        Assert.Equal("PushOpen", name);
        Assert.Contains(parameters, p => p.Text == "second");
        // Each failed send leaves one warning, eleven in all.
        Assert.Equal(1 + Calls.Count, engine.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void MissingServices_DoNotThrow()
    {
        // This engine has no device and no analytics service, so each call and the flush must cope
        // without them.
        using var bare = new Engine();
        var alone = new FirebaseLogger();

        foreach (var call in Calls.Values) call(alone);
        alone.SendOfflineLogs();

        Assert.NotEmpty(bare.Log.Lines);
    }

    /// <summary>
    /// A number is printed bare and anything else in quotes, so a level id sent as the number 34
    /// gives level_id=34 and does not match level_id='34'.
    /// </summary>
    private static string Show(AnalyticsParameter p) => p.Number is { } n ? $"{p.Name}={n}" : $"{p.Name}='{p.Text}'";

    private sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];
        /// <summary>
        /// The number of coming sends that will throw; each failure lowers it by one, and at 0
        /// events are recorded again.
        /// </summary>
        public int FailuresLeft { get; set; }
        public object DefaultInstance => this;

        public Task<int> CheckAndFixDependenciesAsync() => Task.FromResult(0);

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            // The throw comes before the recording, so a failed event never appears in Events.
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                throw new InvalidOperationException("analytics backend down");
            }
            // The parameters are copied, so a caller that reuses its list cannot change what was
            // recorded.
            Events.Add((name, parameters.ToArray()));
        }
    }
}
