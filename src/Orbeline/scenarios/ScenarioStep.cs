namespace Orbeline.Scenarios;

/// <summary>One command of a scenario with the line it came from (1-based) and its text as written.</summary>
public sealed record ScenarioStep(int LineNumber, string Text)
{
    /// <summary>
    /// The line as written with only its line break and leading blanks taken off: the text a field is to
    /// hold keeps its trailing spaces.
    /// </summary>
    public string Written { get; init; } = Text;

    /// <summary>The command's words, split on white space.</summary>
    public string[] Words { get; } = Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    public string Command => Words[0];

    /// <summary>
    /// The words of a command that takes no free text, up to a word starting with '#' (a trailing comment).
    /// </summary>
    public string[] WordsBeforeComment()
    {
        int n = Array.FindIndex(Words, w => w.StartsWith('#'));
        return n < 0 ? Words : Words[..n];
    }

    /// <summary>
    /// The rest of the line after the first <paramref name="count"/> words and the one space that follows
    /// them, kept exactly as written (free text: typed input, expected labels, log fragments).
    /// </summary>
    public string RestAfter(int count) => Rest(Text, count);

    /// <summary>The same from the line as written: its trailing blanks are part of the text (what is typed into a field).</summary>
    public string WrittenRestAfter(int count) => Rest(Written, count);

    private static string Rest(string text, int count)
    {
        int i = 0;
        for (int word = 0; word < count; word++)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        }
        if (i < text.Length) i++; // the separator
        return i < text.Length ? text[i..] : "";
    }
}

/// <summary>Splits a scenario into steps: one command a line; blank lines and lines starting with '#' are skipped.</summary>
public static class ScenarioScript
{
    public static IReadOnlyList<ScenarioStep> Parse(string text)
    {
        var steps = new List<ScenarioStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string written = lines[i].TrimEnd('\r').TrimStart();
            string line = written.TrimEnd();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(new ScenarioStep(i + 1, line) { Written = written });
        }
        return steps;
    }
}
