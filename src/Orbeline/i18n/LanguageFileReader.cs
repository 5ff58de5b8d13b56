/*
 * Parses the text of a language file in one forward pass and gives back either the root's nodes or
 * the first fault met. Read makes a Reader, whose methods share the index _at: each starts with it
 * on its own construct and leaves it just past the end. ReadDocument handles the top level, then
 * ReadElement and ReadContent call each other for nested elements. Text below a child of the root
 * gathers in _text until ReadContent, back at depth 0, makes a Node of it. A broken rule throws
 * MalformedException, built by Fault from the current _at, and Read turns it into the fault
 * message.
 */
using System.Globalization;
using System.Text;

namespace Orbeline.I18n;

/// <summary>
/// Reads the XML of a language file: the whole document is checked as well-formed XML 1.0 (declaration, comments,
/// processing instructions, elements, attributes, character and predefined entity references, CDATA sections,
/// namespace prefixes declared before use, characters XML allows), and what the root holds is returned in order.
/// A document type declaration is refused: nothing outside the file can be pulled in and no entity expanded.
/// The program's language files need no more than this, and a reader of its own keeps the framework's XML
/// library (several megabytes, with its compiled code) out of every run that reads no other XML (a GPX track).
/// </summary>
internal static class LanguageFileReader
{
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

    /// <summary>The document, or null with the reason it is not well-formed XML.</summary>
    public static Document? Read(string text, out string? fault)
    {
        // The position, the open prefixes and the gathered text belong to one reading, so each
        // call needs a new Reader.
        var reader = new Reader(text);
        try
        {
            var document = reader.ReadDocument();
            fault = null;
            return document;
        }
        catch (MalformedException e)
        {
            // Just the reader's own exception becomes a fault; any other kind passes through to
            // the caller and is not reported as a malformed file.
            fault = e.Message;
            return null;
        }
    }

    private sealed class MalformedException(string message) : Exception(message);

    private sealed class Reader(string s)
    {
        /// <summary>
        /// Index of the next unread UTF-16 unit of s. Fault reports this place, so a method that
        /// looked ahead moves it to the spot to blame before it throws.
        /// </summary>
        private int _at;
        /// <summary>
        /// One dictionary for each open element, the innermost last, from prefix to namespace.
        /// ReadElement adds its own even when it declares nothing, so that the removal at its end
        /// matches.
        /// </summary>
        private readonly List<Dictionary<string, string>> _prefixes = [];
        /// <summary>
        /// Text of the root's child being read, with that of its descendants:
        /// "a&lt;b&gt;c&lt;/b&gt;d" gathers as "acd". ReadContent clears it before each such child.
        /// </summary>
        private readonly StringBuilder _text = new();

        private MalformedException Fault(string what)
        {
            int line = 1, column = 1;
            for (int i = 0; i < _at && i < s.Length; i++)
            {
                if (s[i] == '\n') { line++; column = 1; }
                else column++;
            }
            return new MalformedException(what + ", line " + line.ToString(CultureInfo.InvariantCulture) + ", position " + column.ToString(CultureInfo.InvariantCulture) + ".");
        }

        private bool AtEnd => _at >= s.Length;
        /// <summary>
        /// Close to the end of the text fewer characters remain than are asked for, which compares
        /// as unequal, so callers need no length check first.
        /// </summary>
        private bool At(string what) => string.CompareOrdinal(s, _at, what, 0, what.Length) == 0;

        private void Expect(string what)
        {
            if (!At(what)) throw Fault("'" + what + "' expected");
            _at += what.Length;
        }

        private static bool IsSpace(char c) => c is ' ' or '\t' or '\n' or '\r';

        private bool SkipSpace()
        {
            int from = _at;
            while (!AtEnd && IsSpace(s[_at])) _at++;
            // Tells whether any white space was passed, which callers use where XML demands some
            // between two parts.
            return _at > from;
        }

        public Document ReadDocument()
        {
            // White space must follow "<?xml", or a processing instruction such as
            // "<?xml-stylesheet ...?>" would be taken for the declaration. The test runs once, at
            // index 0, as the declaration may stand nowhere else.
            if (At("<?xml") && _at + 5 < s.Length && IsSpace(s[_at + 5])) ReadDeclaration();
            var nodes = new List<Node>();
            bool hasRoot = false;
            while (true)
            {
                SkipSpace();
                // A text with no element at all ends here without a fault, and hasRoot stays false
                // to tell the caller.
                if (AtEnd) break;
                if (At("<!--")) ReadComment();
                else if (At("<?")) ReadProcessingInstruction();
                else if (At("<!DOCTYPE")) throw Fault("A document type declaration is not allowed");
                else if (At("<") && !At("</") && !At("<!"))
                {
                    // Checked before the element is read, so the fault points at the second root's
                    // "<" and none of its nodes join the first root's.
                    if (hasRoot) throw Fault("There are multiple root elements");
                    hasRoot = true;
                    ReadElement(nodes, depth: 0);
                }
                else throw Fault("Data at the root level is invalid");
            }
            return new Document(hasRoot, nodes);
        }

        private void ReadDeclaration()
        {
            _at += 5;
            SkipSpace();
            var (name, value) = ReadPseudoAttribute();
            if (name != "version") throw Fault("The declaration must begin with its version");
            // Only XML 1.0 is read ("1.0" and digits after it, as the framework's reader takes it).
            if (!value.StartsWith("1.0", StringComparison.Ordinal) || !value[3..].All(char.IsAsciiDigit))
                throw Fault("Version number '" + value + "' is invalid");
            // Then the encoding and the standalone flag, each optional, in that order, each after white space.
            int seen = 0;
            // Without white space the loop ends and Expect refuses whatever is not "?>", so
            // version="1.0"encoding="utf-8" fails, while a space just before "?>" is accepted.
            while (SkipSpace() && !At("?>"))
            {
                (name, value) = ReadPseudoAttribute();
                // The value of seen rises from 0 to 1 at the encoding and to 2 at the standalone
                // flag. An encoding after standalone finds 2, and a repeated one finds 1, so both
                // fall through to the fault.
                if (name == "encoding" && seen == 0) seen = 1;
                else if (name == "standalone" && seen < 2)
                {
                    if (value is not ("yes" or "no")) throw Fault("Syntax for an XML declaration is invalid");
                    seen = 2;
                }
                else throw Fault("Syntax for an XML declaration is invalid");
            }
            Expect("?>");
        }

        private (string name, string value) ReadPseudoAttribute()
        {
            int from = _at;
            while (!AtEnd && char.IsAsciiLetter(s[_at])) _at++;
            string name = s[from.._at];
            SkipSpace();
            Expect("=");
            SkipSpace();
            if (AtEnd || s[_at] is not ('"' or '\'')) throw Fault("A quoted value expected");
            char quote = s[_at++];
            int from2 = _at;
            // A declaration's values hold no markup, quote, reference, white space but the space, or character beyond the plane.
            while (!AtEnd && s[_at] != quote)
            {
                char c = s[_at];
                if (c is '<' or '>' or '&' or '"' or '\'' or '\t' or '\n' or '\r' || char.IsSurrogate(c) || !IsXmlChar(c))
                    throw Fault("Syntax for an XML declaration is invalid");
                _at++;
            }
            if (AtEnd) throw Fault("Unexpected end of file");
            string value = s[from2.._at];
            _at++;
            return (name, value);
        }

        private void ReadComment()
        {
            _at += 4;
            // The first "--" has to be the one that closes the comment, as XML allows none inside:
            // "<!--a--b-->" fails at the "--" after the 'a'.
            int end = s.IndexOf("--", _at, StringComparison.Ordinal);
            if (end < 0) { _at = s.Length; throw Fault("Unexpected end of file while parsing Comment"); }
            CheckChars(_at, end);
            _at = end;
            if (!At("-->")) throw Fault("An XML comment cannot contain '--'");
            _at += 3;
        }

        private void ReadProcessingInstruction()
        {
            _at += 2;
            string target = ReadName();
            // A declaration that is not at the very start, even one after a single space or line
            // break, arrives here as an ordinary instruction and is refused.
            if (target.Equals("xml", StringComparison.OrdinalIgnoreCase)) throw Fault("Unexpected XML declaration");
            if (target.Contains(':')) throw Fault("A processing instruction's name cannot hold a colon");
            // An instruction may consist of its name alone, as in "<?a?>"; otherwise white space
            // must part the name from the data, which is checked and then dropped.
            if (At("?>")) { _at += 2; return; }
            if (!SkipSpace()) throw Fault("White space expected after the processing instruction's name");
            int end = s.IndexOf("?>", _at, StringComparison.Ordinal);
            if (end < 0) { _at = s.Length; throw Fault("Unexpected end of file while parsing the processing instruction"); }
            CheckChars(_at, end);
            _at = end + 2;
        }

        private void ReadCData()
        {
            // Skips the nine characters of "<![CDATA[". Up to "]]>" nothing is markup, so '<' and
            // '&' are kept as they stand.
            _at += 9;
            int end = s.IndexOf("]]>", _at, StringComparison.Ordinal);
            if (end < 0) { _at = s.Length; throw Fault("Unexpected end of file while parsing CDATA"); }
            CheckChars(_at, end);
            AppendNormalised(_at, end);
            _at = end + 3;
        }

        /// <summary>
        /// An element and everything in it, and its "name" attribute ("" without one). At depth 0 (the root) each node
        /// it holds goes into <paramref name="rootNodes"/>; deeper, the text is gathered into <see cref="_text"/>.
        /// </summary>
        private string ReadElement(List<Node> rootNodes, int depth)
        {
            // No language file nests this deep; a file that does is refused before it can exhaust the stack.
            if (depth > MaxDepth) throw Fault("Elements are nested deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture));
            _at++;
            string tag = ReadName();
            var attributes = new List<(string name, string value)>();
            bool empty = false;
            while (true)
            {
                bool spaced = SkipSpace();
                if (At("/>")) { _at += 2; empty = true; break; }
                if (At(">")) { _at++; break; }
                // White space is demanded only when another attribute follows: a="1"b="2" fails
                // here, while a="1"> and a="1"/> have already left the loop.
                if (!spaced) throw Fault("White space expected between attributes");
                string name = ReadName();
                SkipSpace();
                Expect("=");
                SkipSpace();
                string value = ReadAttributeValue();
                // Names are compared as written, prefix included, before any prefix is looked up.
                if (attributes.Exists(a => a.name == name)) throw Fault("'" + name + "' is an attribute given twice");
                attributes.Add((name, value));
            }

            // Declarations are gathered after all attributes are read, because one may stand
            // behind its first use: in <p:a xmlns:p="u"> the tag itself needs the prefix declared
            // later in it.
            var declared = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, value) in attributes)
                if (name.StartsWith("xmlns:", StringComparison.Ordinal))
                {
                    string prefix = name[6..];
                    // A prefix cannot be bound to an empty namespace or be "xmlns" itself, and
                    // "xml" and its own namespace go only with each other: the inequality is true
                    // when just one of the two is present.
                    if (value.Length == 0 || prefix is "xmlns" || (prefix == "xml") != (value == XmlNamespace))
                        throw Fault("Cannot bind the prefix '" + prefix + "' to '" + value + "'");
                    declared[prefix] = value;
                }
                else if (name == "xmlns" && value is XmlNamespace or XmlnsNamespace) throw Fault("Cannot bind the default namespace to '" + value + "'");
            // Added before the checks, so that the element's own tag and attributes see its
            // declarations, and kept until its content is read, so that its descendants do too.
            _prefixes.Add(declared);
            CheckPrefix(tag);
            foreach (var (name, _) in attributes)
                if (name != "xmlns" && !name.StartsWith("xmlns:", StringComparison.Ordinal)) CheckPrefix(name);

            if (!empty) ReadContent(tag, rootNodes, depth);
            // From here the element's prefixes are out of scope for its siblings. A fault skips
            // this removal, which does no harm as the Reader is then dropped.
            _prefixes.RemoveAt(_prefixes.Count - 1);
            // The attribute's name must be exactly "name"; one with a prefix, such as "p:name",
            // does not count.
            foreach (var (name, value) in attributes)
                if (name == "name") return value;
            return "";
        }

        /// <summary>
        /// The root is at depth 0, so 101 levels are accepted and the next one is refused. Each
        /// level costs a call of ReadElement and one of ReadContent on the stack.
        /// </summary>
        private const int MaxDepth = 100;

        private const string XmlNamespace = "http://www.w3.org/XML/1998/namespace", XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

        private void CheckPrefix(string name)
        {
            int colon = name.IndexOf(':');
            if (colon < 0) return;
            string prefix = name[..colon];
            // One colon at most, with something on both sides: ":a", "a:" and "a:b:c" all fail.
            if (colon == 0 || colon == name.Length - 1 || name.IndexOf(':', colon + 1) >= 0) throw Fault("'" + name + "' is not a valid qualified name");
            if (prefix == "xml") return;
            // Any open element may have declared the prefix; only its presence is tested, not the
            // namespace it is bound to.
            for (int i = _prefixes.Count - 1; i >= 0; i--)
                if (_prefixes[i].ContainsKey(prefix)) return;
            throw Fault("'" + prefix + "' is an undeclared prefix");
        }

        /// <summary>
        /// Reads from just after the start tag through the matching end tag. Nodes are added to
        /// rootNodes only at depth 0; deeper down the list is merely passed along.
        /// </summary>
        private void ReadContent(string tag, List<Node> rootNodes, int depth)
        {
            while (true)
            {
                if (AtEnd) throw Fault("Unexpected end of file: the element '" + tag + "' is not closed");
                char c = s[_at];
                if (c == '<')
                {
                    if (At("</"))
                    {
                        _at += 2;
                        string closing = ReadName();
                        SkipSpace();
                        Expect(">");
                        // The names must match character for character, prefix and case included.
                        if (closing != tag) throw Fault("The '" + tag + "' start tag does not match the end tag of '" + closing + "'");
                        return;
                    }
                    if (At("<!--")) { ReadComment(); if (depth == 0) rootNodes.Add(new Node("Comment", "", "")); }
                    else if (At("<![CDATA["))
                    {
                        // A CDATA section directly under the root is still checked in full, but
                        // its text is cut off again and only its presence is recorded.
                        if (depth == 0) { int mark = _text.Length; ReadCData(); _text.Length = mark; rootNodes.Add(new Node("CDATA", "", "")); }
                        else ReadCData();
                    }
                    else if (At("<?")) { ReadProcessingInstruction(); if (depth == 0) rootNodes.Add(new Node("ProcessingInstruction", "", "")); }
                    else if (At("<!")) throw Fault("Unexpected markup");
                    else if (depth == 0)
                    {
                        // Starts the text of a new child of the root. It is turned into a string
                        // only after ReadElement returns, when all its descendants have added
                        // theirs.
                        _text.Clear();
                        string name = ReadElement(rootNodes, depth + 1);
                        rootNodes.Add(new Node(Node.Element, name, _text.ToString()));
                    }
                    else ReadElement(rootNodes, depth + 1);
                }
                else
                {
                    // Text directly under the root is read for its checks, then removed by going
                    // back to this mark. The white space that indents the file leaves no node;
                    // anything else leaves one of kind "Text".
                    int mark = _text.Length;
                    bool onlySpace = ReadText();
                    if (depth == 0)
                    {
                        _text.Length = mark;
                        if (!onlySpace) rootNodes.Add(new Node("Text", "", ""));
                    }
                }
            }
        }

        /// <summary>Character data up to the next markup, references resolved, into <see cref="_text"/>; whether it was only white space.</summary>
        private bool ReadText()
        {
            bool onlySpace = true;
            while (!AtEnd && s[_at] != '<')
            {
                char c = s[_at];
                if (c == '&')
                {
                    ReadReference(_text);
                    // A reference counts as content even when it stands for a space, so "&#32;"
                    // under the root gives a "Text" node. Its result is not scanned again:
                    // "&amp;lt;" yields "&lt;".
                    onlySpace = false;
                    continue;
                }
                if (c == ']' && At("]]>")) throw Fault("']]>' is not allowed in character data");
                int next = CheckChar(_at);
                if (c == '\r')
                {
                    _text.Append('\n');
                    // "\r\n" and a lone "\r" both become a single "\n", so the text is the same
                    // whichever line ends the file uses.
                    _at = next < s.Length && s[next] == '\n' ? next + 1 : next;
                    continue;
                }
                if (!IsSpace(c)) onlySpace = false;
                _text.Append(s, _at, next - _at);
                _at = next;
            }
            return onlySpace;
        }

        private string ReadAttributeValue()
        {
            if (AtEnd || s[_at] is not ('"' or '\'')) throw Fault("A quoted attribute value expected");
            char quote = s[_at++];
            var value = new StringBuilder();
            while (true)
            {
                if (AtEnd) throw Fault("Unexpected end of file in an attribute value");
                char c = s[_at];
                if (c == quote) { _at++; return value.ToString(); }
                if (c == '<') throw Fault("'<' is not allowed in an attribute value");
                if (c == '&') { ReadReference(value); continue; }
                int next = CheckChar(_at);
                // "\r\n" counts as one line end and so becomes one space. White space written as a
                // reference, such as "&#10;", goes through ReadReference and stays a line break.
                if (c == '\r' && next < s.Length && s[next] == '\n') next++;
                if (IsSpace(c)) value.Append(' ');
                else value.Append(s, _at, next - _at);
                _at = next;
            }
        }

        private void ReadReference(StringBuilder into)
        {
            int end = s.IndexOf(';', _at);
            // The semicolon may be at most 40 characters past the '&', so a stray '&' does not
            // swallow the text up to some distant ';' as a name.
            if (end < 0 || end - _at > 40) throw Fault("An entity reference is not closed");
            string body = s[(_at + 1)..end];
            if (body.StartsWith('#'))
            {
                bool hex = body.StartsWith("#x", StringComparison.Ordinal);
                string digits = body[(hex ? 2 : 1)..];
                bool valid = digits.Length > 0 && (hex ? digits.All(char.IsAsciiHexDigit) : digits.All(char.IsAsciiDigit));
                // TryParse returns false for a number too large for an int, and eight hex digits
                // such as "FFFFFFFF" parse to -1, which IsXmlChar refuses. It refuses surrogates
                // too, for which ConvertFromUtf32 would throw.
                if (!valid || !int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out int code)
                    || !IsXmlChar(code))
                    throw Fault("Invalid character reference '&" + body + ";'");
                into.Append(char.ConvertFromUtf32(code));
            }
            else
            {
                into.Append(body switch
                {
                    "lt" => "<",
                    "gt" => ">",
                    "amp" => "&",
                    "apos" => "'",
                    "quot" => "\"",
                    _ => throw Fault("Reference to undeclared entity '" + body + "'"),
                });
            }
            _at = end + 1;
        }

        /// <summary>
        /// Takes an int so that it serves both single UTF-16 units and whole code points. The gap
        /// from 0xD800 to 0xDFFF leaves out surrogates, which are valid only as a pair.
        /// </summary>
        private static bool IsXmlChar(int c) =>
            c is 0x9 or 0xA or 0xD or (>= 0x20 and <= 0xD7FF) or (>= 0xE000 and <= 0xFFFD) or (>= 0x10000 and <= 0x10FFFF);

        /// <summary>The index past the character at <paramref name="i"/> (two for a surrogate pair); a character XML does not allow fails.</summary>
        private int CheckChar(int i)
        {
            char c = s[i];
            // A proper pair encodes a code point from 0x10000 to 0x10FFFF, all allowed, so it
            // needs no further test. A lone surrogate falls to the check below and fails.
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return i + 2;
            if (!IsXmlChar(c)) { _at = i; throw Fault("'" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) + "' is an invalid character"); }
            return i + 1;
        }

        private void CheckChars(int from, int to)
        {
            for (int i = from; i < to;) i = CheckChar(i);
        }

        /// <summary>Text of a CDATA section, its line ends made "\n" as everywhere in XML.</summary>
        private void AppendNormalised(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                if (s[i] != '\r') { _text.Append(s[i]); continue; }
                _text.Append('\n');
                // Skips the "\n" of a "\r\n", whose line end has just been added.
                if (i + 1 < to && s[i + 1] == '\n') i++;
            }
        }

        /// <summary>
        /// Takes the longest run of name characters and faults if there is none. Colons are
        /// accepted here, and CheckPrefix judges their place afterwards.
        /// </summary>
        private string ReadName()
        {
            int from = _at;
            if (AtEnd || !IsNameStart(s, _at, out int width)) throw Fault("A name was expected");
            _at += width;
            while (!AtEnd && IsNameChar(s, _at, out width)) _at += width;
            return s[from.._at];
        }

        // Names follow the XML 1.0 rules the framework's reader keeps (its fourth edition): letters start a name, and
        // digits, combining marks and modifier letters may follow; the compatibility area, and any character beyond
        // the Basic Multilingual Plane, are in no name.
        private static bool IsNameStart(string s, int i, out int width)
        {
            width = 1;
            char c = s[i];
            if (c is ':' or '_') return true;
            if (c >= '\uF900') return false;
            return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LowercaseLetter or UnicodeCategory.UppercaseLetter
                or UnicodeCategory.OtherLetter or UnicodeCategory.TitlecaseLetter or UnicodeCategory.LetterNumber;
        }

        private static bool IsNameChar(string s, int i, out int width)
        {
            // Whatever may start a name may also continue it; the tests below add what may only
            // follow, so "a2" and "a-b" are names while "2a" and "-a" are not.
            if (IsNameStart(s, i, out width)) return true;
            char c = s[i];
            if (c is '-' or '.' or '\xB7') return true;
            if (c >= '\uF900') return false;
            return CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
                or UnicodeCategory.NonSpacingMark or UnicodeCategory.ModifierLetter or UnicodeCategory.DecimalDigitNumber;
        }
    }
}
