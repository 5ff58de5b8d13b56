namespace Orbeline.Desktop.Commands;

/// <summary>
/// The fields of one CSV line: separated by one character, each optionally in double quotes (a quote inside
/// written twice), white space around a field ignored. The fields are copied, unquoted, into a scratch
/// buffer the caller owns, so that splitting allocates nothing.
/// </summary>
public static class CsvFields
{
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

    /// <summary>Writes a field as CSV: in quotes, with its quotes doubled, when it holds a comma, a quote or a line end.</summary>
    public static void Write(TextWriter output, ReadOnlySpan<char> field)
    {
        if (field.IndexOfAny(",\"\r\n") < 0)
        {
            output.Write(field);
            return;
        }
        output.Write('"');
        foreach (char c in field)
        {
            if (c == '"') output.Write('"');
            output.Write(c);
        }
        output.Write('"');
    }
}
