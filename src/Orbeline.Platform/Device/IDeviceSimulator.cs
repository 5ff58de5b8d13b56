using System.Text.Json;

namespace Orbeline.Platform.Device;

/// <summary>
/// What a scenario may do to the phone's body besides touching its screen: the <c>pose</c>, <c>location</c>
/// and <c>sensor</c> lines, and the "device" value of the UI dump. The app itself never uses it.
/// </summary>
public interface IDeviceSimulator
{
    /// <summary>Applies one <c>pose</c>, <c>location</c> or <c>sensor</c> line: null when it held, otherwise why not.</summary>
    string? Apply(string command);

    /// <summary>Writes the phone's body as the dump's "device" value.</summary>
    void WriteDump(Utf8JsonWriter json);
}
