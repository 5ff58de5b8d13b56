using System.Collections;
using System.Globalization;
using Orbeline.Engine;

namespace Orbeline.Map;

public sealed partial class GoogleMap
{
    /// <summary>The deepest zoom the standard tile server draws.</summary>
    public const int MaxTileZoom = 19;

    /// <summary>A view never asks for more tiles than this at once.</summary>
    public const int MaxLayerTiles = 36;

    /// <summary>The layer lies just over the picture and under the line and the marker.</summary>
    private const float LayerDepth = -0.01f;

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);

    private TileSource? _tiles;
    private TilePlan? _layerPlan;
    private int _layerGeneration;

    /// <summary>The tiles of the refresh's picture and of the view's layer now wanted; a newer one replaces each.</summary>
    private TileFetch? _pictureFetch, _layerFetch;

    /// <summary>
    /// The picture as the static map would give it, cut from tiles: the same square, zoom and centre (the
    /// site to the nearest pixel), so that the marker, the line, panning and zooming work on it unchanged.
    /// </summary>
    private IEnumerator FetchTiles(Vector2 here)
    {
        var site = Site;
        int scale = doubleResolution ? 2 : 1;
        var plan = TilePlan.Around(site.latitude, site.longitude, PictureZoom, size * scale, size * scale);
        Log.Debug(LogText.Outside("map tiles " + TileRange(plan) + " from " + _tiles!.Template.Shown, 2048));
        // A picture of another place is no longer wanted: its tiles that this one shares go on, the others stop.
        var fetch = _tiles.Fetch(plan);
        _pictureFetch?.Cancel();
        _pictureFetch = fetch;
        yield return fetch;
        if (fetch.Cancelled) yield break;

        var outcome = fetch.Outcome();
        Texture2D? picture = null;
        if (!outcome.None)
        {
            var stitching = Task.Run(() => fetch.Stitch(GridPicture.Ground, "map-tiles"));
            yield return new WaitUntil(() => stitching.IsCompleted);
            if (stitching.IsCompletedSuccessfully) picture = stitching.Result;
        }
        fetch.Dispose();
        if (_pictureFetch == fetch) _pictureFetch = null;

        transform.position = mapsOrigPosition;
        if (outcome.ReachedServer) ReachedTheService();
        if (picture != null)
        {
            if (outcome.Partial)
                Log.Debug(LogText.Outside("map tiles: " + outcome.Obtained + " of " + outcome.Wanted + " came (" + outcome.FirstError + ")"));
            ApplyFetched(picture, here, new MapPictureFacts(outcome.FromCache > 0, plan, outcome.Partial));
            yield break;
        }

        Log.Debug(LogText.Outside("map tiles: none came (" + outcome.FirstError + ")"));
        bool refused = outcome.Refused > 0;
        if (refused) ShowRefusal(keyMissing: false);
        // As for the static map: a picture the deadline cut asks whether the network is there at all.
        bool late = outcome.Unfinished == outcome.Wanted;
        if (late) StartCoroutine(CheckConnection());
        ShowNoPicture(refused ? NoPictureReason.Refused
            : late ? NoPictureReason.TooSlow
            : outcome.Unanswered == outcome.Wanted ? NoPictureReason.Unreachable : NoPictureReason.BadAnswer, here);
    }

    /// <summary>The screen put the map away: nothing it asked for is still wanted.</summary>
    public override void OnDisable()
    {
        _pictureFetch?.Cancel();
        _pictureFetch = null;
        ClearTileLayer();
        _tiles?.Stop();
    }

    /// <summary>The zoom the picture is fetched at: 18, or 19 for a picture of twice the pixels.</summary>
    private int PictureZoom => RequestZoom + (doubleResolution ? 1 : 0);

    private static string TileRange(TilePlan plan) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}-{2}/{3}-{4}",
        plan.Zoom, plan.FirstColumn, plan.LastColumn, plan.FirstRow, plan.LastRow);

    /// <summary>
    /// After a zoom or at the end of a drag over a tile picture: the tiles of what is now in view, at the
    /// zoom the view's enlargement calls for, laid over the picture (and beyond it, where a drag or a zoom
    /// out uncovers the ground around it). The picture itself, the plane, its limits and the zoom levels stay
    /// as they are; the next refresh takes the layer away with the pan and the zoom.
    /// </summary>
    private void UpdateTileLayer()
    {
        if (_tiles == null || m_TileLayer == null || !_showingTilePicture || mapCamera == null || planeRenderer == null) return;
        if (mapTextureFacts.Tiles is not { } picture) return;

        float magnification = mapScaleOrig.x != 0f ? transform.localScale.x / mapScaleOrig.x : 1f;
        int zoom = Math.Clamp(picture.Zoom + (int)Math.Round(Math.Log2(magnification)), 1, MaxTileZoom);
        double pixelsPerUnit = picture.Width / (double)planeRenderer.size.x * Math.Pow(2, zoom - picture.Zoom);
        double centreX = (picture.Left + picture.Width / 2.0) * Math.Pow(2, zoom - picture.Zoom);
        double centreY = (picture.Top + picture.Height / 2.0) * Math.Pow(2, zoom - picture.Zoom);

        // The camera's view in the plane's own units (east and north from its centre).
        Vector3 eye = mapCamera.transform.position, plane = transform.position;
        float halfHeight = mapCamera.orthographicSize, halfWidth = halfHeight * mapCamera.aspect;
        float scale = transform.lossyScale.x;
        double left = (eye.x - halfWidth - plane.x) / scale, right = (eye.x + halfWidth - plane.x) / scale;
        double bottom = (eye.y - halfHeight - plane.y) / scale, top = (eye.y + halfHeight - plane.y) / scale;

        double viewLeft = centreX + left * pixelsPerUnit, viewRight = centreX + right * pixelsPerUnit;
        double viewTop = centreY - top * pixelsPerUnit, viewBottom = centreY - bottom * pixelsPerUnit;
        // A pixel of slack: the view at the starting zoom is exactly as high as the picture.
        bool insidePicture = zoom == picture.Zoom && viewLeft >= picture.Left - 1 && viewRight <= picture.Left + picture.Width + 1
            && viewTop >= picture.Top - 1 && viewBottom <= picture.Top + picture.Height + 1;
        if (insidePicture)
        {
            ClearTileLayer();
            return;
        }

        var plan = TilePlan.Covering(zoom, viewLeft, viewTop, viewRight, viewBottom);
        if (plan == _layerPlan) return;
        if (plan.ColumnCount * plan.RowCount > MaxLayerTiles)
        {
            Log.Debug("map tiles " + TileRange(plan) + ": more than the view needs, not asked for");
            return;
        }
        _layerPlan = plan;
        int generation = ++_layerGeneration;
        // The tiles of the view before are no longer wanted, but for those this view shares.
        var fetch = _tiles.Fetch(plan);
        _layerFetch?.Cancel();
        _layerFetch = fetch;
        var layerCentre = new Vector2(
            (float)((plan.Left + plan.Width / 2.0 - centreX) / pixelsPerUnit),
            (float)(-(plan.Top + plan.Height / 2.0 - centreY) / pixelsPerUnit));
        var layerSize = new Vector2((float)(plan.Width / pixelsPerUnit), (float)(plan.Height / pixelsPerUnit));
        StartCoroutine(FetchTileLayer(fetch, generation, layerCentre, layerSize));
    }

    private IEnumerator FetchTileLayer(TileFetch fetch, int generation, Vector2 centre, Vector2 layerSize)
    {
        Log.Debug("map tiles " + TileRange(fetch.Plan) + " for the view");
        yield return fetch;
        if (fetch.Cancelled) yield break;
        var outcome = fetch.Outcome();
        if (outcome.ReachedServer) ReachedTheService();
        if (generation != _layerGeneration || outcome.None) yield break;

        var stitching = Task.Run(() => fetch.Stitch(Transparent, "map-tile-layer"));
        yield return new WaitUntil(() => stitching.IsCompleted);
        fetch.Dispose();
        if (_layerFetch == fetch) _layerFetch = null;
        if (!stitching.IsCompletedSuccessfully) yield break;
        var layer = stitching.Result;
        if (generation != _layerGeneration || m_TileLayer == null)
        {
            layer.Release();
            yield break;
        }

        // The same texture is filled again when the size allows: the GPU copy is then updated in place. A layer
        // of another size replaces the one shown, which leaves the GPU with it.
        if (m_TileLayer.texture is { } shown && shown.width == layer.width && shown.height == layer.height && shown != mapTexture)
        {
            layer.pixels.CopyTo(shown.pixels);
            shown.Apply();
            layer.Release();
        }
        else
        {
            pictures.Release(m_TileLayer.texture);
            m_TileLayer.texture = pictures.Adopt(layer);
        }
        m_TileLayer.size = layerSize;
        m_TileLayer.transform.localPosition = new Vector3(centre.x, centre.y, LayerDepth);
        m_TileLayer.enabled = true;
    }

    /// <summary>Takes the layer away, its picture with it, and drops whatever is still being fetched for it.</summary>
    private void ClearTileLayer()
    {
        _layerGeneration++;
        _layerPlan = null;
        _layerFetch?.Cancel();
        _layerFetch = null;
        if (m_TileLayer == null) return;
        m_TileLayer.enabled = false;
        pictures.Release(m_TileLayer.texture);
        m_TileLayer.texture = null;
    }
}
