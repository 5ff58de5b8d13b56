using System.Buffers;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// The fields of one CSV line: separated by one character, each optionally in double quotes (a quote inside
/// written twice), white space around a field ignored. The fields are copied, unquoted, into a scratch
/// buffer the caller owns, so that splitting allocates nothing.
/// </summary>
public static class CsvFields
{
    /// <summary>What an echoed field cannot carry as it is: a quote, a comma, a line end, a NUL.</summary>
    private static readonly SearchValues<char> Special = SearchValues.Create(",\"\r\n\0");

    /// <summary>
    /// Splits <paramref name="line"/>; returns the number of fields (at most <paramref name="fields"/>'s
    /// length; more are counted but not kept), or −1 for a quote that is not closed or is followed by text.
    /// <paramref name="scratch"/> must be at least as long as the line.
    /// </summary>
    public static int Split(ReadOnlySpan<char> line, char separator, Span<char> scratch, Span<Range> fields)
    {
        int count = 0, at = 0, i = 0;
        while (true)
        {
            while (i < line.Length && line[i] != separator && char.IsWhiteSpace(line[i])) i++;
            int begin = at;
            if (i < line.Length && line[i] == '"')
            {
                i++;
                while (true)
                {
                    if (i >= line.Length) return -1;
                    if (line[i] == '"')
                    {
                        if (i + 1 < line.Length && line[i + 1] == '"')
                        {
                            scratch[at++] = '"';
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    scratch[at++] = line[i++];
                }
                while (i < line.Length && line[i] != separator && char.IsWhiteSpace(line[i])) i++;
                if (i < line.Length && line[i] != separator) return -1;
            }
            else
            {
                while (i < line.Length && line[i] != separator) scratch[at++] = line[i++];
                while (at > begin && char.IsWhiteSpace(scratch[at - 1])) at--;
            }
            if (count < fields.Length) fields[count] = new Range(begin, at);
            count++;
            if (i >= line.Length) return count;
            i++; // the separator
        }
    }

    /// <summary>
    /// The separator a file uses, from its first line: ";" when it has one outside quotes (then numbers may
    /// carry the decimal comma), else a tab when it has one, else ",".
    /// </summary>
    public static char DetectSeparator(ReadOnlySpan<char> firstLine)
    {
        bool quoted = false, tab = false;
        foreach (char c in firstLine)
        {
            if (c == '"') quoted = !quoted;
            else if (!quoted && c == ';') return ';';
            else if (!quoted && c == '\t') tab = true;
        }
        return tab ? '\t' : ',';
    }

    /// <summary>
    /// Writes an echoed text field as CSV: in quotes, with its quotes doubled, when it holds a comma, a quote
    /// or a line end. A NUL is never copied. A field a spreadsheet would run as a formula (one starting with
    /// "=", "@", a tab or a line end, or with "+" or "-" where it is not a number) is written in quotes behind
    /// an apostrophe, which makes the spreadsheet read it as text.
    /// </summary>
    public static void Write(TextWriter output, ReadOnlySpan<char> field)
    {
        bool formula = LooksLikeAFormula(field);
        if (!formula && field.IndexOfAny(Special) < 0)
        {
            output.Write(field);
            return;
        }
        bool quoted = formula || field.IndexOfAny(",\"\r\n") >= 0;
        if (quoted) output.Write('"');
        if (formula) output.Write('\'');
        foreach (char c in field)
        {
            if (c == '\0') continue;
            if (c == '"') output.Write('"');
            output.Write(c);
        }
        if (quoted) output.Write('"');
    }

    private static bool LooksLikeAFormula(ReadOnlySpan<char> field)
    {
        int first = 0;
        while (first < field.Length && field[first] == '\0') first++;
        if (first == field.Length) return false;
        return field[first] switch
        {
            '=' or '@' or '\t' or '\r' or '\n' => true,
            '+' or '-' => !IsNumber(field[first..]),
            _ => false,
        };
    }

    /// <summary>A signed decimal number, with "." or the decimal comma: a spreadsheet reads it as a number, never as a formula.</summary>
    private static bool IsNumber(ReadOnlySpan<char> field)
    {
        Span<char> copy = stackalloc char[Math.Min(field.Length, 64)];
        if (field.Length > copy.Length) return false;
        int n = 0;
        foreach (char c in field)
        {
            if (c == '\0') continue;
            copy[n++] = c == ',' ? '.' : c;
        }
        return double.TryParse(copy[..n], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);
    }
}
