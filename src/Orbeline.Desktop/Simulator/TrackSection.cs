using Raylib_cs;
using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Location.Tracks;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The simulator panel's track section: a recorded track (an NMEA log or a GPX file dropped on the window,
/// or given with --track) played as the simulated location, looping, with pause, stop and a speed. A
/// dropped file is read off the frame thread; the section takes the result at the start of a frame.
/// </summary>
public sealed class TrackSection
{
    /// <summary>The speeds the stepper goes through, in times the recorded pace.</summary>
    public static readonly double[] Speeds = [1, 2, 5, 10, 20, 50, 100, 200, 500];

    private static readonly RColor Problem = new(240, 120, 110, 255);

    private readonly VirtualDevice _device;
    private Task<(RecordedTrack? track, string? problem)>? _loading;
    private string _loadingName = "";
    private string? _problem;

    public TrackSection(VirtualDevice device) => _device = device;

    /// <summary>Takes a file dropped on the window and the end of a read; called once a frame before the panel's rows.</summary>
    public void Poll()
    {
        if (Raylib.IsFileDropped())
        {
            string[] files = Raylib.GetDroppedFiles();
            if (files.Length > 0 && _loading == null) StartLoading(files[0]);
        }
        if (_loading is { IsCompleted: true } done)
        {
            _loading = null;
            var (track, problem) = done.Result;
            _problem = problem;
            if (track != null) Play(track);
        }
    }

    public void Rows(PanelUi ui)
    {
        var simulated = _device.SimulatedLocation;
        if (simulated == null)
        {
            ui.Text.Clear().Add("The ").Add(_device.Location.Provider.Name).Add(" provider plays no track");
            ui.Label(ui.Row(0.8f), PanelUi.Dim, scale: 0.8f);
            return;
        }
        if (_loading != null)
        {
            ui.Text.Clear().Add("Reading ").Add(_loadingName).Add("\u2026");
            ui.Label(ui.Row(), PanelUi.TextColor);
            return;
        }
        if (simulated.Track is not { } player)
        {
            ui.Label(ui.Row(0.8f), "Drop an NMEA log or a GPX file on the window to play it", PanelUi.Dim, scale: 0.8f);
            if (_problem != null) ui.Label(ui.Row(0.8f), _problem, Problem, scale: 0.8f);
            return;
        }

        var track = player.Track;
        ui.Text.Clear().Add(track.Name).Add("  \u00b7  ").Add(track.Count).Add(" points");
        ui.Label(ui.Row(0.85f), PanelUi.Dim, scale: 0.9f);

        var row = ui.Row();
        ui.Text.Clear();
        Clock(ui.Text, player.Position);
        ui.Text.Add(" / ");
        Clock(ui.Text, track.Duration);
        if (player.Laps > 0) ui.Text.Add("  lap ").Add(player.Laps + 1);
        ui.Label(PanelUi.Cell(row, 0f, 0.5f), PanelUi.TextColor);
        if (ui.Button(PanelUi.Cell(row, 0.5f, 0.75f), player.Paused ? "Play" : "Pause")) player.Paused = !player.Paused;
        if (ui.Button(PanelUi.Cell(row, 0.75f, 1f), "Stop"))
        {
            simulated.StopTrack();
            _problem = null;
        }

        row = ui.Row();
        ui.Text.Clear().Add("\u00d7").Add((float)player.Speed, "0.##");
        int step = ui.Stepper(PanelUi.Cell(row, 0f, 0.6f), "Speed", 0.42f);
        if (step != 0) player.Speed = NextSpeed(player.Speed, step);
        if (ui.Button(PanelUi.Cell(row, 0.6f, 1f), "Restart")) player.Restart();
    }

    /// <summary>The next listed speed above (<paramref name="step"/> &gt; 0) or below <paramref name="speed"/>; the speed itself past the list's ends.</summary>
    public static double NextSpeed(double speed, int step)
    {
        // A speed given on the command line may lie between two listed ones: a step goes to the nearer one that way.
        if (step > 0)
        {
            foreach (double listed in Speeds)
                if (listed > speed * (1 + 1e-9)) return listed;
            return speed;
        }
        for (int i = Speeds.Length - 1; i >= 0; i--)
            if (Speeds[i] < speed * (1 - 1e-9)) return Speeds[i];
        return speed;
    }

    private void StartLoading(string path)
    {
        _loadingName = Path.GetFileName(path);
        _problem = null;
        Log.Debug("Track: reading " + LogText.Outside(path, 4096));
        // The run's log flows into the task, so that what the reader says is kept with the rest.
        _loading = Task.Run(() =>
        {
            var track = RecordedTrack.Load(path, out string? problem);
            return (track, problem);
        });
    }

    private void Play(RecordedTrack track)
    {
        _device.SimulatedLocation?.PlayTrack(track);
        _device.SetSite(track[0].Latitude, track[0].Longitude);
    }

    /// <summary>Seconds as m:ss, or h:mm:ss from an hour on.</summary>
    private static void Clock(PanelText text, double seconds)
    {
        int total = (int)Math.Min(int.MaxValue, Math.Max(0, seconds));
        int hours = total / 3600, minutes = total / 60 % 60, secs = total % 60;
        if (hours > 0) text.Add(hours).Add(":").Add(minutes, "00");
        else text.Add(minutes);
        text.Add(":").Add(secs, "00");
    }
}
