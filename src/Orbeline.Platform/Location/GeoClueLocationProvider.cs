using System.Net.Sockets;
using System.Threading.Channels;
using Orbeline.Engine;
using Tmds.DBus.Protocol;

namespace Orbeline.Platform.Location;

/// <summary>
/// Fixes from the system's GeoClue2 service over D-Bus: the manager gives this app a client, which is told
/// who asks (its desktop id) and for what accuracy, then started; every LocationUpdated signal names a
/// location object, whose latitude, longitude and accuracy become the fix when they are in range. Watched off
/// the frame thread, with the same status changes as gpsd's: "initialising" until a first location comes,
/// "running" from then on, "failed" while the bus or the service cannot be reached (tried again with a
/// growing pause). The service sends a location when it changes, not at a steady rate, so an old fix does not
/// age the status.
/// </summary>
public sealed class GeoClueLocationProvider : WatchingLocationProvider
{
    public const string ServiceName = "org.freedesktop.GeoClue2";
    private const string ManagerPath = "/org/freedesktop/GeoClue2/Manager";
    private const string ManagerInterface = "org.freedesktop.GeoClue2.Manager";
    private const string ClientInterface = "org.freedesktop.GeoClue2.Client";
    private const string LocationInterface = "org.freedesktop.GeoClue2.Location";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    /// <summary>GeoClue's level for the most exact position it can give (a satellite receiver's, where there is one).</summary>
    public const uint ExactAccuracyLevel = 8;

    private readonly string? _busAddress;

    /// <param name="busAddress">The bus to find the service on; the system bus when null or empty.</param>
    /// <param name="desktopId">Who asks, as the service's permissions know the app (its desktop file's name).</param>
    public GeoClueLocationProvider(string? busAddress, string desktopId)
    {
        _busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
        DesktopId = desktopId;
    }

    public string DesktopId { get; }
    public override string Name => "geoclue";

    protected override string Describe() =>
        _busAddress == null ? "GeoClue2 on the system bus" : $"GeoClue2 on the bus at {LogText.Outside(_busAddress, 200)}";

    /// <summary>On a real device the location service is one of its parts: the user is told when it cannot be reached.</summary>
    protected override bool SaysOutagesAloud => true;

    protected override bool IsOutage(Exception e) =>
        e is DBusExceptionBase or IOException or SocketException or TimeoutException or OperationCanceledException;

    protected override async Task<bool> WatchAsync(int generation, CancellationToken token)
    {
        string address = _busAddress ?? DBusAddress.System
            ?? throw new IOException("the system bus has no address");
        using var connection = new DBusConnection(address);
        await connection.ConnectAsync().AsTask().WaitAsync(token).ConfigureAwait(false);

        string client = await CallAsync(connection, ManagerPath, ManagerInterface, "GetClient", token,
            static (m, _) => m.GetBodyReader().ReadObjectPathAsString()).ConfigureAwait(false);

        // The updates are watched before the client starts, so that its first location is not missed; they are
        // taken one at a time, in order, here. The watch ends when the service leaves the bus or the bus closes.
        var locations = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        using var updates = await connection.WatchSignalAsync(ServiceName, client, ClientInterface, "LocationUpdated",
            static (m, _) =>
            {
                var reader = m.GetBodyReader();
                reader.ReadObjectPath(); // the location before
                return reader.ReadObjectPathAsString();
            },
            (Notification<string> update) =>
            {
                if (update.HasValue) locations.Writer.TryWrite(update.Value);
                else locations.Writer.TryComplete(update.CompletionReason ?? new IOException("the watch ended"));
            },
            synchronizationContext: null, ObserverFlags.EmitOnOwnerChanged | ObserverFlags.EmitOnConnectionClosed, state: null).ConfigureAwait(false);
        _ = connection.DisconnectedAsync().ContinueWith(
            t => locations.Writer.TryComplete(t.IsCompletedSuccessfully ? t.Result ?? new IOException("the bus closed") : t.Exception),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

        await SetPropertyAsync(connection, client, "DesktopId", (ref MessageWriter w) => w.WriteVariantString(DesktopId), token).ConfigureAwait(false);
        await SetPropertyAsync(connection, client, "RequestedAccuracyLevel", static (ref MessageWriter w) => w.WriteVariantUInt32(ExactAccuracyLevel), token).ConfigureAwait(false);
        await CallAsync(connection, client, ClientInterface, "Start", token, static (_, _) => true).ConfigureAwait(false);
        Log.Debug($"{Describe()}: started");
        Publish(generation, LocationStatus.Initialising, null);

        // A location the service already had is the first one.
        string known = await GetPropertyAsync(connection, client, ClientInterface, "Location", token,
            static v => v.Type == VariantValueType.ObjectPath ? v.GetObjectPathAsString() : "/").ConfigureAwait(false);
        if (known != "/") locations.Writer.TryWrite(known);

        bool outOfRangeLogged = false; // one line per connection, not one per update
        await foreach (string path in locations.Reader.ReadAllAsync(token).ConfigureAwait(false))
        {
            var values = await CallAsync(connection, path, PropertiesInterface, "GetAll", token,
                static (m, _) => m.GetBodyReader().ReadDictionaryOfStringToVariantValue(),
                static (ref MessageWriter w) => w.WriteString(LocationInterface), "s").ConfigureAwait(false);
            if (ToFix(values) is { } fix)
            {
                Publish(generation, LocationStatus.Running, fix);
            }
            else if (!outOfRangeLogged)
            {
                outOfRangeLogged = true;
                Log.Debug($"{Describe()} sent a location out of range (latitude, longitude or accuracy): not taken");
            }
        }
        return true;
    }

    /// <summary>The fix a location object's properties give, or null when one is missing or out of range.</summary>
    public static LocationFix? ToFix(IReadOnlyDictionary<string, VariantValue> properties)
    {
        if (Number(properties, "Latitude") is not { } latitude || Number(properties, "Longitude") is not { } longitude) return null;
        // The service gives the horizontal accuracy alone: the vertical one, and a horizontal one it leaves out, are unknown.
        return LocationFix.FromReport(latitude, longitude, Number(properties, "Accuracy") ?? LocationFix.UnknownAccuracy, LocationFix.UnknownAccuracy);
    }

    private static double? Number(IReadOnlyDictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out VariantValue value) && value.Type == VariantValueType.Double ? value.GetDouble() : null;

    /// <summary>Writes a call's arguments into the message being made (by reference: the writer must not be copied).</summary>
    private delegate void Arguments(ref MessageWriter writer);

    private static Task<T> CallAsync<T>(DBusConnection connection, string path, string @interface, string member, CancellationToken token,
        MessageValueReader<T> reply, Arguments? arguments = null, string? signature = null)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(ServiceName, path, @interface, member, signature, MessageFlags.None);
            arguments?.Invoke(ref writer);
            return connection.CallMethodAsync(writer.CreateMessage(), reply, null).WaitAsync(token);
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static Task<bool> SetPropertyAsync(DBusConnection connection, string client, string name, Arguments value, CancellationToken token) =>
        CallAsync(connection, client, PropertiesInterface, "Set", token, static (_, _) => true, (ref MessageWriter w) =>
        {
            w.WriteString(ClientInterface);
            w.WriteString(name);
            value(ref w);
        }, "ssv");

    private static Task<T> GetPropertyAsync<T>(DBusConnection connection, string path, string @interface, string name, CancellationToken token,
        Func<VariantValue, T> read) =>
        CallAsync(connection, path, PropertiesInterface, "Get", token, (m, _) => read(m.GetBodyReader().ReadVariantValue()), (ref MessageWriter w) =>
        {
            w.WriteString(@interface);
            w.WriteString(name);
        }, "ss");
}
