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

    /// <summary>The server did not give the picture before its deadline, and the cache had no copy.</summary>
    TooSlow,
}

public sealed partial class GoogleMap
{
    /// <summary>What the plane shows: a picture (and whether it is made of tiles), or the grid.</summary>
    private bool _showingTilePicture;

    private Texture2D? _grid, _surroundings;
    private double _gridCellPixels, _surroundingsCellPixels;

    /// <summary>The map's own pictures (its grids, the tiles over the picture), released with its screen or when replaced.</summary>
    private PictureStore pictures => scene!.pictures;

    /// <summary>The reason the grid is on show, or null while a picture is (or nothing yet).</summary>
    public NoPictureReason? noPictureReason { get; private set; }

    /// <summary>The language key of the sentence under the grid; null where another message says it.</summary>
    public static string? SentenceKey(NoPictureReason reason) => reason switch
    {
        NoPictureReason.Unreachable => StringKeys.CarteInjoignable,
        NoPictureReason.BadAnswer => StringKeys.CarteIllisible,
        NoPictureReason.Off => StringKeys.CarteDesactivee,
        NoPictureReason.TooSlow => StringKeys.CarteTropLente,
        _ => null,
    };

    /// <summary>Lays a picture on the plane, with the marks its facts call for: kept copy, tile attribution.</summary>
    private void ShowPicture(Texture2D picture, MapPictureFacts facts)
    {
        noPictureReason = null;
        _showingTilePicture = facts.Tiles != null;
        if (planeRenderer != null)
        {
            // The picture is kept for the run; its GPU copy goes with this screen.
            planeRenderer.texture = pictures.Show(picture);
            planeRenderer.enabled = true;
        }
        ShowSurroundings(facts.Tiles == null);
        m_CachedCaption?.SetActive(facts.FromCache);
        m_Attribution?.SetActive(facts.Tiles != null);
        // A picture some of whose tiles did not come shows the grid's ground there, and says why.
        if (facts.Partial) ShowSentence(StringKeys.CarteIncomplete);
        else m_NoPicture?.SetActive(false);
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
        ShowSurroundings(true);
        m_CachedCaption?.SetActive(false);
        m_Attribution?.SetActive(false);
        ShowSentence(SentenceKey(reason));
    }

    /// <summary>The north arrow and the scale bar over the map, with the sentence of <paramref name="key"/> (none when null).</summary>
    private void ShowSentence(string? key)
    {
        if (m_NoPicture == null) return;
        m_NoPicture.SetActive(true);
        m_NoPictureSentence?.SetActive(key != null);
        if (key != null && m_NoPictureText != null) m_NoPictureText.text = ParametreScript.getString(key);
        PlaceAwayFromTheLine(m_NoPictureSentence, MapPanelLayout.SentenceAtTop, MapPanelLayout.SentenceAtBottom);
    }

    /// <summary>
    /// The service's refusal, in the banner that stays until a picture comes. Without a key the static map
    /// refuses every request: the banner says which setting takes one, not merely that the map cannot be shown.
    /// </summary>
    private void ShowRefusal(bool keyMissing)
    {
        if (m_GMapsError == null) return;
        if (m_GMapsErrorText != null) m_GMapsErrorText.text = RefusalSentence(keyMissing, ParametreScript.language);
        m_GMapsError.SetActive(true);
        PlaceAwayFromTheLine(m_GMapsError, MapPanelLayout.BannerAtTop, MapPanelLayout.BannerAtBottom);
    }

    /// <summary>The banner's sentence for a refusal, with the name of the key's setting when none is set.</summary>
    public static string RefusalSentence(bool keyMissing, string language) => keyMissing
        ? ParametreScript.getString(StringKeys.CarteSansCle)
            .Replace("{setting}", "\"" + StaticMapQuery.KeySettingFor(language) + "\"", StringComparison.Ordinal)
        : ParametreScript.getString(StringKeys.Leservicedecartes);

    private void ShowSurroundings(bool show)
    {
        if (m_Surroundings == null) return;
        if (show) m_Surroundings.texture = SurroundingsFor(Site.latitude);
        m_Surroundings.enabled = show;
    }

    /// <summary>
    /// The surrounding grid: half the pixels per metre of the plane's grid, so that its texture stays small,
    /// with its lines on the same metres (and the same centre) as the plane's.
    /// </summary>
    private Texture2D SurroundingsFor(double latitude)
    {
        const float PixelsPerPlanePixel = 0.5f;
        double cell = GridPicture.CellPixels(WebMercator.MetresPerPixel(latitude, RequestZoom)) * PixelsPerPlanePixel;
        if (_surroundings == null || Math.Abs(cell - _surroundingsCellPixels) > 0.25)
        {
            pictures.Release(_surroundings);
            _surroundings = pictures.Adopt(GridPicture.Draw((int)(size * SurroundingsScale * PixelsPerPlanePixel), cell));
            _surroundingsCellPixels = cell;
        }
        return _surroundings;
    }

    /// <summary>The grid for a latitude, drawn again only when its cells change size.</summary>
    private Texture2D GridFor(double latitude)
    {
        double cell = GridPicture.CellPixels(WebMercator.MetresPerPixel(latitude, RequestZoom));
        if (_grid == null || Math.Abs(cell - _gridCellPixels) > 0.5)
        {
            pictures.Release(_grid);
            _grid = pictures.Adopt(GridPicture.Draw(size, cell));
            _gridCellPixels = cell;
        }
        return _grid;
    }

    /// <summary>
    /// A box over the map (the grid's sentence, the refusal's banner) sits at the top of the map, or at its
    /// bottom when the direction line points up the screen, so that it never covers the line; both places
    /// leave the marker at the centre free.
    /// </summary>
    private void PlaceAwayFromTheLine(GameObject? panel, Anchors top, Anchors bottom)
    {
        if (panel?.GetComponent<RectTransform>() is not { } box) return;
        bool lineGoesUp = false;
        if (m_line != null && m_line.activeSelf)
        {
            float turn = Mathf.Repeat(-m_line.transform.eulerAngles.z, 360f);
            lineGoesUp = turn < 90f || turn > 270f;
        }
        (lineGoesUp ? bottom : top).ApplyTo(box);
    }
}
