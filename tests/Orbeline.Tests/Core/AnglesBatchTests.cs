/*
 * Tests the CSV mode of the angles command, where sites and satellites come in as rows and each
 * row goes out with its figures or the reason it could not be read. Most tests feed text through
 * AnglesCommandTests.Run, with "-" as the file so that the input string is read, and take the
 * output apart with SplitCsv. Two go below the command: one measures the allocations of
 * AnglesBatch over generated rows, the other drives LineReader with very short reads. The two
 * TextReader classes further down supply the input for these.
 */
using System.Globalization;
using Orbeline.Desktop.Commands;
using Orbeline.Platform.Files;
using Orbeline.Platform.Magnetics;

namespace Orbeline.Tests.Core;

public class AnglesBatchTests
{
    /// <summary>
    /// The clock is fixed, so the magnetic figures do not change with the day the tests are run.
    /// </summary>
    private static readonly Func<double, double, double?> Declination = DeclinationHook.Create(() => new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Runs the batch and parts its output into header, rows and errors. The header is split at
    /// plain commas, as its names hold no quotes, while the rows go through SplitCsv. With no
    /// output at all, the header is a single empty name and there are no rows.
    /// </summary>
    private static (int Code, string[] Header, string[][] Rows, string Err) Batch(string csv, params string[] options)
    {
        var (code, output, error) = AnglesCommandTests.Run(["angles", "--csv", "-", .. options], Declination, csv);
        string[] lines = output.TrimEnd('\n').Split('\n');
        return (code, lines[0].Split(','), lines[1..].Select(SplitCsv).ToArray(), error);
    }

    [Fact]
    public void Every_row_gives_what_the_single_command_gives()
    {
        // With semicolons between the fields, a decimal comma needs no quotes. The rows mix
        // commas, points, blanks, quotes and both cases of the side letter, and the empty third
        // line gives no row but still counts, so the line numbers go 2, 4, 5 and on.
        string csv =
            "Latitude;Longitude;Satellite\r\n" +
            "48,85;2,35;19,2E\r\n" +
            "\r\n" +
            "48.85;2.35;5w\r\n" +
            "\"-33,92\"; 18,42 ;\"19.2\"\r\n" +
            "45;170;170W\r\n" +
            "48,85;2,35;100W\r\n" + // below the horizon
            "0;10;10E";             // the last line without its end

        var (code, header, rows, error) = Batch(csv, "--motor", "--offset", "17,5");

        Assert.Equal(0, code);
        Assert.Empty(error);
        Assert.Equal(["line", "latitude", "longitude", "satellite"], header[..4]);
        Assert.Equal(["above-horizon", "error"], header[^2..]);
        Assert.Equal([2, 4, 5, 6, 7, 8], rows.Select(r => int.Parse(r[0], CultureInfo.InvariantCulture)));
        foreach (string[] row in rows)
        {
            // The site and satellite are taken from the row's own echo, so this also proves that
            // the echoed fields can be given to the single command as they stand.
            var (single, output, _) = AnglesCommandTests.Run(["angles", row[1], row[2], row[3], "--motor", "--offset", "17,5"], Declination);
            Assert.Equal(0, single);
            var lines = output.TrimEnd('\n').Split('\n');
            // Takes the first word of each line as the name and the second as the figure. The side
            // after the motor angle is dropped here and checked on its own below.
            var values = lines.Where(l => !l.StartsWith("the satellite")).ToDictionary(l => l.Split(' ')[0], l => l.Split(' ')[1]);
            // Six columns are not figures: line, latitude, longitude and satellite in front,
            // above-horizon and error at the end.
            Assert.Equal(header.Length - 6, values.Count);
            for (int column = 4; column < header.Length - 2; column++)
                Assert.Equal(values[header[column]], header[column] == "motor-angle" ? row[column].TrimStart('-') : row[column]);
            Assert.Equal(row[header.Length - 3].StartsWith('-'), lines.Any(l => l.EndsWith(" west")));
            Assert.Equal(lines[^1] == AnglesReport.BelowHorizonLine ? "no" : "yes", row[^2]);
            Assert.Equal("", row[^1]);
        }
        Assert.Equal("no", rows[4][^2]);
    }

    /// <summary>
    /// The second case has commas both between and inside its fields, which makes six fields of
    /// three; the reason names the missing quotes rather than just the count.
    /// </summary>
    [Theory]
    [InlineData("48.85,2.35", "3 fields are wanted (latitude, longitude, satellite), not 2")]
    [InlineData("48,85,2,35,19,2E", "a decimal comma needs quotes")]
    [InlineData("91,2.35,19.2E", "the latitude \"91\" is not degrees from -90 to 90")]
    [InlineData("48.85,west,19.2E", "the longitude \"west\"")]
    [InlineData("48.85,2.35,", "the satellite is missing")]
    [InlineData("48.85,2.35,\"19.2E", "a quote is not closed")]
    public void A_bad_row_says_why_at_its_line_and_the_others_are_written(string bad, string reason)
    {
        var (code, _, rows, error) = Batch($"lat,lon,sat\n48.85,2.35,19.2E\n{bad}\n38.72,-9.14,30W\n");

        Assert.Equal(AnglesCommand.SomeRowsBad, code);
        Assert.Equal(["2", "3", "4"], rows.Select(r => r[0]));
        Assert.Equal("", rows[0][^1]);
        Assert.Contains(reason, rows[1][^1]);
        // A bad row leaves its figures and its above-horizon cell empty, so it keeps the same
        // number of columns and its reason stays in the last one.
        Assert.All(rows[1][4..^1], cell => Assert.Equal("", cell));
        Assert.Equal(["211.35", "40.17", "23.95"], rows[2][4..7]);
        Assert.Contains("1 of 3 rows could not be read (the first at line 3)", error);
    }

    /// <summary>
    /// A field that starts like a formula is echoed in quotes behind an apostrophe, but a plain
    /// signed number is left alone: -33.92 stays, -2+3 does not. NULs are taken out before that is
    /// decided, so a NUL followed by =1 is still guarded. In C# the escape \0 takes no further
    /// digits, so "4\08.85" is 4, NUL, 8.85.
    /// </summary>
    [Theory]
    [InlineData("=1+2", "\"'=1+2\"")]
    [InlineData("@SUM(A1:A9)", "\"'@SUM(A1:A9)\"")]
    [InlineData("+cmd|' /C calc'!A0", "\"'+cmd|' /C calc'!A0\"")]
    [InlineData("-2+3", "\"'-2+3\"")]
    [InlineData("\"\t=1\"", "\"'\t=1\"")]
    [InlineData("-33.92", "-33.92")]
    [InlineData("\"-33,92\"", "\"-33,92\"")]
    [InlineData("+48.85", "+48.85")]
    [InlineData("4\08.85", "48.85")]
    [InlineData("\0=1", "\"'=1\"")]
    public void An_echoed_field_never_carries_a_nul_and_is_never_run_as_a_formula(string latitude, string echoed)
    {
        var (_, output, _) = AnglesCommandTests.Run(["angles", "--csv", "-"], Declination, "lat,lon,sat\n" + latitude + ",2.35,19.2E\n");

        string row = output.Split('\n')[1];
        Assert.StartsWith("2," + echoed + ",2.35,19.2E,", row);
        Assert.DoesNotContain('\0', output);
    }

    [Fact]
    public void A_magnetic_model_out_of_its_dates_is_noted_in_the_error_column_of_every_row_it_touches()
    {
        var (code, output, error) = AnglesCommandTests.Run(["angles", "--csv", "-"], Declination,
            "48.85,2.35,19.2E\n91,2,19E\n48.85,2.35,100E\n", () => "the model, out of its dates");
        string[][] rows = output.TrimEnd('\n').Split('\n')[1..].Select(SplitCsv).ToArray();

        Assert.Equal(AnglesCommand.SomeRowsBad, code); // for the bad row alone
        Assert.Contains("1 of 3 rows", error);
        // The warning does not cost a row its figures: the first and third still have their
        // magnetic-free azimuths.
        Assert.Equal(["158.09", "84.22"], new[] { rows[0][4], rows[2][4] });
        Assert.Equal("the model, out of its dates", rows[0][^1]);
        Assert.Contains("the latitude \"91\"", rows[1][^1]);
        Assert.Equal("the model, out of its dates", rows[2][^1]);
    }

    /// <summary>
    /// Neither input has an empty line, so its rows stand at the same line numbers in the output as
    /// in the input, and the two outputs can be compared whole. The second case names places, which
    /// the first run turns into coordinates.
    /// </summary>
    [Theory]
    [InlineData("latitude,longitude,satellite\n48.85,2.35,19.2E\n-33.92,18.42,19.2\n", "--motor")]
    [InlineData("place,satellite\nLisbon,30W\nParis,19.2E\n")]
    public void The_commands_own_output_read_again_gives_the_same_figures(string csv, params string[] options)
    {
        var (_, output, _) = AnglesCommandTests.Run(["angles", "--csv", "-", .. options], Declination, csv);

        var (code, again, error) = AnglesCommandTests.Run(["angles", "--csv", "-", .. options], Declination, output);

        Assert.True(code == 0, error);
        // Its header names the columns after "line": they are read by their names, the figures as before.
        Assert.Equal(output, again);
    }

    [Fact]
    public void A_bad_first_row_is_not_taken_for_a_header()
    {
        // The input has no header and its first latitude is malformed. Taken for a header it would
        // vanish without a word; it has to come back as bad row 1.
        var (_, _, rows, _) = Batch("4x.85,2.35,19.2E\n48.85,2.35,19.2E\n");

        Assert.Equal(["1", "2"], rows.Select(r => r[0]));
        Assert.Contains("the latitude \"4x.85\"", rows[0][^1]);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_a_bad_argument()
    {
        // The folder has a fresh random name and is not created, so opening the file fails.
        var (code, output, error) = AnglesCommandTests.Run(["angles", "--csv", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "rows.csv")]);

        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("angles: cannot read ", error);
    }

    [Fact]
    public void Rows_stream_through_without_allocating_as_they_go()
    {
        var batch = new AnglesBatch(new AnglesChoices(10f, Motor: true), Declination);
        batch.Run(new GeneratedRows(1000), TextWriter.Null); // the first rows warm up the code and the model

        // The reader and its buffer are made before the first measurement, so they do not count.
        // The counter covers the current thread alone.
        var rows = new GeneratedRows(200_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        batch.Run(rows, TextWriter.Null);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The counts run on from one Run to the next: 1000 warm-up rows and 200000 measured ones.
        Assert.Equal(201_000, batch.Rows);
        Assert.Equal(0, batch.BadRows);
        // The header and the line reader's buffer, nothing per row.
        Assert.True(allocated < 512 * 1024, $"{allocated} bytes allocated for 200000 rows");
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_skipped_whole_wherever_the_reads_cut_it()
    {
        // Reads of three characters cut both the long lines and the line ends at awkward places. A
        // line that is too long still takes its number, an empty one is reported as empty, and the
        // last needs no line end.
        var reader = new LineReader(new Trickle("abc\nthis-line-is-too-long\r\nxyz\r\n\nlast-one-too-long-here"), maxLineLength: 8);
        var lines = new List<(int, string?)>();
        while (reader.TryRead(out ReadOnlySpan<char> line, out bool tooLong)) lines.Add((reader.LineNumber, tooLong ? null : line.ToString()));

        Assert.Equal([(1, "abc"), (2, null), (3, "xyz"), (4, ""), (5, null)], lines);
    }

    /// <summary>Hands out its text a few characters per read, as a pipe may.</summary>
    private sealed class Trickle(string text) : TextReader
    {
        private int _at;

        public override int Read(char[] buffer, int index, int count)
        {
            // Gives at most three characters, fewer near the end, and then 0, which a TextReader's
            // caller takes as the end of the text.
            int n = Math.Min(Math.Min(count, 3), text.Length - _at);
            text.CopyTo(_at, buffer, index, n);
            _at += n;
            return n;
        }
    }

    /// <summary>Rows of changing sites and satellites made as they are read, so that no file holds them.</summary>
    private sealed class GeneratedRows(int count) : TextReader
    {
        private int _row;
        private readonly char[] _line = new char[64];
        /// <summary>
        /// The part of _line from _at up to _length is still to be handed out. Both start at 0, so
        /// the first read builds the first row.
        /// </summary>
        private int _at, _length;

        public override int Read(char[] buffer, int index, int length) => Read(buffer.AsSpan(index, length));

        public override int Read(Span<char> buffer)
        {
            int written = 0;
            // Fills the buffer across row borders and keeps the rest of a cut row for the next
            // call. Once count rows are out it returns what it has, and 0 from then on.
            while (written < buffer.Length)
            {
                if (_at == _length)
                {
                    if (_row == count) break;
                    _length = Line(_row++);
                    _at = 0;
                }
                int n = Math.Min(buffer.Length - written, _length - _at);
                _line.AsSpan(_at, n).CopyTo(buffer[written..]);
                _at += n;
                written += n;
            }
            return written;
        }

        /// <summary>
        /// Writes one row into the shared buffer and returns its length. Latitudes run from -59.75
        /// to 59.25, longitudes from -178.5 to 178.5 and satellites from 0 to 89, all within range.
        /// Row 0 is "-59.75;-178.5;0E", row 1 "-58.75;-171.5;1w".
        /// </summary>
        private int Line(int row)
        {
            var span = _line.AsSpan();
            int n = 0;
            Append(ref n, span, -60 + row % 120 + 0.25);
            span[n++] = ';';
            Append(ref n, span, -179 + row * 7 % 358 + 0.5);
            span[n++] = ';';
            Append(ref n, span, row % 90);
            span[n++] = row % 2 == 0 ? 'E' : 'w';
            span[n++] = '\n';
            return n;
        }

        private static void Append(ref int n, Span<char> span, double value)
        {
            // Formats straight into the buffer, with no string in between to spoil the
            // measurement. The longest rows take fewer than 20 of the 64 characters, so the number
            // has room.
            value.TryFormat(span[n..], out int written, "0.##", CultureInfo.InvariantCulture);
            n += written;
        }
    }

    /// <summary>One CSV row's cells, quotes undone.</summary>
    private static string[] SplitCsv(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                // Inside quotes, two quotes stand for one and the second is skipped; a single one
                // closes the quoted part. So "a""b",c gives a"b and c.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { cells.Add(cell.ToString()); cell.Clear(); }
            else cell.Append(c);
        }
        // The last cell has no comma after it and is added here, so a row ending in a comma gets
        // its empty last cell.
        cells.Add(cell.ToString());
        return [.. cells];
    }
}
