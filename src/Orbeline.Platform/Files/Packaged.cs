using System.Reflection;
using System.Text;

namespace Orbeline.Platform.Files;

/// <summary>
/// The files the program carries inside itself, not beside it (the language files, the satellite catalogue,
/// the places, the magnetic model): a program copied alone into an empty folder, or published as one file,
/// has them all. Each is named as it stands in the source tree's assets ("assets/satellites.txt",
/// "Language/LanguageFr.xml") and read as a stream, which the readers take.
/// </summary>
public static class Packaged
{
    /// <summary>The file of that name that the assembly carries, opened for reading; null when it carries none.</summary>
    public static Stream? Open(Assembly assembly, string name) => assembly.GetManifestResourceStream(name);

    /// <summary>The whole text of a carried file (UTF-8, a byte-order mark skipped); null when there is none.</summary>
    public static string? ReadText(Assembly assembly, string name)
    {
        using var stream = Open(assembly, name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Whether the assembly carries a file of that name.</summary>
    public static bool Has(Assembly assembly, string name) => assembly.GetManifestResourceInfo(name) != null;
}
