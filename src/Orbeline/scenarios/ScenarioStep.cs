namespace Orbeline.Scenarios;

/// <summary>One command of a scenario with the line it came from (1-based) and its text as written.</summary>
public sealed record ScenarioStep(int LineNumber, string Text)
{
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
    public string RestAfter(int count)
    {
        int i = 0;
        for (int word = 0; word < count; word++)
        {
            while (i < Text.Length && char.IsWhiteSpace(Text[i])) i++;
            while (i < Text.Length && !char.IsWhiteSpace(Text[i])) i++;
        }
        if (i < Text.Length) i++; // the separator
        return i < Text.Length ? Text[i..] : "";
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
            string line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(new ScenarioStep(i + 1, line));
        }
        return steps;
    }
}
