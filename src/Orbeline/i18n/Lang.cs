using System.Xml;
using Orbeline.Engine;

namespace Orbeline.I18n;

/// <summary>
/// A string table read from a language file: one XML document whose root holds only elements, each with
/// the key in its "name" attribute and the text as its content. A file that cannot be read, is not
/// well-formed, holds a DTD, has anything but elements in its root, or repeats a key fails as a whole.
/// </summary>
public sealed class Lang
{
    /// <summary>The extension of the packaged language files.</summary>
    public const string FileExtension = ".xml";

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        // No DTD at all: no external entities, no entity expansion beyond the predefined ones.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = true,
    };

    /// <summary>The same reader rules, but content outside a root element is allowed, to look at it.</summary>
    private static readonly XmlReaderSettings PrologSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = true,
        ConformanceLevel = ConformanceLevel.Fragment,
    };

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
    /// (Re)loads the table from a language file given as "Language/LanguageEn": a relative path is taken
    /// from the program's folder, and the extension is added.
    /// </summary>
    public void setLanguage(string path)
    {
        Strings = new Dictionary<string, string>(StringComparer.Ordinal);
        IsLoaded = false;

        string file = Resolve(path);
        if (!File.Exists(file))
        {
            Log.Error(NoLanguageMessage);
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(file, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(file, e.Message);
            return;
        }

        try
        {
            var document = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            using (var reader = XmlReader.Create(new StringReader(text), ReaderSettings))
                document.Load(reader);

            if (document.DocumentElement is not { } root)
            {
                Log.Error(NoLanguageMessage);
                return;
            }

            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node.NodeType is XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace) continue;
                if (node is not XmlElement element)
                {
                    Fail(file, "the root holds a " + node.NodeType + " node; only elements are allowed");
                    return;
                }
                string key = element.GetAttribute("name");
                if (!strings.TryAdd(key, element.InnerText))
                {
                    Fail(file, "the key \"" + key + "\" is repeated");
                    return;
                }
            }

            Strings = strings;
            IsLoaded = true;
        }
        catch (XmlException e)
        {
            // The reader calls a file without a root element malformed; it is a file that holds no language.
            if (HoldsNoElement(text)) Log.Error(NoLanguageMessage);
            else Fail(file, e.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            // The reader reports some malformed prologs (a version of "1.0x", a bad encoding name) this way.
            Fail(file, e.Message);
        }
    }

    /// <summary>Whether the text is at most a prolog: declaration, comments, processing instructions, white space.</summary>
    private static bool HoldsNoElement(string text)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), PrologSettings);
            while (reader.Read())
                if (reader.NodeType is not (XmlNodeType.XmlDeclaration or XmlNodeType.Comment
                    or XmlNodeType.ProcessingInstruction or XmlNodeType.Whitespace))
                    return false;
            return true;
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private static string Resolve(string path)
    {
        string withExtension = path + FileExtension;
        return Path.IsPathRooted(withExtension) ? withExtension : Path.Combine(AppContext.BaseDirectory, withExtension);
    }

    private static void Fail(string file, string reason) =>
        Log.Error("Lang could not load " + file + ": " + LogText.Outside(reason));
}
