namespace Orbeline.Gazetteer;

public sealed partial class Gazetteer
{
    /// <summary>Where a word of a place's key starts: every key is found by the start of any of its words.</summary>
    private readonly record struct WordStart(int Place, short Offset);

    // Places whose name itself starts with the query come before those where a later word does.
    private const int LaterWord = 1 << 30;

    /// <summary>
    /// The places whose name, or one of its words, starts with <paramref name="query"/> (folded as
    /// <see cref="PlaceKey"/> folds), written into <paramref name="found"/> as indexes: first those whose
    /// name starts so, then the others, each the larger places first. Returns how many were written; 0 for a
    /// query of fewer than <see cref="MinQueryLength"/> letters. Allocates nothing.
    /// </summary>
    public int Search(ReadOnlySpan<char> query, Span<int> found)
    {
        Span<char> key = stackalloc char[PlaceKey.MaxLength];
        int length = Keys.Fold(query, key);
        if (length < MinQueryLength || found.IsEmpty) return 0;
        ReadOnlySpan<char> prefix = key[..length];

        // The ranks kept so far, smallest first; a place's rank is its index, plus LaterWord where a later word matched.
        Span<int> ranks = stackalloc int[found.Length];
        int count = 0;
        for (int i = LowerBound(prefix); i < _words.Length && WordAt(i).StartsWith(prefix, StringComparison.Ordinal); i++)
        {
            var word = _words[i];
            int rank = word.Place | (word.Offset == 0 ? 0 : LaterWord);
            count = Keep(ranks, count, rank, word.Place);
        }
        for (int i = 0; i < count; i++) found[i] = ranks[i] & (LaterWord - 1);
        return count;
    }

    /// <summary>
    /// The places called exactly <paramref name="name"/> (folded), optionally followed by a comma and a
    /// country, as its code or its name in any of the app's languages ("Paris, US", "Paris, France"); the
    /// largest first into <paramref name="found"/>. Returns how many there are, which may be more than were written.
    /// </summary>
    public int FindNamed(string name, Span<int> found)
    {
        int comma = name.LastIndexOf(',');
        if (comma > 0)
        {
            short country = FindCountry(name.AsSpan(comma + 1));
            if (country >= 0) return Named(name.AsSpan(0, comma), country, found);
        }
        return Named(name, -1, found);
    }

    private int Named(ReadOnlySpan<char> name, short country, Span<int> found)
    {
        Span<char> key = stackalloc char[PlaceKey.MaxLength];
        int length = Keys.Fold(name, key);
        if (length == 0) return 0;
        ReadOnlySpan<char> wanted = key[..length];
        int count = 0, written = 0;
        for (int i = LowerBound(wanted); i < _words.Length && WordAt(i).StartsWith(wanted, StringComparison.Ordinal); i++)
        {
            var word = _words[i];
            if (word.Offset != 0 || _keys[word.Place].Length != length) continue;
            if (country >= 0 && _country[word.Place] != country) continue;
            count++;
            if (written < found.Length) found[written++] = word.Place;
        }
        // Equal keys lie in the order of the places, the largest first: nothing to sort.
        return count;
    }

    /// <summary>
    /// A country by its two-letter code or its name in one of the app's languages, or the start of one such
    /// name when no other country's starts so ("États-Unis" for "États-Unis d'Amérique"); −1 when none.
    /// </summary>
    private short FindCountry(ReadOnlySpan<char> text)
    {
        text = text.Trim();
        string key = Keys.Fold(text);
        if (key.Length == 0) return -1;
        short started = -1;
        bool several = false;
        for (short i = 0; i < _countryCodes.Length; i++)
        {
            if (text.Length == 2 && text.Equals(_countryCodes[i], StringComparison.OrdinalIgnoreCase)) return i;
            foreach (string countryName in _countryNames[i])
            {
                string folded = Keys.Fold(countryName);
                if (folded == key) return i;
                if (key.Length < MinQueryLength || !folded.StartsWith(key, StringComparison.Ordinal)) continue;
                several |= started >= 0 && started != i;
                started = i;
            }
        }
        return several ? (short)-1 : started;
    }

    /// <summary>Inserts a rank into the kept ones (smallest first), once per place, dropping the largest when full.</summary>
    private static int Keep(Span<int> ranks, int count, int rank, int place)
    {
        for (int i = 0; i < count; i++)
        {
            if ((ranks[i] & (LaterWord - 1)) != place) continue;
            if (ranks[i] <= rank) return count;
            count = Remove(ranks, count, i);
            break;
        }
        if (count == ranks.Length && rank >= ranks[count - 1]) return count;
        int at = count == ranks.Length ? count - 1 : count++;
        while (at > 0 && ranks[at - 1] > rank)
        {
            ranks[at] = ranks[at - 1];
            at--;
        }
        ranks[at] = rank;
        return count;
    }

    private static int Remove(Span<int> ranks, int count, int index)
    {
        ranks[(index + 1)..count].CopyTo(ranks[index..]);
        return count - 1;
    }

    private ReadOnlySpan<char> WordAt(int i) => _keys[_words[i].Place].AsSpan(_words[i].Offset);

    /// <summary>The first word start not ordered before <paramref name="prefix"/>.</summary>
    private int LowerBound(ReadOnlySpan<char> prefix)
    {
        int low = 0, high = _words.Length;
        while (low < high)
        {
            int mid = (low + high) >>> 1;
            if (WordAt(mid).CompareTo(prefix, StringComparison.Ordinal) < 0) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>Every word start of every key, ordered by the text from there on, then by place (the larger first).</summary>
    private static WordStart[] IndexWords(string[] keys)
    {
        var words = new List<WordStart>(keys.Length * 3 / 2);
        for (int place = 0; place < keys.Length; place++)
        {
            string key = keys[place];
            words.Add(new WordStart(place, 0));
            for (int i = 1; i < key.Length && i <= short.MaxValue; i++)
                if (key[i - 1] == ' ') words.Add(new WordStart(place, (short)i));
        }
        var sorted = words.ToArray();
        Array.Sort(sorted, (a, b) =>
        {
            int order = keys[a.Place].AsSpan(a.Offset).CompareTo(keys[b.Place].AsSpan(b.Offset), StringComparison.Ordinal);
            return order != 0 ? order : a.Place.CompareTo(b.Place);
        });
        return sorted;
    }
}
