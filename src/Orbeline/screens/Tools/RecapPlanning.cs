using System.Collections;
using System.Globalization;
using Orbeline.Catalogue;
using Orbeline.Chart;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Map;
using Orbeline.Platform.Device;
using Orbeline.Platform.Magnetics;
using Orbeline.Platform.Pictures;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// What the recap hands the installer to take along: the sky chart of the site, with the obstacles that
/// stand around the phone, shown over the recap; and the installation sheet, written as a PNG into the
/// pictures folder, its path then shown. Both are painted on a worker, so the frame never waits for them.
/// </summary>
public sealed class RecapPlanning : Behaviour
{
    public const int ChartWidth = 1000;
    public const int MapSide = 640;

    public GameObject? m_SkyChartPage;
    public Image? m_SkyChartImage;
    public Text? m_SheetStatus;

    private Routine? _painting;
    private bool _saving;

    /// <summary>Where sheets go; the XDG pictures folder by default (tests point it elsewhere).</summary>
    public Func<string> picturesFolder = () => PicturesFolder.Resolve(Environment.GetEnvironmentVariable);

    public override void OnEnable() => SetStatus("");

    public override void OnDisable() => CloseSkyChart();

    /// <summary>The sky chart button: the chart over the recap, painted at the size it is shown.</summary>
    public void ShowSkyChart()
    {
        if (!TryScene(out var scene, out _)) return;
        m_SkyChartPage?.SetActive(true);
        var text = TryService<IPictureText>();
        var work = Task.Run(() => DrawingPainter.Paint(SkyChart.Draw(scene, ChartWidth), text, "sky chart"));
        TryService<IBackgroundWork>()?.Add(new WaitForTask(work));
        StopCoroutine(_painting);
        _painting = StartCoroutine(ShowWhenPainted(work));
    }

    public void CloseSkyChart()
    {
        StopCoroutine(_painting);
        _painting = null;
        if (m_SkyChartImage?.sprite is { } shown)
        {
            m_SkyChartImage.sprite = null;
            // The chart is this page's own: it goes when the page closes, its GPU copy with it.
            shown.Release();
        }
        if (m_SkyChartPage != null && m_SkyChartPage.activeSelf) m_SkyChartPage.SetActive(false);
    }

    private IEnumerator ShowWhenPainted(Task<Texture2D> work)
    {
        yield return new WaitForTask(work);
        if (work.IsCompletedSuccessfully && m_SkyChartImage != null && m_SkyChartPage is { activeSelf: true })
        {
            m_SkyChartImage.sprite = work.Result;
            m_SkyChartImage.color = Color.white;
        }
        else if (work.IsCompletedSuccessfully) work.Result.Release();
        else if (work.Exception is { } failed) Log.Error("RecapPlanning: the sky chart could not be painted: " + failed.InnerException?.Message);
        _painting = null;
    }

    /// <summary>The sheet button: the installation sheet painted and written on a worker; the recap then shows where.</summary>
    public void ExportSheet()
    {
        if (_saving) return;
        var text = TryService<IPictureText>();
        string folder = picturesFolder();
        if (text == null)
        {
            Log.Error("RecapPlanning: no picture writer: the installation sheet cannot be written");
            SetStatus(Sentence(StringKeys.FicheNonEnregistree, folder));
            return;
        }
        if (SheetInputsNow() is not { } inputs) return;
        var work = Task.Run(() =>
        {
            string path = PicturesFolder.FreePath(folder, inputs.FileName);
            var sheet = DrawingPainter.Paint(DrawSheet(inputs), text, "installation sheet");
            string? problem = text.SavePng(sheet, path);
            // Nothing reads either picture after the worker.
            sheet.Release();
            inputs.Map.Release();
            return (path, problem);
        });
        TryService<IBackgroundWork>()?.Add(new WaitForTask(work));
        _saving = true;
        SetStatus("…");
        StartCoroutine(SayWhenSaved(work, folder));
    }

    /// <summary>
    /// What a sheet is drawn from, read on the frame thread: the chart's scene, a copy of the map's picture, the
    /// dish's settings and the words of the current language. Null without a chosen satellite or a site.
    /// </summary>
    public SheetInputs? SheetInputsNow()
    {
        if (!TryScene(out var scene, out var satellite)) return null;
        var prefs = Service<IPreferenceStore>();
        string? offset = DishOffset.ScaleText(scene.Elevation, DishOffset.Read(prefs));
        string? motor = DishKind.IsMotorised(prefs) ? DishKind.MotorLine(scene.Latitude, scene.Longitude, scene.Satellite) : null;
        var map = MapPicture(scene, out bool fromTiles);
        return new SheetInputs(scene, satellite, map, fromTiles, offset, motor, Captions.Read(),
            PicturesFolder.SheetName(scene.Latitude, scene.Longitude, prefs.GetString(PreferenceKeys.SatName), scene.Satellite));
    }

    /// <summary>The sheet of <paramref name="inputs"/>, with the magnetic figures of the day: the work a worker does.</summary>
    public static Drawing DrawSheet(SheetInputs inputs) =>
        InstallationSheet.Draw(Facts(inputs.Scene, inputs.Satellite, inputs.Map, inputs.MapFromTiles, inputs.Offset, inputs.Motor, inputs.Captions));

    /// <summary>Says where the sheet went, or in which folder it could not go (the reason, the system's English, is logged).</summary>
    private IEnumerator SayWhenSaved(Task<(string path, string? problem)> work, string folder)
    {
        yield return new WaitForTask(work);
        _saving = false;
        if (!work.IsCompletedSuccessfully)
        {
            string reason = work.Exception?.InnerException?.Message ?? "?";
            Log.Error("RecapPlanning: the installation sheet could not be written: " + reason);
            SetStatus(Sentence(StringKeys.FicheNonEnregistree, folder));
            yield break;
        }
        var (path, problem) = work.Result;
        if (problem != null)
        {
            Log.Error("RecapPlanning: the installation sheet " + LogText.Outside(path, 4096) + " could not be written: " + problem);
            SetStatus(Sentence(StringKeys.FicheNonEnregistree, folder));
            yield break;
        }
        Log.Debug("Installation sheet written: " + LogText.Outside(path, 4096));
        SetStatus(Sentence(StringKeys.FicheEnregistree, path));
    }

    /// <summary>What a sheet is drawn from (see <see cref="SheetInputsNow"/>).</summary>
    public sealed record SheetInputs(SkyChartScene Scene, string Satellite, Texture2D Map, bool MapFromTiles, string? Offset, string? Motor,
        Captions Captions, string FileName);

    /// <summary>The recap's words for the chart and the sheet, read once on the frame thread.</summary>
    public sealed record Captions(string Title, string Site, string Satellite, string Azimuth, string Elevation, string Skew,
        string MagneticAzimuth, string Declination, string Notes, string PlaceNames)
    {
        public static Captions Read() => new(ParametreScript.getString(StringKeys.FicheInstallation), ParametreScript.getString(StringKeys.Site),
            ParametreScript.getString(StringKeys.Satellite), ParametreScript.getString(StringKeys.Azimut),
            ParametreScript.getString(StringKeys.Elevation), ParametreScript.getString(StringKeys.Polarisation),
            ParametreScript.getString(StringKeys.AzimutMagnetique), ParametreScript.getString(StringKeys.DeclinaisonMagnetique),
            ParametreScript.getString(StringKeys.NotesFiche), ParametreScript.getString(StringKeys.SourceNomsDeLieux));
    }

    private static SheetFacts Facts(SkyChartScene scene, string satellite, Texture2D map, bool mapFromTiles, string? offset, string? motor,
        Captions captions)
    {
        float azimuth = scene.Azimuth, elevation = scene.Elevation;
        float skew = SatCalcul.getSkew(scene.Latitude, scene.Longitude, scene.Satellite);
        var magnetic = new List<(string, string)>();
        if (DeclinationHook.Create()(scene.Latitude, scene.Longitude) is double declination)
        {
            magnetic.Add((captions.MagneticAzimuth, AngleText.TwoDecimals(MagneticBearing.From(azimuth, declination)) + "°"));
            magnetic.Add((captions.Declination, AngleText.TwoDecimals(declination) + "°"));
        }
        string[] notes = [.. new[] { offset, motor }.Where(n => n != null).Select(n => n!)];
        return new SheetFacts(captions.Title, DateTime.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), captions.Site, SiteText(scene),
            captions.Satellite, satellite,
            [(captions.Azimuth, AngleText.Degrees(azimuth)), (captions.Elevation, AngleText.Degrees(elevation)), (captions.Skew, AngleText.Degrees(skew))],
            [.. magnetic], notes, map, mapFromTiles ? TileSource.Attribution : null,
            scene, captions.Notes, captions.PlaceNames + " · Orbeline");
    }

    /// <summary>"48.8500° N, 2.3500° E".</summary>
    public static string SiteText(SkyChartScene scene) => string.Create(CultureInfo.InvariantCulture,
        $"{Math.Abs(scene.Latitude):0.0000}° {(scene.Latitude < 0 ? 'S' : 'N')}, {Math.Abs(scene.Longitude):0.0000}° {(scene.Longitude < 0 ? 'W' : 'E')}");

    /// <summary>A copy of the map's picture when it shows this site (and whether it was cut from tiles), else a plain grid around it.</summary>
    private static Texture2D MapPicture(SkyChartScene scene, out bool fromTiles)
    {
        fromTiles = false;
        var shown = GoogleMap.mapTexture;
        var centre = GoogleMap.mapTextureCentre;
        bool here = shown != null && Math.Abs(centre.x - scene.Latitude) < 1e-3 && Math.Abs(centre.y - scene.Longitude) < 1e-3;
        if (!here || shown!.pixels.Length < shown.width * shown.height * 4)
        {
            return GridPicture.Draw(MapSide, MapSide / 6.0);
        }
        fromTiles = GoogleMap.mapTextureFacts.Tiles != null;
        var copy = new Texture2D(shown.width, shown.height, "sheet map");
        shown.pixels.CopyTo(copy.pixels);
        return copy;
    }

    /// <summary>The chart of the site and the chosen satellite, with what stands around the phone; false without a choice or a site.</summary>
    private bool TryScene(out SkyChartScene scene, out string satellite)
    {
        scene = null!;
        satellite = "";
        var prefs = Service<IPreferenceStore>();
        if (!prefs.HasKey(PreferenceKeys.SatName) || !ParametreScript.TryGetTarget(prefs, out var site, out double longitude)) return false;
        satellite = prefs.GetString(PreferenceKeys.SatName) + " " + NumberText.Format(prefs.GetFloat(PreferenceKeys.SatLongitude)) + "°"
            + prefs.GetString(PreferenceKeys.SatEW);
        Obstacle[] around = TryService<IDeviceSimulator>()?.Surroundings.Obstacles.ToArray() ?? [];
        string[] cardinals = ParametreScript.language == "Fr"
            ? CardinalPoints.French
            : ParametreScript.getString(StringKeys.PointsCardinaux).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (cardinals.Length != 4) cardinals = CardinalPoints.French;
        var probe = new SkyChartScene(site.latitude, site.longitude, longitude, satellite, around, SkyChartTexts.English(""));
        string title = ParametreScript.getString(StringKeys.CielDepuis).Replace("{0}", SiteText(probe), StringComparison.Ordinal)
            .Replace("{1}", satellite, StringComparison.Ordinal);
        scene = probe with
        {
            Texts = new SkyChartTexts(title, ParametreScript.getString(StringKeys.VueDegagee), ParametreScript.getString(StringKeys.VueMasquee),
                ParametreScript.getString(StringKeys.VueSousHorizon), ParametreScript.getString(StringKeys.LegendeCiel), cardinals),
        };
        return true;
    }

    private static string Sentence(string key, string value) => ParametreScript.getString(key).Replace("{0}", value, StringComparison.Ordinal);

    private void SetStatus(string text)
    {
        if (m_SheetStatus == null) return;
        m_SheetStatus.text = text;
        m_SheetStatus.gameObject.SetActive(text.Length > 0);
    }
}
