using System.Text;
using CsCheck;

namespace Orbeline.Tests.Fuzzing;

/// <summary>
/// Inputs made the way a hand edit, a broken disk or a hostile peer makes them: a well-formed sample with
/// a few bytes flipped, inserted, deleted, repeated or cut, and with pieces known to upset readers
/// (broken UTF-8, escaped halves of surrogate pairs, numbers beyond the float range, markup) spliced in.
/// Everything is drawn from the generator, so a failing case is replayed from its seed.
/// </summary>
public static class Mutations
{
    /// <summary>Pieces spliced into the samples, common to every reader.</summary>
    public static readonly string[] CommonTokens =
    [
        "\\ud800", "\\udc00", "\\u0000", "\\\"", "\"", "\\", "{", "}", "[", "]", ",", ":", "\n", "\r\n", "\0",
        "1e39", "-1e39", "1e308", "-0", "NaN", "Infinity", "99999999999", "-2147483649", "0x10", "true", "null",
        "<", ">", "&amp;", "&bogus;", "<!DOCTYPE r [<!ENTITY e \"x\">]>", "<?xml version=\"1.0x\"?>", "]]>", "<![CDATA[",
        "|", ";", "#", "é", "°", "\u2028", "\u202E", "🛰",
    ];

    /// <summary>Bytes that are not UTF-8 on their own.</summary>
    private static readonly byte[][] BrokenUtf8 = [[0xE9], [0xC0, 0x80], [0xED, 0xA0, 0x80], [0xFF, 0xFE], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80], [0x80]];

    private readonly record struct Mutation(int Kind, double At, int Length, byte Value, int Token);

    private static readonly Gen<Mutation> OneMutation =
        Gen.Select(Gen.Int[0, 7], Gen.Double[0, 1], Gen.Int[1, 24], Gen.Byte, Gen.Int[0, 1 << 16],
            (kind, at, length, value, token) => new Mutation(kind, at, length, value, token));

    /// <summary>Mutated copies of the samples, with the reader's own pieces added to the common ones.</summary>
    public static Gen<byte[]> Of(IReadOnlyList<byte[]> samples, params string[] moreTokens)
    {
        byte[][] tokens = [.. CommonTokens.Concat(moreTokens).Select(Encoding.UTF8.GetBytes), .. BrokenUtf8];
        return Gen.Select(Gen.Int[0, samples.Count - 1], OneMutation.Array[0, 10],
            (sample, mutations) => Apply(samples[sample], mutations, tokens));
    }

    /// <summary>The same over texts, read back as a .NET string the way a UTF-8 reader decodes them.</summary>
    public static Gen<string> Text(IReadOnlyList<string> samples, params string[] moreTokens) =>
        Of(samples.Select(Encoding.UTF8.GetBytes).ToArray(), moreTokens).Select(bytes => Encoding.UTF8.GetString(bytes));

    private static byte[] Apply(byte[] sample, Mutation[] mutations, byte[][] tokens)
    {
        var bytes = new List<byte>(sample);
        foreach (var m in mutations)
        {
            int at = (int)(m.At * bytes.Count);
            int length = Math.Min(m.Length, bytes.Count - at);
            byte[] token = tokens[m.Token % tokens.Length];
            switch (m.Kind)
            {
                case 0 when at < bytes.Count: bytes[at] = m.Value; break;
                case 1: bytes.Insert(at, m.Value); break;
                case 2: bytes.RemoveRange(at, length); break;
                case 3: bytes.InsertRange(at, bytes.GetRange(at, length)); break;
                case 4:
                case 5: bytes.InsertRange(at, token); break;
                case 6: bytes.RemoveRange(at, length); bytes.InsertRange(at, token); break;
                case 7: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }
}

/// <summary>
/// How many cases a fuzz test runs and from which seed. The suite runs a few hundred per reader; a long run
/// is asked for with ORBELINE_FUZZ_CASES (100000, say), ORBELINE_FUZZ_THREADS and, to replay a failure,
/// the seed CsCheck printed in ORBELINE_FUZZ_SEED.
/// </summary>
public static class FuzzRun
{
    public const long SuiteCases = 400;

    public static long Cases => long.TryParse(Environment.GetEnvironmentVariable("ORBELINE_FUZZ_CASES"), out long n) && n > 0 ? n : SuiteCases;

    public static int Threads => int.TryParse(Environment.GetEnvironmentVariable("ORBELINE_FUZZ_THREADS"), out int n) && n > 0 ? n : 1;

    public static string? Seed => Environment.GetEnvironmentVariable("ORBELINE_FUZZ_SEED") is { Length: > 0 } s ? s : null;

    /// <summary>Runs the check over the cases; CsCheck shrinks a failing case and names its seed.</summary>
    public static void Check<T>(Gen<T> inputs, Action<T> check, Action<string>? report = null) =>
        inputs.Sample(check, writeLine: report, seed: Seed, iter: Cases, threads: Threads);
}
