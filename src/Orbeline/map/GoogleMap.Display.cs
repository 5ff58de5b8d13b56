using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Map;

/// <summary>Why the map shows its grid instead of a picture.</summary>
public enum NoPictureReason
{
    /// <summary>Neither the server nor the disk cache could give a picture: no answer.</summary>
    Unreachable,

    /// <summary>The server answered, but with nothing that could be shown, and the cache had no copy.</summary>
    BadAnswer,

    /// <summary>The service refused the request; its own message says so.</summary>
    Refused,

    /// <summary>The settings turn the pictures off, or name no usable tile server.</summary>
    Off,
}

public sealed partial class GoogleMap
{
    /// <summary>What the plane shows: a picture (and whether it is made of tiles), or the grid.</summary>
    private bool _showingTilePicture;

    private Texture2D? _grid;
    private double _gridCellPixels;

    /// <summary>The reason the grid is on show, or null while a picture is (or nothing yet).</summary>
    public NoPictureReason? noPictureReason { get; private set; }

    /// <summary>The language key of the sentence under the grid; null where another message says it.</summary>
    public static string? SentenceKey(NoPictureReason reason) => reason switch
    {
        NoPictureReason.Unreachable => StringKeys.CarteInjoignable,
        NoPictureReason.BadAnswer => StringKeys.CarteIllisible,
        NoPictureReason.Off => StringKeys.CarteDesactivee,
        _ => null,
    };

    /// <summary>Lays a picture on the plane, with the marks its facts call for: kept copy, tile attribution.</summary>
    private void ShowPicture(Texture2D picture, MapPictureFacts facts)
    {
        noPictureReason = null;
        _showingTilePicture = facts.Tiles != null;
        if (planeRenderer != null)
        {
            planeRenderer.texture = picture;
            planeRenderer.enabled = true;
        }
        m_NoPicture?.SetActive(false);
        m_CachedCaption?.SetActive(facts.FromCache);
        m_Attribution?.SetActive(facts.Tiles != null);
    }

    /// <summary>
    /// The grid in place of a picture of <paramref name="here"/>, with the sentence that says why; the marker
    /// and the direction line stay over it. Skipped when the site has moved on: the newer refresh decides.
    /// </summary>
    private void ShowNoPicture(NoPictureReason reason, Vector2 here)
    {
        if (Vector2.Distance(here, SiteNow()) >= ReuseDistance) return;
        noPictureReason = reason;
        _showingTilePicture = false;
        ClearTileLayer();
        if (planeRenderer != null)
        {
            planeRenderer.texture = GridFor(Site.latitude);
            planeRenderer.enabled = true;
        }
        m_CachedCaption?.SetActive(false);
        m_Attribution?.SetActive(false);
        if (m_NoPicture == null) return;
        m_NoPicture.SetActive(true);
        string? key = SentenceKey(reason);
        m_NoPictureSentence?.SetActive(key != null);
        if (key == null) return;
        if (m_NoPictureText != null) m_NoPictureText.text = ParametreScript.getString(key);
        PlaceSentenceAwayFromTheLine();
    }

    /// <summary>The grid for a latitude, drawn again only when its cells change size.</summary>
    private Texture2D GridFor(double latitude)
    {
        double cell = GridPicture.CellPixels(WebMercator.MetresPerPixel(latitude, RequestZoom));
        if (_grid == null || Math.Abs(cell - _gridCellPixels) > 0.5)
        {
            _grid = GridPicture.Draw(size, cell);
            _gridCellPixels = cell;
        }
        return _grid;
    }

    /// <summary>
    /// The sentence sits at the top of the map, or at its bottom when the direction line points up the
    /// screen, so that it never covers the line.
    /// </summary>
    private void PlaceSentenceAwayFromTheLine()
    {
        if (m_NoPictureSentence?.GetComponent<RectTransform>() is not { } box) return;
        bool lineGoesUp = false;
        if (m_line != null && m_line.activeSelf)
        {
            float turn = Mathf.Repeat(-m_line.transform.eulerAngles.z, 360f);
            lineGoesUp = turn < 90f || turn > 270f;
        }
        (lineGoesUp ? MapLayout.SentenceAtBottom : MapLayout.SentenceAtTop).ApplyTo(box);
    }
}
