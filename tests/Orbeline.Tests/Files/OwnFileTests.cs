/*
 * Checks which paths OwnFile.Read accepts, using one folder that holds a plain file, one too
 * large, a pipe, a subfolder and links to several kinds of target. The local function Read turns
 * an outcome into a pair, the status with either the text or the problem, so that one line
 * compares a whole case. The pipe, the links and /dev/zero tie the test to a Unix-like system.
 */
using Orbeline.Platform.Files;

namespace Orbeline.Tests.Files;

public sealed class OwnFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Only_a_regular_file_of_the_folder_within_the_bound_is_read()
    {
        File.WriteAllText(_folder.File("plain"), "hello");
        // One byte over the bound of 100 passed below, so the smallest size to be refused.
        File.WriteAllText(_folder.File("big"), new string('x', 101));
        SpecialFiles.MakePipe(_folder.File("pipe"));
        Directory.CreateDirectory(_folder.File("folder"));
        File.CreateSymbolicLink(_folder.File("to-plain"), "plain");
        File.CreateSymbolicLink(_folder.File("to-zero"), "/dev/zero");
        File.CreateSymbolicLink(_folder.File("to-pipe"), "pipe");
        File.CreateSymbolicLink(_folder.File("to-nothing"), "gone");
        // A link to itself: following it never arrives at a file.
        File.CreateSymbolicLink(_folder.File("loop"), "loop");
        using var outside = new TempFolder();
        File.WriteAllText(outside.File("elsewhere"), "not ours");
        File.CreateSymbolicLink(_folder.File("to-elsewhere"), outside.File("elsewhere"));

        (OwnFileStatus, string?) Read(string name)
        {
            // Opening a pipe without a writer waits for one, and /dev/zero has no end, so
            // OwnFile.Read has to judge what a path leads to before it reads.
            var read = SpecialFiles.Within(() => OwnFile.Read(_folder.File(name), maxBytes: 100), name);
            if (read.Status == OwnFileStatus.Read) return (read.Status, System.Text.Encoding.UTF8.GetString(read.Bytes!));
            return (read.Status, read.Problem);
        }

        Assert.Equal((OwnFileStatus.Read, "hello"), Read("plain"));
        Assert.Equal((OwnFileStatus.Read, "hello"), Read("to-plain"));
        Assert.Equal((OwnFileStatus.Missing, null), Read("absent"));
        Assert.Equal((OwnFileStatus.Missing, null), Read("to-nothing"));
        Assert.Equal((OwnFileStatus.Refused, "larger (101 bytes) than such a file can be (100 bytes)"), Read("big"));
        Assert.Equal((OwnFileStatus.Refused, "a named pipe, not a regular file"), Read("pipe"));
        Assert.Equal((OwnFileStatus.Refused, "a folder, not a regular file"), Read("folder"));
        Assert.Equal((OwnFileStatus.Refused, "a link to /dev/zero, outside its folder"), Read("to-zero"));
        Assert.Equal((OwnFileStatus.Refused, "a link to a named pipe, not to a regular file"), Read("to-pipe"));
        Assert.Equal((OwnFileStatus.Refused, "a link to " + outside.File("elsewhere") + ", outside its folder"), Read("to-elsewhere"));
        Assert.Equal(OwnFileStatus.Refused, Read("loop").Item1);
    }
}
