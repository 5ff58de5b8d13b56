using Raylib_cs;
using Orbeline.Platform.Device;
using RColor = Raylib_cs.Color;

namespace Orbeline.Desktop.Simulator;

/// <summary>
/// The simulator panel's surroundings: a building or a tree to place at a bearing with an angular height and
/// width (at the phone's bearing with one press), the obstacles standing, each with its remove button, and
/// whether they hide the chosen satellite, which the person holding the phone would judge on the picture.
/// </summary>
public sealed class SurroundingsSection
{
    private static readonly RColor Hidden = new(240, 150, 110, 255);
    private static readonly RColor Clear = new(130, 210, 150, 255);

    private readonly VirtualDevice _device;
    private readonly Func<(float azimuth, float elevation)?> _chosenSatellite;
    private ObstacleKind _kind = ObstacleKind.Building;
    private float _bearing = 180f, _height = 20f, _width = 10f;

    /// <param name="chosenSatellite">Where the chosen satellite stands from the site; null without a choice or a site.</param>
    public SurroundingsSection(VirtualDevice device, Func<(float azimuth, float elevation)?>? chosenSatellite = null)
    {
        _device = device;
        _chosenSatellite = chosenSatellite ?? (() => null);
    }

    public void Rows(PanelUi ui)
    {
        var around = _device.Surroundings;
        bool coarse = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        var row = ui.Row();
        if (ui.Button(PanelUi.Cell(row, 0f, 0.3f), _kind == ObstacleKind.Building ? "Building" : "Tree"))
        {
            _kind = _kind == ObstacleKind.Building ? ObstacleKind.Tree : ObstacleKind.Building;
            _width = Obstacle.DefaultWidth(_kind, _height);
        }
        ui.Text.Clear().Add(_bearing, "0").Add("\u00b0");
        int step = ui.Stepper(PanelUi.Cell(row, 0.3f, 0.78f), "at", 0.14f);
        if (step != 0) _bearing = Wrap360(_bearing + step * (coarse ? 10f : 1f));
        if (ui.Button(PanelUi.Cell(row, 0.78f, 1f), "Phone")) _bearing = MathF.Round(_device.Pose.Bearing);

        row = ui.Row();
        ui.Text.Clear().Add(_height, "0.#").Add("\u00b0");
        step = ui.Stepper(PanelUi.Cell(row, 0f, 0.5f), "High", 0.3f);
        if (step != 0) _height = Math.Clamp(_height + step * (coarse ? 5f : 1f), Obstacle.MinHeight, Obstacle.MaxHeight);
        ui.Text.Clear().Add(_width, "0.#").Add("\u00b0");
        step = ui.Stepper(PanelUi.Cell(row, 0.5f, 1f), "Wide", 0.3f);
        if (step != 0) _width = Math.Clamp(_width + step * (coarse ? 5f : 1f), Obstacle.MinWidth, Obstacle.MaxWidth);

        row = ui.Row();
        if (ui.Button(PanelUi.Cell(row, 0f, 0.4f), "Add", around.Obstacles.Count < Surroundings.MaxObstacles))
            around.Add(new Obstacle(_kind, _bearing, _height, _width));
        if (ui.Button(PanelUi.Cell(row, 0.4f, 0.7f), "Clear", around.Obstacles.Count > 0)) around.Clear();
        if (ui.Button(PanelUi.Cell(row, 0.7f, 1f), "Defaults")) around.RestoreDefaults();

        var obstacles = around.Obstacles;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            row = ui.Row(0.85f);
            ui.Text.Clear().Add(i + 1).Add("  ").Add(o.Kind == ObstacleKind.Building ? "building " : "tree ")
                .Add(o.Bearing, "0.#").Add("\u00b0 up to ").Add(o.Height, "0.#").Add("\u00b0, ").Add(o.Width, "0.#").Add("\u00b0 wide");
            ui.Label(PanelUi.Cell(row, 0f, 0.78f), PanelUi.TextColor, scale: 0.9f);
            // The list changes under the loop: the rest is laid out in the next frame.
            if (ui.Button(PanelUi.Cell(row, 0.78f, 1f), "Remove") && around.RemoveAt(i)) break;
        }

        row = ui.Row(0.85f);
        if (_chosenSatellite() is not var (azimuth, elevation))
        {
            ui.Label(row, "Line of sight: choose a satellite and a site", PanelUi.Dim, scale: 0.9f);
            return;
        }
        ui.Text.Clear().Add("Line of sight ").Add(azimuth, "0.0").Add("\u00b0, ").Add(elevation, "0.0").Add("\u00b0: ");
        int hiding = around.FirstHiding(azimuth, elevation);
        if (!(elevation > 0f)) ui.Text.Add("below the horizon");
        else if (hiding >= 0) ui.Text.Add("hidden by ").Add(hiding + 1);
        else ui.Text.Add("clear");
        ui.Label(row, elevation > 0f && hiding < 0 ? Clear : Hidden, scale: 0.9f);
    }

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }
}
