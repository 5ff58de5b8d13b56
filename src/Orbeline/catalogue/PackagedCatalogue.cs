using Orbeline.Engine;

namespace Orbeline.Catalogue;

/// <summary>The read-only satellite catalogue the program carries among its assets.</summary>
public static class PackagedCatalogue
{
    public const string FileName = "satellites.txt";

    /// <summary>The catalogue text the program carries; empty (with an error line) when it carries none.</summary>
    public static string ReadText()
    {
        string? text = Orbeline.Platform.Files.Packaged.ReadText(typeof(PackagedCatalogue).Assembly, "assets/" + FileName);
        if (text != null) return text;
        Log.Error("PackagedCatalogue: the program carries no satellite catalogue (assets/" + FileName + ")");
        return string.Empty;
    }

    /// <summary>A catalogue's text from a file; empty (with an error line) when it cannot be read.</summary>
    public static string ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Without a catalogue the list is empty but the rest of the app still works.
            Log.Error("PackagedCatalogue: cannot read the satellite catalogue " + path + ": " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>The catalogue's records, in the order the list shows them.</summary>
    public static List<Satellite> Read() => RecordList.Read(ReadText());
}
