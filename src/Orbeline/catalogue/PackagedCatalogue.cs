using Orbeline.Engine;

namespace Orbeline.Catalogue;

/// <summary>The read-only satellite catalogue shipped beside the program in assets/.</summary>
public static class PackagedCatalogue
{
    public const string FileName = "satellites.txt";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", FileName);

    /// <summary>The catalogue text from the program's assets; empty (with an error line) when it cannot be read.</summary>
    public static string ReadText() => ReadText(DefaultPath);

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
