using System.Globalization;
using System.Text;

namespace Orbeline.Engine;

/// <summary>
/// Text from outside the program (a server's body, a file's content, a setting) made safe for one log line:
/// a line break cannot start a forged line, control characters and broken surrogates never reach the
/// terminal, and a huge body cannot flood the log. Escapes are written the way C# writes them, so a
/// reader sees what was sent.
/// </summary>
public static class LogText
{
    /// <summary>Characters kept from the outside text; the rest is cut and marked.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>Marks where the text was cut.</summary>
    public const string CutMark = "…";

    /// <summary>The text as one printable line of at most <paramref name="maxLength"/> characters before escaping.</summary>
    public static string Outside(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null) return "";
        if (IsPlain(text, maxLength)) return text;

        var line = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        int kept = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (kept == maxLength)
            {
                line.Append(CutMark);
                break;
            }
            kept++;
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                line.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\n': line.Append("\\n"); continue;
                case '\r': line.Append("\\r"); continue;
                case '\t': line.Append("\\t"); continue;
                case '\\': line.Append("\\\\"); continue;
            }
            if (NeedsEscape(c)) line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else line.Append(c);
        }
        return line.ToString();
    }

    /// <summary>
    /// The characters that reorder how the text around them is shown (the bidirectional embeddings,
    /// overrides, isolates and marks): a line or a link holding them can show something other than it says.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> BidiControls = System.Buffers.SearchValues.Create(
        "\u061C\u200E\u200F\u202A\u202B\u202C\u202D\u202E\u2066\u2067\u2068\u2069");

    /// <summary>The text without its bidirectional controls; the same string when it has none.</summary>
    public static string WithoutBidiControls(string text)
    {
        int first = text.AsSpan().IndexOfAny(BidiControls);
        if (first < 0) return text;
        var kept = new StringBuilder(text.Length);
        kept.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
            if (!BidiControls.Contains(text[i])) kept.Append(text[i]);
        return kept.ToString();
    }

    // The common case (a short, clean text) costs one scan and no copy.
    private static bool IsPlain(string text, int maxLength)
    {
        if (text.Length > maxLength) return false;
        foreach (char c in text)
            if (c is '\n' or '\r' or '\t' or '\\' || NeedsEscape(c) || char.IsSurrogate(c)) return false;
        return true;
    }

    // Controls (C0, DEL, C1), the Unicode line and paragraph separators, format characters such as the
    // bidirectional overrides that reorder what a terminal shows, and lone surrogates.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.Format;
}
