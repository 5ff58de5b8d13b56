using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Map;

/// <summary>
/// The scale bar shown with the grid: a bar as long as a round distance on the map at its present zoom,
/// and that distance written over it. It is worked out again only when the zoom or the site changes.
/// </summary>
public sealed class MapScaleBar : Behaviour
{
    /// <summary>The longest the bar may be, in reference pixels; the round distances keep it above 40 % of this.</summary>
    public const float MaxBarLength = 300f;

    public GoogleMap? map;
    public RectTransform? bar;
    public Text? label;

    private float _shownScale = float.NaN;
    private double _shownLatitude = double.NaN;

    public override void Update()
    {
        if (map?.planeRenderer is not { } plane || map.mapCamera is not { } camera || bar == null || label == null) return;
        float scale = map.transform.localScale.x;
        double latitude = ParametreScript.centerLocation?.latitude ?? 0;
        if (scale == _shownScale && latitude == _shownLatitude) return;
        _shownScale = scale;
        _shownLatitude = latitude;

        double metres = MetresPerReferencePixel(map, plane, camera, latitude);
        if (!(metres > 0) || double.IsInfinity(metres)) return;
        double distance = MapScale.RoundDown(MaxBarLength * metres);
        float length = (float)(distance / metres);
        bar.offsetMax = new Vector2(bar.offsetMin.x + length, bar.offsetMax.y);
        label.text = MapScale.Text(distance);
    }

    /// <summary>
    /// The ground distance one reference pixel of the screen spans over the map: the picture's width in
    /// metres over the plane's width on the screen.
    /// </summary>
    public static double MetresPerReferencePixel(GoogleMap map, QuadRenderer plane, Camera camera, double latitude)
    {
        double pictureMetres = map.size * WebMercator.MetresPerPixel(latitude, GoogleMap.RequestZoom);
        double planeUnits = plane.size.x * map.transform.lossyScale.x;
        double unitsPerScreenPixel = 2.0 * camera.orthographicSize / camera.pixelRect.height;
        double screenPixelsPerReference = map.runtime != null ? Canvas.ScaleFor(map.runtime) : 1.0;
        return pictureMetres / planeUnits * unitsPerScreenPixel * screenPixelsPerReference;
    }
}
