using System.Diagnostics;
using System.Globalization;
using Orbeline.Platform.Preferences;

namespace Orbeline.Desktop.Commands;

/// <summary>
/// The hidden <c>pref-stress FILE [SECONDS]</c>: writes preferences in a loop until it is killed or the
/// seconds have passed (the crash-safety test of the preference file uses it).
/// </summary>
public static class PrefStressCommand
{
    /// <summary>A stress run stops by itself after this long, so that a forgotten one never runs on.</summary>
    public const double DefaultStressSeconds = 60;

    public static int Run(string file, double seconds, TextWriter stdout)
    {
        using var store = new FilePreferenceStore(file);
        var clock = Stopwatch.StartNew();
        int round = store.GetInt(PrefStressKeys.Counter);
        // Finish the round a killed run left half written, so the keys never lag by more than one round.
        if (round > 0) PrefStressKeys.WriteRound(store, round);
        bool announced = false;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            round++;
            PrefStressKeys.WriteRound(store, round);
            if (!announced)
            {
                stdout.WriteLine("writing");
                stdout.Flush();
                announced = true;
            }
            // About one round a frame of a fast window: the writer has a write under way most of the time,
            // which is when a kill must find the file whole.
            Thread.Sleep(1);
        }
        return 0;
    }
}

/// <summary>
/// What one round of the preference stress writes, one key after the other, and the check that a store
/// left by a kill holds the keys of one complete write: every key of a round lands only after the previous
/// key of the same round.
/// </summary>
public static class PrefStressKeys
{
    public const string Counter = "stress.counter";
    public const string Text = "stress.text";
    public const string Number = "stress.float";
    public const string Transient = "stress.transient";

    public static void WriteRound(IPreferenceStore store, int round)
    {
        store.SetInt(Counter, round);
        // A long text makes each write span several disk blocks.
        store.SetString(Text, round.ToString(CultureInfo.InvariantCulture) + ":" + new string((char)('a' + round % 26), 4000));
        store.SetFloat(Number, round * 0.5f);
        if (round % 2 == 0) store.SetInt(Transient, round);
        else store.DeleteKey(Transient);
    }

    /// <summary>Null when the store is consistent, otherwise what is wrong; the round it holds.</summary>
    public static string? Check(IPreferenceStore store, out int round)
    {
        round = store.GetInt(Counter, -1);
        if (round < 0) return store.HasKey(Text) ? "text without counter" : null;

        string text = store.GetString(Text);
        int colon = text.IndexOf(':');
        if (colon < 0 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int textRound))
            return store.HasKey(Text) ? "unreadable text \"" + text[..Math.Min(text.Length, 20)] + "\"" : (round == 1 ? null : "text missing");
        if (text.Length != colon + 1 + 4000 || text[^1] != (char)('a' + textRound % 26)) return "text of round " + textRound + " is damaged";
        if (textRound != round && textRound != round - 1) return "text of round " + textRound + " with counter " + round;

        if (!store.HasKey(Number)) return textRound <= 1 ? null : "float missing";
        float number = store.GetFloat(Number, -1f);
        int numberRound = (int)(number * 2f);
        if (numberRound != textRound && numberRound != textRound - 1) return "float of round " + numberRound + " with text of round " + textRound;
        return null;
    }
}
