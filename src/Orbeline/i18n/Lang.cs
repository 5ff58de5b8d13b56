using Orbeline.Engine;

namespace Orbeline.I18n;

/// <summary>
/// A string table read from a language file: one XML document whose root holds only elements, each with
/// the key in its "name" attribute and the text as its content. A file that cannot be read, is not
/// well-formed, holds a DTD, goes past the reader's bounds (<see cref="LanguageFileReader"/>), has anything but
/// elements in its root, or repeats a key fails as a whole.
/// </summary>
public sealed class Lang
{
    /// <summary>The extension of the packaged language files.</summary>
    public const string FileExtension = ".xml";

    private const string NoLanguageMessage = "Lang The specified language does not exist: ";

    /// <summary>Creates the reader and loads the file at <paramref name="path"/> at once.</summary>
    public Lang(string path)
    {
        setLanguage(path);
    }

    public Dictionary<string, string> Strings { get; private set; } = new(StringComparer.Ordinal);

    /// <summary>Whether the last load succeeded; after a failure <see cref="Strings"/> is empty.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// (Re)loads the table from a language file given as "Language/LanguageEn", the extension added: a
    /// relative path names one of the language files the program carries, a rooted one a file on disk.
    /// </summary>
    public void setLanguage(string path)
    {
        Strings = new Dictionary<string, string>(StringComparer.Ordinal);
        IsLoaded = false;

        string file = path + FileExtension;
        try
        {
            using var stream = Path.IsPathRooted(file)
                ? (File.Exists(file) ? File.OpenRead(file) : null)
                : Orbeline.Platform.Files.Packaged.Open(typeof(Lang).Assembly, file.Replace('\\', '/'));
            if (stream == null)
            {
                Log.Error(NoLanguageMessage);
                return;
            }
            using var text = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            Load(text, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(file, e.Message);
        }
    }

    /// <summary>Loads the table from the text of a language file; <paramref name="source"/> names it in the log.</summary>
    public void Load(TextReader text, string source)
    {
        Strings = new Dictionary<string, string>(StringComparer.Ordinal);
        IsLoaded = false;
        var document = LanguageFileReader.Read(text, out string? fault);
        if (document == null)
        {
            Fail(source, fault!);
            return;
        }
        // A file that is at most a prolog holds no language.
        if (!document.hasRoot)
        {
            Log.Error(NoLanguageMessage);
            return;
        }

        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var node in document.rootNodes)
        {
            if (!node.isElement)
            {
                Fail(source, "the root holds a " + node.kind + " node; only elements are allowed");
                return;
            }
            if (!strings.TryAdd(node.name, node.text))
            {
                Fail(source, "the key \"" + node.name + "\" is repeated");
                return;
            }
        }

        Strings = strings;
        IsLoaded = true;
    }

    private static void Fail(string file, string reason) =>
        Log.Error("Lang could not load " + file + ": " + LogText.Outside(reason));
}
