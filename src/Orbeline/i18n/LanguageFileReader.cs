using System.Globalization;
using System.Text;
using System.Xml;

namespace Orbeline.I18n;

/// <summary>
/// Reads the XML of a language file with the framework's reader: the whole document must be well-formed XML 1.0,
/// and what the root holds is returned in order. A document type declaration is refused, so nothing outside the
/// file can be pulled in and no entity expanded; so are a file longer than <see cref="MaxCharacters"/>, elements
/// nested deeper than <see cref="MaxDepth"/> and an element with more than <see cref="MaxAttributes"/>
/// attributes, none of which a language file comes near.
/// </summary>
internal static class LanguageFileReader
{
    /// <summary>The longest file read, in characters: the program's own are about 12 000.</summary>
    public const int MaxCharacters = 1024 * 1024;

    /// <summary>The deepest nesting of elements taken.</summary>
    public const int MaxDepth = 100;

    /// <summary>The most attributes an element may have: a language file's have one, its key.</summary>
    public const int MaxAttributes = 16;

    /// <summary>A node of the root, in order: an element with its "name" attribute ("" without one) and its text, or another kind of node.</summary>
    public readonly record struct Node(string kind, string name, string text)
    {
        /// <summary>
        /// The other kinds are the literals "Comment", "CDATA", "ProcessingInstruction" and "Text",
        /// which ReadContent writes with an empty name and text, so a caller learns that such a
        /// node was there but not what it held.
        /// </summary>
        public const string Element = "Element";
        public bool isElement => kind == Element;
    }

    /// <summary>The document read: whether it has a root element, and the root's nodes (white space between them left out).</summary>
    public sealed record Document(bool hasRoot, IReadOnlyList<Node> rootNodes);

    private static readonly XmlReaderSettings s_settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersInDocument = MaxCharacters,
        // A document is one root element; read as a fragment, a prolog alone is told from a broken file, and
        // the rules of the document's top level are kept below.
        ConformanceLevel = ConformanceLevel.Fragment,
        CloseInput = false,
    };

    /// <summary>The document read from <paramref name="input"/> (left open), or null with the reason it is refused.</summary>
    public static Document? Read(TextReader input, out string? fault)
    {
        try
        {
            using var reader = XmlReader.Create(input, s_settings);
            var document = ReadDocument(reader, out fault);
            return document;
        }
        catch (XmlException e)
        {
            fault = e.Message;
            return null;
        }
    }

    private static Document? ReadDocument(XmlReader reader, out string? fault)
    {
        var nodes = new List<Node>();
        bool hasRoot = false;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.XmlDeclaration when !IsVersion(reader.GetAttribute("version")):
                    // The reader takes any version that starts "1.0"; a document is of version "1." and digits.
                    fault = Where(reader, "Version number '" + reader.GetAttribute("version") + "' is invalid");
                    return null;
                case XmlNodeType.XmlDeclaration or XmlNodeType.Comment or XmlNodeType.ProcessingInstruction or XmlNodeType.Whitespace:
                    continue;
                case XmlNodeType.Element when !hasRoot:
                    hasRoot = true;
                    if (!CheckAttributes(reader, out fault)) return null;
                    if (!reader.IsEmptyElement && !ReadRoot(reader, nodes, out fault)) return null;
                    continue;
                case XmlNodeType.Element:
                    fault = Where(reader, "There are multiple root elements");
                    return null;
                default:
                    fault = Where(reader, "Data at the root level is invalid");
                    return null;
            }
        }
        fault = null;
        return new Document(hasRoot, nodes);
    }

    /// <summary>The nodes of the root, up to its end tag: each element with its key and its text.</summary>
    private static bool ReadRoot(XmlReader reader, List<Node> nodes, out string? fault)
    {
        var text = new StringBuilder();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.EndElement:
                    fault = null;
                    return true;
                case XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    continue;
                case XmlNodeType.Element:
                    if (!CheckAttributes(reader, out fault)) return false;
                    string name = reader.GetAttribute("name") ?? "";
                    text.Clear();
                    if (!reader.IsEmptyElement && !ReadText(reader, text, out fault)) return false;
                    nodes.Add(new Node(Node.Element, name, text.ToString()));
                    continue;
                default:
                    nodes.Add(new Node(reader.NodeType.ToString(), "", ""));
                    continue;
            }
        }
        fault = "Unexpected end of file: the root element is not closed";
        return false;
    }

    /// <summary>The text of an element and of every element in it, up to its end tag, as the element's inner text.</summary>
    private static bool ReadText(XmlReader reader, StringBuilder text, out string? fault)
    {
        int depth = reader.Depth;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.EndElement when reader.Depth == depth:
                    fault = null;
                    return true;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    text.Append(reader.Value);
                    continue;
                case XmlNodeType.Element:
                    if (reader.Depth > MaxDepth)
                    {
                        fault = Where(reader, "Elements are nested deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture));
                        return false;
                    }
                    if (!CheckAttributes(reader, out fault)) return false;
                    continue;
            }
        }
        fault = "Unexpected end of file: an element is not closed";
        return false;
    }

    private static bool CheckAttributes(XmlReader reader, out string? fault)
    {
        fault = reader.AttributeCount > MaxAttributes
            ? Where(reader, "The element '" + reader.Name + "' has more than " + MaxAttributes.ToString(CultureInfo.InvariantCulture) + " attributes")
            : null;
        return fault == null;
    }

    private static bool IsVersion(string? version) =>
        version is { Length: >= 3 } && version.StartsWith("1.", StringComparison.Ordinal) && version.AsSpan(2).IndexOfAnyExceptInRange('0', '9') < 0;

    private static string Where(XmlReader reader, string what) => reader is IXmlLineInfo { } line && line.HasLineInfo()
        ? what + ", line " + line.LineNumber.ToString(CultureInfo.InvariantCulture) + ", position " + line.LinePosition.ToString(CultureInfo.InvariantCulture) + "."
        : what + ".";
}
