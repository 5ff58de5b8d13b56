/*
 * Tests how the deployment settings are put together and printed, and how the home and cache
 * folders are chosen. DeploymentSettingsLoader.Load layers the defaults, settings.json,
 * environment variables and flags, each overriding the one before; unusable input is logged and
 * skipped rather than thrown. The tests give it a temporary folder and a lookup function instead
 * of the real environment, so nothing on the machine affects the result. Several read the shared
 * static log, so they reset it first and must not run beside tests that write to it.
 */
using Orbeline.Engine;
using Orbeline.Platform.Settings;

namespace Orbeline.Tests.Settings;

// Reads the shared log, so it runs apart from the app's tests.
public sealed class DeploymentSettingsTests
{
    /// <summary>
    /// Stands in for the process environment and hides System.Environment in this class. A name
    /// that is not listed yields the default tuple, whose value is null, which is how an unset
    /// variable reads.
    /// </summary>
    private static Func<string, string?> Environment(params (string name, string value)[] variables) =>
        name => variables.FirstOrDefault(v => v.name == name).value;

    [Fact]
    public void The_file_is_overridden_by_the_environment_which_is_overridden_by_flags()
    {
        using var home = new TempFolder();
        File.WriteAllText(home.File("settings.json"), """
            { "probeUrl": "https://file.example/", "mapsKeyEn": "file-key", "location": "gpsd", "gpsd": "10.0.0.1:2947" }
            """);
        // Each key shows a different depth: probeUrl is taken from the environment, mapsKeyEn only
        // exists in the file, and location goes from gpsd (file) to simulated (environment) and
        // back to gpsd (flag).
        var settings = DeploymentSettingsLoader.Load(home.Path,
            Environment(("ORBELINE_PROBE_URL", "https://env.example/"), ("ORBELINE_LOCATION", "simulated"), ("ORBELINE_GPSD", "")),
            new Dictionary<string, string> { ["location"] = "gpsd" });

        Assert.Equal("https://env.example/", settings.ProbeUrl);
        Assert.Equal("file-key", settings.MapsKeyEn);
        Assert.Equal("gpsd", settings.Location);
        Assert.Equal("10.0.0.1:2947", settings.Gpsd); // an empty variable counts as unset
        // Set in none of the layers, so this and the identifier below come from the defaults.
        Assert.Equal(DeploymentSettings.DefaultVersionServer, settings.VersionServer);
        Assert.Equal("com.Mervanto.Orbeline", settings.AppIdentifier);
    }

    [Fact]
    public void Every_setting_has_its_environment_variable()
    {
        using var home = new TempFolder();
        // Every variable carries a value naming its own JSON key, so a variable wired to the wrong
        // property shows up by name.
        var variables = DeploymentSettingsLoader.Entries.Select(e => (e.EnvironmentVariable, "from " + e.JsonKey)).ToArray();
        var settings = DeploymentSettingsLoader.Load(home.Path, Environment(variables));
        // The order must match DeploymentSettingsLoader.Entries, because the two sequences are
        // compared item by item. A new setting needs a line here at the same position.
        string[] values =
        [
            settings.StaticMapEndpoint, settings.MapsKeyFr, settings.MapsKeyEn, settings.MapsKeyEs, settings.MapsKeyAlIt,
            settings.ProbeUrl, settings.VersionServer, settings.SupportEmail, settings.StoreUrl, settings.AppIdentifier,
            settings.Location, settings.Gpsd, settings.GeoClueBus, settings.Device, settings.IioRoot, settings.FusionGain,
            settings.Camera, settings.MapSource, settings.TileUrl, settings.GeocoderUrl,
        ];
        Assert.Equal(DeploymentSettingsLoader.Entries.Select(e => "from " + e.JsonKey), values);
        // Guards against two entries sharing a JSON key, which the comparison above would not
        // notice; the number has to grow with each new setting.
        Assert.Equal(20, values.Distinct().Count());
    }

    /// <summary>
    /// The first text is cut off and does not parse; the other two are valid JSON but not an
    /// object, so they must be refused by kind.
    /// </summary>
    [Theory]
    [InlineData("{ \"mapsKeyFr\": \"AIza-secret\", ")]
    [InlineData("[\"AIza-secret\"]")]
    [InlineData("\"AIza-secret\"")]
    public void A_broken_file_is_logged_without_its_content_and_the_defaults_are_used(string content)
    {
        using var home = new TempFolder();
        // Starts a new log run, so the lines checked below come from this test, and keeps the
        // expected error off the console.
        Log.BeginRun().EchoToStandardError = false;
        File.WriteAllText(home.File("settings.json"), content);
        var settings = DeploymentSettingsLoader.Load(home.Path, Environment());
        // Compares the settings by value, so one field differing from its default is enough to
        // fail.
        Assert.Equal(DeploymentSettings.Defaults, settings);
        Assert.True(Log.Contains("OrbelineLog Settings: " + home.File("settings.json")));
        // A file that fails to parse may still hold a key, so the message may name the path but
        // not quote the text.
        Assert.DoesNotContain(Log.Lines(), l => l.Contains("AIza", StringComparison.Ordinal));
    }

    [Fact]
    public void A_settings_file_that_is_a_pipe_or_a_device_is_not_opened_and_the_defaults_are_used()
    {
        using var home = new TempFolder();
        Log.BeginRun().EchoToStandardError = false;
        string path = home.File("settings.json");
        SpecialFiles.MakePipe(path);
        // Opening a pipe that has no writer blocks, so the load runs under a time limit and a
        // regression fails instead of hanging the test run.
        Assert.Equal(DeploymentSettings.Defaults, SpecialFiles.Within(() => DeploymentSettingsLoader.Load(home.Path, Environment()), "a pipe"));
        Assert.True(Log.Contains("OrbelineLog Settings: " + path + " is a named pipe, not a regular file, using the defaults"));

        File.Delete(path);
        // The path now leads through a link to a device that never reaches its end; reading it
        // whole would not finish. The check therefore has to look at the link's target.
        File.CreateSymbolicLink(path, "/dev/zero");
        Assert.Equal(DeploymentSettings.Defaults, SpecialFiles.Within(() => DeploymentSettingsLoader.Load(home.Path, Environment()), "/dev/zero"));
        // The file is the deployer's: it is left where it is.
        Assert.NotNull(new FileInfo(path).LinkTarget);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_ignored_and_the_others_are_kept()
    {
        using var home = new TempFolder();
        Log.BeginRun().EchoToStandardError = false;
        // gpsd is a number where text is expected, and colour is not a known setting; neither may
        // cost the valid camera value.
        File.WriteAllText(home.File("settings.json"), """{ "gpsd": 2947, "camera": "webcam", "colour": "blue" }""");
        var settings = DeploymentSettingsLoader.Load(home.Path, Environment());
        Assert.Equal(DeploymentSettings.DefaultGpsd, settings.Gpsd);
        Assert.Equal("webcam", settings.Camera);
        // The log has to name the setting, so that the deployer can find the one that was ignored.
        Assert.True(Log.Contains("\"gpsd\""));
    }

    [Fact]
    public void Text_that_cannot_be_read_is_skipped_and_the_other_settings_kept()
    {
        using var home = new TempFolder();
        Log.EchoToStandardError = false;
        Log.Clear();
        // Escaped halves of surrogate pairs, in a value and in a name: no text can hold them.
        File.WriteAllText(home.File("settings.json"), """{ "probeUrl": "https://a\ud800/", "\udc00x": "y", "gpsd": "10.0.0.1:2947" }""");

        var settings = DeploymentSettingsLoader.Load(home.Path, Environment());

        Assert.Equal(DeploymentSettings.DefaultProbeUrl, settings.ProbeUrl);
        Assert.Equal("10.0.0.1:2947", settings.Gpsd);
        Assert.True(Log.Contains("\"probeUrl\" in " + home.File("settings.json") + " is not valid text"));
        // Entries are counted from one: probeUrl is the first and the unreadable name the second.
        // It is reported by position because the name itself cannot be written out.
        Assert.True(Log.Contains("the name of entry 2 in " + home.File("settings.json") + " is not valid text"));
    }

    [Fact]
    public void The_text_form_is_one_line_whatever_the_settings_hold()
    {
        // A newline in a value could start what looks like a separate log line, so it has to come
        // out as the two characters \n.
        var settings = DeploymentSettings.Defaults with { ProbeUrl = "https://a/\nOrbelineLog forged", StoreUrl = "https://b/\u0000" };
        string text = settings.ToString();
        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain('\0', text);
        Assert.Contains("probeUrl = https://a/\\nOrbelineLog forged", text);
    }

    [Fact]
    public void The_text_form_never_shows_a_key()
    {
        // All five secrets begin with "key-", so a single search covers them. The map keys are
        // reduced to "(set)" or "(not set)", and the tile URL keeps its address but loses
        // everything after the question mark, where its key sits.
        var settings = DeploymentSettings.Defaults with
        {
            MapsKeyFr = "key-fr-1", MapsKeyEn = "key-en-2", MapsKeyEs = "key-es-3", MapsKeyAlIt = "key-alit-4",
            TileUrl = "https://tiles.example/{z}/{x}/{y}.png?apikey=key-tiles-5",
        };
        string text = settings.ToString();
        Assert.DoesNotContain("key-", text);
        Assert.Contains("mapsKeyFr = (set)", text);
        Assert.Contains("tileUrl = https://tiles.example/{z}/{x}/{y}.png?…", text);
        Assert.Contains(DeploymentSettings.DefaultProbeUrl, text);
        Assert.Contains("mapsKeyEn = (not set)", DeploymentSettings.Defaults.ToString());
    }

    /// <summary>
    /// The flag wins, then ORBELINE_HOME, both used as they are. Next comes XDG_CONFIG_HOME with
    /// /orbeline added, but only if it is absolute: "relative/xdg" is passed over for
    /// /users/me/.config/orbeline. An empty variable counts as unset.
    /// </summary>
    [Theory]
    [InlineData("/flag/home", "/env/home", "/xdg", "/users/me", "/flag/home")]
    [InlineData(null, "/env/home", "/xdg", "/users/me", "/env/home")]
    [InlineData(null, null, "/xdg", "/users/me", "/xdg/orbeline")]
    [InlineData(null, null, "relative/xdg", "/users/me", "/users/me/.config/orbeline")]
    [InlineData(null, "", null, "/users/me", "/users/me/.config/orbeline")]
    public void The_home_folder_comes_from_the_flag_the_variable_or_the_config_folder(
        string? flag, string? orbelineHome, string? xdg, string userHome, string expected)
    {
        // Null values are let through on purpose: the lookup then returns null, just as for a
        // variable that is not set.
        var environment = Environment(("ORBELINE_HOME", orbelineHome!), ("XDG_CONFIG_HOME", xdg!), ("HOME", userHome));
        Assert.Equal(expected, OrbelineHome.Resolve(flag, environment));
    }

    /// <summary>
    /// Same rule as for the configuration folder: a relative or missing variable falls back to
    /// .cache under the user's home.
    /// </summary>
    [Theory]
    [InlineData("/xdg-cache", "/users/me", "/xdg-cache/orbeline")]
    [InlineData("relative/cache", "/users/me", "/users/me/.cache/orbeline")]
    [InlineData(null, "/users/me", "/users/me/.cache/orbeline")]
    public void The_cache_folder_follows_the_XDG_cache_variable(string? xdg, string userHome, string expected)
    {
        Assert.Equal(expected, CacheFolder.Resolve(Environment(("XDG_CACHE_HOME", xdg!), ("HOME", userHome))));
    }

    [Fact]
    public void A_missing_home_folder_is_created()
    {
        using var parent = new TempFolder();
        // Neither "a" nor "b" exists yet, so the parent folder has to be created as well.
        string home = Path.Combine(parent.Path, "a", "b");
        Assert.Equal(home, OrbelineHome.Prepare(home, Environment()));
        Assert.True(Directory.Exists(home));
    }
}
