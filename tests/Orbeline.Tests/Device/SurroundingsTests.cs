/*
 * Checks the obstacles around the virtual device: which directions they hide, how text commands
 * change the list and how the dump shows it. An obstacle has a bearing, a height and a width in
 * degrees, and its outline depends on its kind. Commands go through DeviceCommands to the device's
 * Surroundings, whose version grows with changes so that a reader can tell the list is no longer
 * the one it saw.
 */
using System.Text;
using System.Text.Json;
using Orbeline.Platform.Device;
using static Orbeline.Tests.Device.DeviceTestKit;

namespace Orbeline.Tests.Device;

public sealed class SurroundingsTests
{
    /// <summary>
    /// Spans bearings 150 to 160, half the width on either side of 155, up to 24 degrees high.
    /// </summary>
    private static readonly Obstacle Block = new(ObstacleKind.Building, 155f, 24f, 10f);
    /// <summary>
    /// Spans 345 to 365, that is past north to 5, so the difference in bearing has to be taken
    /// round the circle.
    /// </summary>
    private static readonly Obstacle AcrossNorth = new(ObstacleKind.Building, 355f, 10f, 20f);
    // A tree 20° high and 10° wide: its crown, 5° in radius, centred at 15°; its trunk 0.9° either side.
    private static readonly Obstacle Tree = new(ObstacleKind.Tree, 100f, 20f, 10f);

    /// <summary>
    /// The crown is a disc: (104, 16) lies 4 across and 1 up from its centre, about 4.1 away and
    /// inside the radius of 5, while (105.5, 15) is 5.5 away. At (102, 4) the direction is below
    /// the crown and 2 from the axis, more than the trunk's 0.9.
    /// </summary>
    public static TheoryData<Obstacle, float, float, bool> Directions => new()
    {
        { Block, 155f, 10f, true },
        { Block, 160f, 24f, true },       // its corner
        { Block, 160.5f, 10f, false },
        { Block, 155f, 24.5f, false },    // just over its roof
        { Block, 155f, -1f, false },      // under the horizon the ground hides it, not the building
        { AcrossNorth, 4f, 5f, true },    // across 0°
        { AcrossNorth, 6f, 5f, false },
        { Tree, 100f, 19.9f, true },      // the top of the crown
        { Tree, 104f, 16f, true },
        { Tree, 100f, 20.5f, false },
        { Tree, 105.5f, 15f, false },     // beside the crown
        { Tree, 100.5f, 4f, true },       // the trunk
        { Tree, 102f, 4f, false },        // beside the trunk, under the crown
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void An_obstacle_hides_the_directions_inside_its_outline(Obstacle obstacle, float bearing, float elevation, bool hidden) =>
        Assert.Equal(hidden, obstacle.Hides(bearing, elevation));

    /// <summary>
    /// A width left out becomes half the height, so 12 gives 6 and 20 gives 10, and a bearing of
    /// -10 is stored as 350. The messages are compared word for word, so a new limit, a new wording
    /// or another number of default obstacles must be carried over here.
    /// </summary>
    public static TheoryData<string, string?, string?> Commands => new()
    {
        // a line -> what went wrong (null: it held), the obstacle it added, as the dump says it
        { "obstacle add building 158 40 8", null, "building at 158° up to 40°, 8° wide" },
        { "obstacle add tree -10 12", null, "tree at 350° up to 12°, 6° wide" },
        { "obstacle add building 10 20", null, "building at 10° up to 20°, 10° wide" },
        { "obstacle add house 10 20", "usage: obstacle add building|tree BEARING HEIGHT_DEG [WIDTH_DEG] | obstacle remove N | obstacle clear | obstacle defaults", null },
        { "obstacle add building north 20", "obstacle add: not a number in \"north 20\"", null },
        { "obstacle add building 10 85", "obstacle add: the height 85 is outside 0.5..80", null },
        { "obstacle add tree 10 20 0", "obstacle add: the width 0 is outside 0.5..120", null },
        { "obstacle remove 99", "obstacle remove: there is no obstacle 99 (there are 10)", null },
        { "obstacle", "usage: obstacle add building|tree BEARING HEIGHT_DEG [WIDTH_DEG] | obstacle remove N | obstacle clear | obstacle defaults", null },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Obstacle_lines_add_to_the_surroundings_or_say_what_is_wrong(string line, string? problem, string? added)
    {
        VirtualDevice d = MakeDevice();
        // A copy taken before the command runs, so that a change to the list cannot alter what it
        // is compared with.
        var before = d.Surroundings.Obstacles.ToArray();

        Assert.Equal(problem, new DeviceCommands(d).Apply(line));

        var after = d.Surroundings.Obstacles;
        // A refused line must leave the list as it was; an accepted one must put the new obstacle
        // at the end, after the old ones in their order.
        if (added == null) Assert.Equal(before, after);
        else Assert.Equal([.. before.Select(o => o.ToString()), added], after.Select(o => o.ToString()));
    }

    [Fact]
    public void Obstacles_are_removed_by_number_cleared_and_put_back_and_each_change_moves_the_version_on()
    {
        VirtualDevice d = MakeDevice();
        var commands = new DeviceCommands(d);
        var around = d.Surroundings;
        int version = around.Version;

        Assert.Null(commands.Apply("obstacle remove 1"));
        // The command counts from 1, so removing obstacle 1 drops the first entry, index 0.
        Assert.Equal(Surroundings.Defaults[1..], around.Obstacles);
        Assert.Null(commands.Apply("obstacle clear"));
        Assert.Empty(around.Obstacles);
        // -1 is the answer when nothing hides the direction.
        Assert.Equal(-1, around.FirstHiding(155f, 10f));
        // Two changes have been made, the removal and the clearing, so the version must have grown
        // by at least 2.
        Assert.True(around.Version > version + 1);

        Assert.Null(commands.Apply("obstacle defaults"));
        Assert.Equal(Surroundings.Defaults, around.Obstacles);
        // The direction that was open after the clearing is hidden again once the defaults are
        // back.
        Assert.Equal(1, around.FirstHiding(155f, 10f));
    }

    [Fact]
    public void The_dump_lists_the_obstacles_and_the_vibrations()
    {
        VirtualDevice d = MakeDevice();
        new DeviceCommands(d).Apply("obstacle clear");
        // A second DeviceCommands sees the cleared list, because the obstacles belong to the
        // device and not to the command reader.
        new DeviceCommands(d).Apply("obstacle add tree 200 15 4");
        d.Vibrate();

        var stream = new MemoryStream();
        // Disposing the writer flushes it, which has to happen before the stream is read.
        using (var json = new Utf8JsonWriter(stream)) DeviceDump.Write(json, d);
        using var dump = JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray()));

        Assert.Equal(1, dump.RootElement.GetProperty("vibrations").GetInt32());
        var tree = Assert.Single(dump.RootElement.GetProperty("obstacles").EnumerateArray().ToArray());
        Assert.Equal("tree", tree.GetProperty("kind").GetString());
        // The width of 4 was given, so it is kept in place of the 7.5 that half the height would
        // make.
        Assert.Equal([200f, 15f, 4f], new[] { "bearing", "height", "width" }.Select(p => tree.GetProperty(p).GetSingle()));
    }
}
