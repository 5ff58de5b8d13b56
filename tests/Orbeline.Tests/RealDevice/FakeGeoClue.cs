/*
 * Lets location code talk over a real D-Bus without the system's own services. A private daemon is
 * started on a socket in a temporary folder, and a fake GeoClue2 service connects to its address
 * and claims the service's name. A client then asks the manager for its client object, sets its
 * properties, starts it, and reads each location object named by a signal. The test drives this by
 * sending locations, and can look at what the client was told. The fact attribute skips tests
 * where no daemon is installed.
 */
using System.Diagnostics;
using Orbeline.Platform.Location;
using Tmds.DBus.Protocol;

namespace Orbeline.Tests.RealDevice;

/// <summary>Runs where dbus-daemon is installed; elsewhere the test is reported skipped, with the reason.</summary>
public sealed class DBusFactAttribute : FactAttribute
{
    /// <summary>
    /// The compiler fills in both arguments where the attribute is applied; passing them on lets
    /// the test runner point at the test itself.
    /// </summary>
    public DBusFactAttribute([System.Runtime.CompilerServices.CallerFilePath] string? sourceFilePath = null,
        [System.Runtime.CompilerServices.CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (PrivateBus.Daemon is null) Skip = "dbus-daemon is not installed (the test script installs it)";
    }
}

/// <summary>A session bus of the test's own: the real daemon, on a socket in a temporary folder, ended with the test.</summary>
internal sealed class PrivateBus : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Process _daemon;

    /// <summary>
    /// Null when neither path exists. The attribute turns that into a skip, the constructor below
    /// into an exception.
    /// </summary>
    public static string? Daemon => new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);

    public PrivateBus()
    {
        string daemon = Daemon ?? throw new InvalidOperationException("dbus-daemon is required on CI: apt-get install dbus-daemon");
        Address = "unix:path=" + _folder.File("bus");
        var start = new ProcessStartInfo(daemon) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Without forking, the process started here is the daemon itself, so killing it in Dispose
        // ends the bus. The address goes to descriptor 1, the standard output read below.
        foreach (string a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=" + Address }) start.ArgumentList.Add(a);
        _daemon = ChildProcess.Start(start);
        // The daemon prints its address once it listens.
        string? said = _daemon.StandardOutput.ReadLine();
        // ReadLine blocks until the address is printed and gives null if the output closes first,
        // which means the daemon quit; its error output then says why.
        if (string.IsNullOrEmpty(said)) throw new InvalidOperationException("dbus-daemon did not start: " + _daemon.StandardError.ReadToEnd());
    }

    public string Address { get; }

    public void Dispose()
    {
        // The daemon ends before the folder that holds its socket is removed. The wait is limited
        // to five seconds, and an InvalidOperationException from the process does not stop the
        // rest of the cleanup.
        try { _daemon.Kill(); _daemon.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        _folder.Dispose();
    }
}

/// <summary>
/// A GeoClue2 service on a bus: the manager hands out one client, which keeps what it is told (desktop id,
/// accuracy level) and, once started, announces each location the test sends with LocationUpdated, as the
/// real service does. Every location is an object of its own with the Location interface's properties.
/// </summary>
internal sealed class FakeGeoClue : IDisposable
{
    private const string ClientPath = "/org/freedesktop/GeoClue2/Client/1";
    private readonly DBusConnection _connection;
    /// <summary>
    /// Guards the locations, the current path and changes of Started, since requests from the bus
    /// and calls from the test may arrive on different threads.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, (double Latitude, double Longitude, double Accuracy)> _locations = new();
    /// <summary>
    /// The root path stands for no location yet; it is the old path in the first announcement.
    /// </summary>
    private string _current = "/";

    private FakeGeoClue(DBusConnection connection) => _connection = connection;

    /// <summary>
    /// Null until the client sets it, and Start is refused until then.
    /// </summary>
    public string? DesktopId { get; private set; }
    public uint AccuracyLevel { get; private set; }
    public bool Started { get; private set; }

    public static async Task<FakeGeoClue> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var service = new FakeGeoClue(connection);
        // The manager and the client answer on their exact paths only, while the location handler,
        // registered with true, also serves the paths beneath its own.
        connection.AddMethodHandler(new Handler("/org/freedesktop/GeoClue2/Manager", false, service.Manager));
        connection.AddMethodHandler(new Handler(ClientPath, false, service.Client));
        connection.AddMethodHandler(new Handler("/org/freedesktop/GeoClue2/Location", true, service.Location));
        // The name is claimed last, so that whoever sees the service on the bus finds its handlers
        // already in place.
        await connection.RequestNameAsync(GeoClueLocationProvider.ServiceName, RequestNameOptions.Default);
        return service;
    }

    /// <summary>A new location, announced at once to a started client.</summary>
    public void SendLocation(double latitude, double longitude, double accuracy)
    {
        string old, path;
        lock (_gate)
        {
            // Locations are never removed, so the count gives each a fresh path: the first ends in
            // /1, the second in /2.
            path = "/org/freedesktop/GeoClue2/Location/" + (_locations.Count + 1);
            _locations[path] = (latitude, longitude, accuracy);
            old = _current;
            _current = path;
            // Before Start the location is only stored: Get will return it, but no signal is sent
            // for it, not even when the client starts later.
            if (!Started) return;
        }
        // Sent after the lock is released, so no request waits on the message. For the second
        // location the signal carries the paths ending in /1 and /2.
        Announce(old, path);
    }

    private void Announce(string old, string path)
    {
        using var writer = _connection.GetMessageWriter();
        // A null destination makes the signal a broadcast to whoever subscribed; "oo" declares the
        // two object paths written next, old then new.
        writer.WriteSignalHeader(null, ClientPath, "org.freedesktop.GeoClue2.Client", "LocationUpdated", "oo");
        writer.WriteObjectPath(old);
        writer.WriteObjectPath(path);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    private void Manager(MethodContext context)
    {
        if (context.Request.MemberAsString != "GetClient") { context.ReplyUnknownMethodError(); return; }
        using var writer = context.CreateReplyWriter("o");
        writer.WriteObjectPath(ClientPath);
        context.Reply(writer.CreateMessage());
    }

    private void Client(MethodContext context)
    {
        var request = context.Request;
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Set":
                // The body must be read in its order: the interface name, skipped here, then the
                // property name, then its value.
                reader.ReadString();
                string name = reader.ReadString();
                var value = reader.ReadVariantValue();
                if (name == "DesktopId") DesktopId = value.GetString();
                else if (name == "RequestedAccuracyLevel") AccuracyLevel = value.GetUInt32();
                // Properties other than the two kept are accepted and ignored, so the client's
                // setup goes on.
                Empty(context);
                return;
            case "Get":
                reader.ReadString();
                if (reader.ReadString() != "Location") { context.ReplyError("org.freedesktop.DBus.Error.UnknownProperty", "no such property"); return; }
                using (var writer = context.CreateReplyWriter("v"))
                {
                    // The reply is a variant holding an object path, "/" as long as no location
                    // was sent.
                    lock (_gate) writer.WriteVariantObjectPath(_current);
                    context.Reply(writer.CreateMessage());
                }
                return;
            case "Start":
                // The real service refuses a client that has not said who it is.
                if (DesktopId is null) { context.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "'DesktopId' property must be set"); return; }
                // Starting announces nothing by itself; the next location sent is the first to
                // raise a signal.
                lock (_gate) Started = true;
                Empty(context);
                return;
            case "Stop":
                lock (_gate) Started = false;
                Empty(context);
                return;
            default:
                context.ReplyUnknownMethodError();
                return;
        }
    }

    private void Location(MethodContext context)
    {
        (double Latitude, double Longitude, double Accuracy) location;
        lock (_gate)
        {
            // The path of the request selects the location, so an older one stays readable after
            // newer ones arrive. An unknown path gets the same error as an unknown method.
            if (context.Request.MemberAsString != "GetAll" || !_locations.TryGetValue(context.Request.PathAsString ?? "", out location))
            {
                context.ReplyUnknownMethodError();
                return;
            }
        }
        using var writer = context.CreateReplyWriter("a{sv}");
        var start = writer.WriteDictionaryStart();
        // Altitude is a constant; the other three values are those the test sent.
        foreach (var (key, value) in new[] { ("Latitude", location.Latitude), ("Longitude", location.Longitude), ("Accuracy", location.Accuracy), ("Altitude", 35.0) })
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString(key);
            writer.WriteVariantDouble(value);
        }
        writer.WriteDictionaryEntryStart();
        writer.WriteString("Description");
        writer.WriteVariantString("test");
        writer.WriteDictionaryEnd(start);
        context.Reply(writer.CreateMessage());
    }

    private static void Empty(MethodContext context)
    {
        // A null signature makes a reply without a body, which still completes the caller's
        // pending call.
        using var writer = context.CreateReplyWriter(null);
        context.Reply(writer.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();

    private sealed class Handler(string path, bool children, Action<MethodContext> handle) : IPathMethodHandler
    {
        public string Path => path;
        public bool HandlesChildPaths => children;

        /// <summary>
        /// The work is done before returning, so an already completed task is enough.
        /// </summary>
        public ValueTask HandleMethodAsync(MethodContext context)
        {
            handle(context);
            return ValueTask.CompletedTask;
        }
    }
}
