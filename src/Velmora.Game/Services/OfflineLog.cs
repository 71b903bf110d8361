using Velmora.Platform.Services;

namespace Velmora.Game.Services;

/// <summary>An event held back while the device was offline, with its parameters exactly as built at the time.</summary>
public sealed record OfflineLog(string EventName, AnalyticsParameter[] Parameters);
