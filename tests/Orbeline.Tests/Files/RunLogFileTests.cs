/*
 * Checks that RunLogFile.Start names a log after the start time and the number passed in, clears
 * out older logs but no other files, and returns null with a problem when the folder cannot be
 * made.
 */
using Orbeline.Platform.Files;

namespace Orbeline.Tests.Files;

public sealed class RunLogFileTests
{
    [Fact]
    public void Each_run_writes_every_line_to_a_file_of_its_own_and_the_last_ten_are_kept()
    {
        using var state = new TempFolder();
        var start = new DateTime(2027, 1, 3, 10, 0, 0);
        // Something else of the program's in the same folder is left alone.
        File.WriteAllText(state.File("window.json"), "{}");
        for (int run = 0; run < 12; run++)
        {
            // Disposed at the end of each pass, so the file is closed before the next run starts.
            using var log = RunLogFile.Start(state.Path, start.AddMinutes(run), 4242, out string? problem)!;
            Assert.Null(problem);
            log.Write("line of run " + run);
            log.Write("second line");
        }

        string[] kept = Directory.GetFiles(state.Path, "run-*.log").Order().ToArray();
        Assert.Equal(10, kept.Length);
        // Runs start from 10:00 to 10:11; with ten kept, the oldest left is that of 10:02. The
        // names sort by time.
        Assert.EndsWith("run-20270103-100200-000-4242.log", kept[0]);
        Assert.Equal(["line of run 11", "second line"], File.ReadAllLines(kept[^1]));
        Assert.True(File.Exists(state.File("window.json")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_said_and_no_file_is_kept()
    {
        using var state = new TempFolder();
        File.WriteAllText(state.File("taken"), "a file where the folder would be");

        Assert.Null(RunLogFile.Start(state.File("taken"), DateTime.Now, 1, out string? problem));
        Assert.NotNull(problem);
    }
}
