using System.Collections;
using System.Globalization;
using Orbeline.Engine;
using Orbeline.Geometry;
using Orbeline.Platform.Location;
using Orbeline.Platform.Web;
using Orbeline.State;

namespace Orbeline.Map;

public sealed partial class GoogleMap
{
    /// <summary>Below this distance in degrees the kept picture still shows the site well enough.</summary>
    public const float ReuseDistance = 0.0003f;

    /// <summary>The level at which every picture is requested.</summary>
    public const int RequestZoom = 18;

    /// <summary>The download of a picture under way, and the place it is for; it ends with the map's routines.</summary>
    private Routine? _fetchUnderWay;
    private Vector2 _fetchUnderWayCentre;

    /// <summary>Starts a refresh and returns at once; the main screen calls it after typed coordinates.</summary>
    public void Refresh() => StartCoroutine(_Refresh());

    /// <summary>Probes the network: a page that answers shows the connection is there.</summary>
    public IEnumerator CheckConnection()
    {
        var probe = _web.GetText(_settings.ProbeUrl, WebLimits.Probe);
        yield return probe;
        if (probe.Finished && probe.Error == null) isConnected = true;
        else m_CanvasMsgInternet?.SetActive(true);
    }

    /// <summary>One refresh: build the request, then download the picture or reuse the one kept.</summary>
    public IEnumerator _Refresh()
    {
        Log.Debug("Refresh");
        var site = Site;
        LocationStatus status = LocationStatusNow;
        if (site.latitude == 0 && site.longitude == 0 && status != LocationStatus.Running)
        {
            Log.Debug("Refresh exit ; statut=" + status.ToText());
            yield break;
        }

        m_Marker?.SetActive(true);
        if (_prefs.HasKey(PreferenceKeys.SatLongitude)) OrientDirectionLine();

        transform.localScale = mapScaleOrig;
        ParametreScript.zoom = RequestZoom;
        transform.position = mapsOrigPosition;
        ClearTileLayer();

        string centre;
        // A service that says it runs but has no position yet (latitude 0) must not move the site to 0, 0:
        // the site stays and the map is centred on it.
        if (status != LocationStatus.Running || ParametreScript.isUserCorrection || !LatestFix.HasPosition)
        {
            centre = StaticMapQuery.SiteCentre(site.latitude, site.longitude);
        }
        else
        {
            LocationFix fix = LatestFix;
            centre = StaticMapQuery.FixCentre(fix.Latitude, fix.Longitude);
            site.latitude = fix.Latitude;
            site.longitude = fix.Longitude;
            ParametreScript.isGPSRunning = true;
            gpsAccuracy = fix.HorizontalAccuracy + fix.VerticalAccuracy;
        }
        string query = StaticMapQuery.Query(centre, ParametreScript.zoom, size, doubleResolution, mapType);

        m_PanelGpsTxt?.SetActive(true);
        if (m_LatLonTxt != null)
            m_LatLonTxt.text = " Lat : " + site.latitude.ToString("F4", CultureInfo.InvariantCulture)
                + "   Lon : " + site.longitude.ToString("F4", CultureInfo.InvariantCulture);

        var here = new Vector2((float)site.latitude, (float)site.longitude);
        // The kept picture is compared by the centre it shows, not by the centre last asked for: a request
        // that failed or is still under way must not make another place's picture stand for this one. A
        // picture some of whose tiles were missing is not reused: the next refresh asks for them again.
        if (mapTexture != null && !mapTextureFacts.Partial && Vector2.Distance(mapTextureCentre, here) < ReuseDistance)
        {
            ShowPicture(mapTexture, mapTextureFacts);
            Log.Debug("reload existing map");
        }
        else if (_fetchUnderWay is { isRunning: true } && Vector2.Distance(_fetchUnderWayCentre, here) < ReuseDistance)
        {
            // Refreshes come close together (the first fix, then the end of the acquisition a second later):
            // on a slow network the first one's picture is still on its way, and it will be shown.
            Log.Debug("map picture of " + StaticMapQuery.FixCentre(here.x, here.y) + " already on its way");
        }
        else
        {
            lastCenterPosition = here;
            IEnumerator fetch = _source switch
            {
                MapSource.Tiles => FetchTiles(here),
                MapSource.Static => FetchStaticMap(query, here),
                _ => NoMapSource(here),
            };
            var fetching = StartCoroutine(fetch);
            if (fetching.isRunning)
            {
                _fetchUnderWay = fetching;
                _fetchUnderWayCentre = here;
                yield return fetching;
            }
        }

        // The picture that was replaced is no longer referenced.
        _facts.ReleaseUnusedPictures();
    }

    /// <summary>The keyed static map: always asked for; the copy kept on disk serves when the service cannot answer.</summary>
    private IEnumerator FetchStaticMap(string query, Vector2 here)
    {
        string endpoint = _settings.StaticMapEndpoint;
        // The endpoint comes from the settings: one bounded line.
        Log.Debug(LogText.Outside(StaticMapQuery.LoggedUrl(endpoint, query), 2048));
        var options = new WebRequestOptions { Cache = WebCacheUse.NetworkFirst, CacheKey = StaticMapQuery.CacheKey(endpoint, query) };
        var download = _web.GetPicture(StaticMapQuery.Url(endpoint, query, googleMapsKey), WebLimits.MapPicture, options);
        yield return download;

        transform.position = mapsOrigPosition;
        if (download.Finished && download.Error == null && download.Texture != null)
        {
            // A copy from the disk says nothing about the network.
            if (!download.FromCache) ReachedTheService();
            ApplyFetched(download.Texture, here, new MapPictureFacts(download.FromCache, null, Partial: false));
        }
        else if (download.Finished)
        {
            string error = download.Error ?? "";
            Log.Debug(LogText.Outside(StaticMapQuery.WithoutKey(error, googleMapsKey)));
            // The service's refusals (a rejected key among them) carry a 4xx status. The status decides,
            // not the text: a failure without an answer (a refused connection to port 4040) is no refusal.
            bool refused = download.Status is >= 400 and <= 499;
            if (refused) ShowRefusal(keyMissing: googleMapsKey.Length == 0);
            ShowNoPicture(refused ? NoPictureReason.Refused : download.Status == 0 ? NoPictureReason.Unreachable : NoPictureReason.BadAnswer, here);
        }
        else
        {
            // The deadline passed with no copy kept to stand in.
            StartCoroutine(CheckConnection());
            ShowNoPicture(NoPictureReason.TooSlow, here);
        }
    }

    /// <summary>With the map pictures turned off, the grid stands in for them at once.</summary>
    private IEnumerator NoMapSource(Vector2 here)
    {
        ShowNoPicture(NoPictureReason.Off, here);
        yield break;
    }

    /// <summary>A download answered by the service itself: the network is there and its messages go.</summary>
    private void ReachedTheService()
    {
        isConnected = true;
        m_GMapsError?.SetActive(false);
        if (IsShown(m_CanvasMsgInternet)) m_CanvasMsgInternet!.SetActive(false);
    }

    /// <summary>
    /// Shows and keeps a picture fetched for <paramref name="here"/>, unless the site has moved on meanwhile:
    /// downloads overlap, one that finishes after the site has moved shows a place the map no longer marks
    /// and is dropped, and the one fetched for the new site applies its own picture.
    /// </summary>
    private void ApplyFetched(Texture2D picture, Vector2 here, MapPictureFacts facts)
    {
        if (Vector2.Distance(here, SiteNow()) < ReuseDistance)
        {
            AppState.Current.keptPictures.KeepMap(picture);
            mapTextureCentre = here;
            mapTextureFacts = facts;
            ShowPicture(picture, facts);
        }
        else
        {
            Log.Debug("map picture of " + StaticMapQuery.FixCentre(here.x, here.y) + " came after the site moved: not shown");
            picture.Release();
        }
    }

    private static Vector2 SiteNow() => new((float)Site.latitude, (float)Site.longitude);

    /// <summary>Shows the line and turns it clockwise from north by the satellite's azimuth.</summary>
    private void OrientDirectionLine()
    {
        if (m_line == null) return;
        m_line.SetActive(true);
        double satellite = ParametreScript.SignedSatelliteLongitude(_prefs);
        var site = Site;
        float az = SatCalcul.getAzimuth(site.latitude, site.longitude, satellite);
        Vector3 e = m_line.transform.eulerAngles;
        m_line.transform.eulerAngles = new Vector3(e.x, e.y, -az);
    }

}
