using System.Xml;

namespace Orbeline.Tests.I18n;

/// <summary>
/// What the framework's own XML reader makes of a language file, by the same rules (no DTD, only elements in the
/// root, no key twice): the table, or null when the file is refused. The app's reader must agree with it.
/// </summary>
internal static class FrameworkXmlTable
{
    public static Dictionary<string, string>? Read(string text)
    {
        try
        {
            var document = new XmlDocument { XmlResolver = null, PreserveWhitespace = true };
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), settings))
                document.Load(reader);
            if (document.DocumentElement is not { } root) return null;
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (XmlNode node in root.ChildNodes)
            {
                if (node.NodeType is XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace) continue;
                if (node is not XmlElement element || !strings.TryAdd(element.GetAttribute("name"), element.InnerText)) return null;
            }
            return strings;
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }
}
