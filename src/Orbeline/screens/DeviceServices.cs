using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location;

namespace Orbeline.Screens;

/// <summary>
/// The device facts and actions the screens use, looked up among the host's services. A host may register
/// them one by one or as the whole virtual device; a host without them (a bare test host) gets the
/// environment's language, no URL opener and no location service, and the screens carry on.
/// </summary>
public static class DeviceServices
{
    public static AppFacts? Facts(Runtime? runtime) =>
        runtime?.services.TryGet<AppFacts>() ?? runtime?.services.TryGet<VirtualDevice>()?.Facts;

    public static IUrlOpener? UrlOpener(Runtime? runtime) =>
        runtime?.services.TryGet<IUrlOpener>() ?? runtime?.services.TryGet<VirtualDevice>()?.UrlOpener;

    public static LocationService? Location(Runtime? runtime) =>
        runtime?.services.TryGet<LocationService>() ?? runtime?.services.TryGet<VirtualDevice>()?.Location;

    /// <summary>The system language as a name such as "German".</summary>
    public static string SystemLanguageName(Runtime? runtime) => Facts(runtime)?.SystemLanguage ?? SystemLanguage.Detect();

    /// <summary>The installed app's identifier.</summary>
    public static string AppIdentifier(Runtime? runtime) => Facts(runtime)?.Identifier ?? AppFacts.DefaultIdentifier;
}
