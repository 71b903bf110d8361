/*
 * Static shortcuts that look services up on whichever engine is current at each read, caching
 * nothing, so a result held across an engine switch still belongs to the earlier engine.
 */
using Velmora.Platform.Core;

namespace Velmora.Platform.Services;

/// <summary>Engine facade for the platform services of the current engine.</summary>
public static class App
{
    public static IDevice Device => Engine.Current.GetService<IDevice>() ?? throw new InvalidOperationException("No device service.");
    public static IAnalyticsService Analytics => Engine.Current.GetService<IAnalyticsService>() ?? throw new InvalidOperationException("No analytics service.");
    public static ISocialSdk Social => Engine.Current.GetService<ISocialSdk>() ?? throw new InvalidOperationException("No social SDK.");
    public static IMobileServicesRuntime Runtime => Engine.Current.GetService<IMobileServicesRuntime>() ?? throw new InvalidOperationException("No mobile-services runtime.");
    /// <summary>
    /// Goes through the device, so without a registered IDevice this throws "No device service."
    /// </summary>
    public static IClock Clock => Device.Clock;
    /// <summary>
    /// Read straight from the engine, with no service lookup.
    /// </summary>
    public static DeviceLog Log => Engine.Current.Log;
}
