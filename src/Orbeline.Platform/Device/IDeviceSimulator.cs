using System.Text.Json;

namespace Orbeline.Platform.Device;

/// <summary>
/// What a scenario may do to the phone's body and the world around it besides touching its screen: the
/// <c>pose</c>, <c>location</c>, <c>sensor</c> and <c>obstacle</c> lines, and the "device" value of the UI
/// dump. The app itself never uses it.
/// </summary>
public interface IDeviceSimulator
{
    /// <summary>Applies one <c>pose</c>, <c>location</c>, <c>sensor</c> or <c>obstacle</c> line: null when it held, otherwise why not.</summary>
    string? Apply(string command);

    /// <summary>What stands around the phone (the dump says whether it hides the chosen satellite).</summary>
    Surroundings Surroundings { get; }

    /// <summary>Writes the phone's body as the dump's "device" value.</summary>
    void WriteDump(Utf8JsonWriter json);
}
