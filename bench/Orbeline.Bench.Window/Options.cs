using System.Globalization;

namespace Orbeline.Bench.Window;

/// <summary>The benchmark's flags.</summary>
public sealed record Options
{
    /// <summary>Frames measured per figure (still, in motion, floor), at 60 a second.</summary>
    public int frames { get; init; } = 180;

    /// <summary>Times each scene is measured; the median is printed.</summary>
    public int rounds { get; init; } = 3;

    /// <summary>Start-ups of each program, after one not counted.</summary>
    public int runs { get; init; } = 10;

    /// <summary>Only the scenes with these labels (all when empty).</summary>
    public IReadOnlyList<string> only { get; init; } = [];

    /// <summary>The app's window with multisampling, as <c>--msaa</c> opens it.</summary>
    public bool msaa { get; init; }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            if (flag == "--msaa")
            {
                o = o with { msaa = true };
                continue;
            }
            string value = i + 1 < args.Length ? args[++i] : throw new FormatException(flag + " needs a value");
            o = flag switch
            {
                "--frames" => o with { frames = Positive(flag, value) },
                "--rounds" => o with { rounds = Positive(flag, value) },
                "--runs" => o with { runs = Positive(flag, value) },
                "--only" => o with { only = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) },
                _ => throw new FormatException("unknown flag " + flag),
            };
        }
        return o;
    }

    private static int Positive(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException(flag + " wants a positive whole number");
}
