using System.Text.Json;

namespace Orbeline.Engine;

/// <summary>
/// A part of the UI dump that the host adds after the app's own (the window: its size, its layout and the
/// simulator panel's controls), registered among the runtime's services.
/// </summary>
public interface IDumpSection
{
    /// <summary>The dump's field that holds the section.</summary>
    string Name { get; }

    /// <summary>Writes the section's value (one JSON value).</summary>
    void Write(Utf8JsonWriter json);
}
