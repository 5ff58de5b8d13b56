using System.Globalization;

namespace Orbeline.Gazetteer;

/// <summary>
/// A place name as the search compares it: lower case, accents and other marks removed (São → sao, Łódź →
/// lodz), apostrophes dropped (N'Djamena → ndjamena), any other punctuation or run of spaces one space
/// (Saint-Denis → saint denis). Typed text and the gazetteer's names fold the same way, so a query matches
/// whether it is typed with its accents or without. What each accented letter folds to comes with the
/// gazetteer (the program runs without the Unicode tables that would tell it). Folding writes into a
/// buffer the caller owns: a search while typing allocates nothing.
/// </summary>
public sealed class PlaceKey
{
    /// <summary>Longer than any place name; a query is cut there.</summary>
    public const int MaxLength = 96;

    private const char Drop = '\0', Space = ' ';
    private const string Dropped = "\0", Spaced = " ";

    // What each character below TableSize folds to: letters, Dropped or Spaced; made once.
    private const int TableSize = 0x2100;
    private readonly string[] _fold = new string[TableSize];

    /// <summary>Folding from a table of letters and what they fold to (the gazetteer's letters file).</summary>
    public PlaceKey(IEnumerable<(char Letter, string Folded)> letters)
    {
        for (int i = 0; i < TableSize; i++) _fold[i] = Plain((char)i);
        Span<char> buffer = stackalloc char[MaxLength];
        foreach (var (letter, folded) in letters)
        {
            if (letter >= TableSize) continue;
            int length = FoldPlain(folded, buffer);
            _fold[letter] = length == 0 ? Dropped : new string(buffer[..length]);
        }
    }

    /// <summary>Reads a letters file: a letter, a tab and what it folds to, on each line; "#" starts a comment.</summary>
    public static PlaceKey Read(string text)
    {
        var letters = new List<(char, string)>();
        foreach (ReadOnlySpan<char> line in text.AsSpan().EnumerateLines())
        {
            if (line.Length < 2 || line[0] == '#' || line[1] != '\t') continue;
            letters.Add((line[0], line[2..].ToString()));
        }
        return new PlaceKey(letters);
    }

    /// <summary>Folds <paramref name="text"/> into <paramref name="key"/>; returns its length (cut at the buffer's end).</summary>
    public int Fold(ReadOnlySpan<char> text, Span<char> key)
    {
        int length = 0;
        bool pendingSpace = false;
        foreach (char c in text)
        {
            string folded = c < TableSize ? _fold[c] : Plain(c);
            if (folded.Length == 1 && folded[0] == Drop) continue;
            if (folded.Length == 1 && folded[0] == Space)
            {
                pendingSpace = length > 0;
                continue;
            }
            if (pendingSpace)
            {
                if (length >= key.Length) break;
                key[length++] = Space;
                pendingSpace = false;
            }
            foreach (char f in folded)
            {
                if (length >= key.Length) return length;
                key[length++] = f;
            }
        }
        return length;
    }

    /// <summary>The folded text as a string, for building the index.</summary>
    public string Fold(ReadOnlySpan<char> text)
    {
        Span<char> buffer = stackalloc char[MaxLength * 2];
        int length = Fold(text, buffer);
        return new string(buffer[..length]);
    }

    /// <summary>Folds with the plain rules alone, for the table's own entries.</summary>
    private static int FoldPlain(string text, Span<char> key)
    {
        int length = 0;
        foreach (char c in text)
        {
            string folded = Plain(c);
            if (folded == Dropped) continue;
            if (folded == Spaced && (length == 0 || key[length - 1] == Space)) continue;
            foreach (char f in folded)
                if (length < key.Length) key[length++] = f;
        }
        return length > 0 && key[length - 1] == Space ? length - 1 : length;
    }

    /// <summary>
    /// A character no letters table names: an ASCII letter or digit in lower case, an apostrophe or a mark
    /// dropped, a letter of another script in lower case (rare enough to need no table), anything else a space.
    /// </summary>
    private static string Plain(char c)
    {
        if (c is '\'' or '`' or '’' or '‘' or 'ʼ' or 'ʻ' or '′') return Dropped;
        if (char.IsAsciiLetterOrDigit(c)) return char.ToLowerInvariant(c).ToString();
        if (c < 0x80) return Spaced;
        if (char.GetUnicodeCategory(c) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            return Dropped;
        if (char.IsLetterOrDigit(c) && !char.IsSurrogate(c)) return char.ToLowerInvariant(c).ToString();
        return Spaced;
    }
}
