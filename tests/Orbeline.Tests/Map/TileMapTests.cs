using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Map;
using Orbeline.Platform.Location;
using Orbeline.State;
using Orbeline.Tests.Web;

namespace Orbeline.Tests.Map;

/// <summary>The map without a key: stitched from a loopback tile server, kept on disk, and the grid when neither serves.</summary>
public sealed class TileMapTests
{
    private const string Key = "AIzaTestKey-0123456789abcdefghijklmnopq";
    private const double ParisLatitude = 48.8566, ParisLongitude = 2.3522;

    /// <summary>The map area's centre on the 1080 × 1920 screen, y down.</summary>
    private static readonly Vector2 Centre = new(540f, 1920f * (1f - 0.535f));

    private static MapHarness Tiles(bool reachable = true, string? cacheFolder = null, string? tileUrl = null, string key = "", string source = "auto")
    {
        var h = new MapHarness(key, reachable, mapSource: source, cacheFolder: cacheFolder, tileUrl: tileUrl);
        // No request to switch the location service on over the map.
        ParametreScript.isTheFirstRun = false;
        return h;
    }

    private static void ChooseSatellite(MapHarness h, float longitude, string side)
    {
        h.app.prefs.SetString(PreferenceKeys.SatName, "Sat");
        h.app.prefs.SetFloat(PreferenceKeys.SatLongitude, longitude);
        h.app.prefs.SetString(PreferenceKeys.SatEW, side);
    }

    /// <summary>The world pixel of the picture's top-left corner at zoom 18: the site's pixel less half the picture, to the nearest pixel.</summary>
    private static (long left, long top) PictureCorner(double latitude, double longitude)
    {
        var (x, y) = TileFormulas.WorldPixel(latitude, longitude, 18);
        return ((long)Math.Round(x - 320), (long)Math.Round(y - 320));
    }

    private static Rgb TileColourAt(int zoom, double worldX, double worldY)
    {
        var (r, g, b) = LoopbackServer.TileColour(zoom, (long)Math.Floor(worldX / 256), (long)Math.Floor(worldY / 256));
        return new Rgb(r, g, b);
    }

    private readonly record struct Rgb(byte r, byte g, byte b)
    {
        public static Rgb Of(Texture2D picture, int x, int y)
        {
            int i = (y * picture.width + x) * 4;
            return new Rgb(picture.pixels[i], picture.pixels[i + 1], picture.pixels[i + 2]);
        }
    }

    [Fact]
    public void A_fresh_start_at_Paris_without_a_key_asks_for_the_tiles_of_the_site_only_and_shows_them_stitched_round_it()
    {
        using var h = Tiles();
        h.location.IsEnabledByUser = true;
        h.provider.SetFix(new LocationFix((float)ParisLatitude, (float)ParisLongitude, 5f, 5f));
        h.Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the stitched picture");
        h.Pump(0.3);

        // The site is the fix, in single precision; the tiles are those the formulas give, each asked for once.
        double latitude = (float)ParisLatitude, longitude = (float)ParisLongitude;
        var asked = h.server.TilesAsked();
        Assert.Equal(TileFormulas.Covering(latitude, longitude), asked.ToHashSet());
        Assert.Equal(asked.Length, asked.Distinct().Count());
        Assert.Empty(h.server.RequestsTo(LoopbackServer.StaticMapPath));
        Assert.All(h.server.Heads.Where(head => head.Target.StartsWith(LoopbackServer.TilePath, StringComparison.Ordinal)),
            head => Assert.Equal("Orbeline/3.2 (desktop)", head.Header("user-agent")));

        // Every pixel is the colour of the tile the world has there: the site sits at the centre, where the marker is.
        var picture = GoogleMap.mapTexture!;
        Assert.Equal((640, 640), (picture.width, picture.height));
        var (left, top) = PictureCorner(latitude, longitude);
        for (int y = 0; y < 640; y++)
            for (int x = 0; x < 640; x++)
                if (Rgb.Of(picture, x, y) != TileColourAt(18, left + x, top + y))
                    Assert.Fail($"pixel ({x}, {y}) is not from the tile the world has there");
        Assert.Same(picture, h.map.planeRenderer!.texture);
        Assert.True(h.widgets.Marker.activeSelf);
        Assert.Equal((0f, 0f), (h.widgets.Marker.transform.localPosition.x, h.widgets.Marker.transform.localPosition.y));

        Assert.True(h.widgets.Attribution.activeSelf);
        Assert.Equal("© OpenStreetMap contributors", h.widgets.Attribution.GetComponentInChildren<Text>()!.text);
        Assert.False(h.widgets.CachedCaption.activeSelf);
        Assert.False(h.widgets.GMapsError.activeSelf);
        Assert.False(h.widgets.NoPicture.activeSelf);
        Assert.True(h.map.isConnected);
    }

    [Fact]
    public void Zooming_and_dragging_ask_for_the_tiles_now_in_view_and_lay_them_where_the_world_has_them()
    {
        using var h = Tiles().TypedSite(ParisLatitude, ParisLongitude).Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");
        h.PumpUntil(() => h.map.isConnected, "the probe");

        // Enlarged 1.5 times: the view asks for zoom 19, the level nearest its enlargement.
        h.map.ZoomIn();
        h.PumpUntil(() => h.widgets.TileLayer.enabled, "the zoom 19 tiles");
        AssertViewTiles(h, 19, 1.5);
        AssertLayerMatchesTheWorld(h, 19);

        // Reduced to 17: the ground around the picture comes at zoom 17.
        h.map.ZoomOut();
        Assert.False(h.widgets.TileLayer.enabled); // back at 18 and in the middle, the picture holds the view
        h.map.ZoomOut();
        h.PumpUntil(() => h.server.TilesAsked().Any(t => t.z == 17), "the zoom 17 tiles");
        h.PumpUntil(() => h.widgets.TileLayer.enabled, "the zoom 17 layer");
        AssertViewTiles(h, 17, 1 / 1.5);
        AssertLayerMatchesTheWorld(h, 17);

        // At 18, a drag uncovers ground beside the picture: its tiles come at 18, beyond those of the picture
        // (which reach up to a tile past its edges).
        h.map.ZoomIn();
        int before = h.server.TilesAsked().Length;
        h.app.driver.DragAt(Centre, 550f, 500f);
        h.PumpUntil(() => h.server.TilesAsked().Length > before && h.widgets.TileLayer.enabled, "the tiles beside the picture");
        h.Pump(0.3);
        var beside = h.server.TilesAsked().Skip(before).ToHashSet();
        Assert.All(beside, t => Assert.Equal(18, t.z));
        Assert.NotEmpty(beside.Except(TileFormulas.Covering(ParisLatitude, ParisLongitude)));
        AssertLayerMatchesTheWorld(h, 18);

        // A refresh puts the plane back and takes the layer away.
        h.map.Refresh();
        Assert.False(h.widgets.TileLayer.enabled);
    }

    [Fact]
    public void Each_layer_replaced_by_zooming_and_dragging_is_released_with_its_GPU_copy()
    {
        using var h = Tiles().TypedSite(ParisLatitude, ParisLongitude).Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");
        h.PumpUntil(() => h.map.isConnected, "the probe");
        var layers = new HashSet<Texture2D>();
        int held = h.app.scene.pictures.count;

        for (int cycle = 0; cycle < 4; cycle++)
        {
            h.map.ZoomIn();
            h.PumpUntil(() => h.widgets.TileLayer.enabled, "the zoom 19 layer");
            layers.Add(h.widgets.TileLayer.texture!);
            h.map.ZoomOut();
            h.map.ZoomOut();
            h.PumpUntil(() => h.widgets.TileLayer.enabled, "the zoom 17 layer");
            layers.Add(h.widgets.TileLayer.texture!);
            h.map.ZoomIn();
            h.app.driver.DragAt(Centre, 550f * (cycle % 2 == 0 ? 1 : -1), 500f);
            h.PumpUntil(() => h.widgets.TileLayer.enabled && !layers.Contains(h.widgets.TileLayer.texture!), "the layer beside the picture");
            layers.Add(h.widgets.TileLayer.texture!);
        }

        var shown = h.widgets.TileLayer.texture!;
        Assert.True(layers.Count > 4, "the layers were filled in place, not replaced");
        Assert.All(layers.Where(l => l != shown), l => Assert.True(l.released, "a layer no longer shown is kept"));
        Assert.False(shown.released);
        Assert.Equal(held + 1, h.app.scene.pictures.count);

        h.map.Refresh();
        Assert.True(shown.released, "the layer taken away by a refresh is kept");
        Assert.False(GoogleMap.mapTexture!.released);
    }

    /// <summary>The tiles of the camera's view, worked out from its size: the map area's shape and the plane's enlargement.</summary>
    private static void AssertViewTiles(MapHarness h, int zoom, double enlargement)
    {
        h.Pump(0.3);
        double aspect = 1080.0 / (1920.0 * 0.62);
        double halfWidth = 5 * aspect / enlargement * 64 * Math.Pow(2, zoom - 18), halfHeight = 5 / enlargement * 64 * Math.Pow(2, zoom - 18);
        var (left, top) = PictureCorner(ParisLatitude, ParisLongitude);
        double cx = (left + 320) * Math.Pow(2, zoom - 18), cy = (top + 320) * Math.Pow(2, zoom - 18);
        var expected = new HashSet<(int, long, long)>();
        for (long x = (long)Math.Floor((cx - halfWidth) / 256); x <= (long)Math.Floor((cx + halfWidth) / 256); x++)
            for (long y = (long)Math.Floor((cy - halfHeight) / 256); y <= (long)Math.Floor((cy + halfHeight) / 256); y++)
                expected.Add((zoom, x, y));
        Assert.Equal(expected, h.server.TilesAsked().Where(t => t.z == zoom).ToHashSet());
    }

    /// <summary>Points of the plane, seen through the layer, show the colour of the tile the world has under them.</summary>
    private static void AssertLayerMatchesTheWorld(MapHarness h, int zoom)
    {
        var layer = h.widgets.TileLayer;
        var texture = layer.texture!;
        Vector3 at = layer.transform.localPosition;
        var (left, top) = PictureCorner(ParisLatitude, ParisLongitude);
        double pixelsPerUnit = 64 * Math.Pow(2, zoom - 18);
        double cx = (left + 320) * Math.Pow(2, zoom - 18), cy = (top + 320) * Math.Pow(2, zoom - 18);
        var random = new Random(zoom);
        for (int i = 0; i < 200; i++)
        {
            // A point of the plane, east and north of its centre in plane units, within the layer.
            double u = at.x + (random.NextDouble() - 0.5) * layer.size.x, v = at.y + (random.NextDouble() - 0.5) * layer.size.y;
            int px = (int)Math.Floor((u - (at.x - layer.size.x / 2)) / layer.size.x * texture.width);
            int py = (int)Math.Floor(((at.y + layer.size.y / 2) - v) / layer.size.y * texture.height);
            var seen = Rgb.Of(texture, px, py);
            if (texture.pixels[(py * texture.width + px) * 4 + 3] == 0) continue; // a tile that has not come
            Assert.Equal(TileColourAt(zoom, cx + u * pixelsPerUnit, cy - v * pixelsPerUnit), seen);
        }
    }

    [Fact]
    public void A_second_start_with_the_server_down_shows_the_kept_picture_marked_as_kept_and_no_error()
    {
        using var cache = new TempFolder();
        string tileUrl;
        using (var first = Tiles(cacheFolder: cache.Path).TypedSite(ParisLatitude, ParisLongitude).Open())
        {
            first.PumpUntil(() => GoogleMap.mapTexture != null, "the first start's picture");
            tileUrl = first.server.TileTemplate;
        }

        // The same tile server, gone: nothing answers at its address.
        using var second = Tiles(reachable: false, cacheFolder: cache.Path, tileUrl: tileUrl).TypedSite(ParisLatitude, ParisLongitude).Open();
        second.PumpUntil(() => GoogleMap.mapTexture != null, "the kept picture");

        Assert.Same(GoogleMap.mapTexture, second.map.planeRenderer!.texture);
        Assert.True(GoogleMap.mapTextureFacts.FromCache);
        Assert.True(second.widgets.CachedCaption.activeSelf);
        Assert.Equal("Copie enregistrée de la carte", second.widgets.CachedCaption.GetComponentInChildren<Text>()!.text);
        Assert.True(second.widgets.Attribution.activeSelf);
        Assert.False(second.widgets.GMapsError.activeSelf);
        Assert.False(second.widgets.NoPicture.activeSelf);

        // The kept map works without the network: it zooms instead of saying there is none.
        second.PumpUntil(() => second.widgets.CanvasMsgInternet.activeSelf, "the failed probe");
        second.map.CloseInternetMsg();
        Assert.False(second.map.isConnected);
        second.map.ZoomIn();
        Assert.Equal(19, ParametreScript.zoom);
        Assert.False(second.widgets.CanvasMsgInternet.activeSelf);
    }

    [Theory]
    [InlineData(ParisLatitude, ParisLongitude, 19.2f, "E", true)]
    [InlineData(-33.87, 151.21, 152f, "E", false)]
    public void With_neither_server_nor_copy_the_grid_shows_its_scale_the_direction_line_and_why(
        double latitude, double longitude, float satellite, string side, bool sentenceOnTop)
    {
        using var h = Tiles(reachable: false).TypedSite(latitude, longitude);
        ChooseSatellite(h, satellite, side);
        h.Open();
        h.PumpUntil(() => h.map.noPictureReason != null, "the grid");

        Assert.Equal(NoPictureReason.Unreachable, h.map.noPictureReason);
        Assert.True(h.widgets.NoPicture.activeSelf);
        Assert.Equal("map-grid", h.map.planeRenderer!.texture!.name);
        Assert.True(h.map.planeRenderer.enabled);
        Assert.True(h.widgets.Marker.activeSelf);
        Assert.True(h.widgets.Line.activeSelf);
        Assert.False(h.widgets.GMapsError.activeSelf);
        Assert.False(h.widgets.Attribution.activeSelf);
        Assert.Equal(ParametreScript.getString(StringKeys.CarteInjoignable), h.widgets.NoPictureText.text);
        Assert.StartsWith("Pas d'image de carte", h.widgets.NoPictureText.text, StringComparison.Ordinal);
        // The sentence keeps out of the line's way: at the top when the line points down the screen.
        var sentence = h.widgets.NoPictureText.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(sentenceOnTop ? 1f : 0f, sentence.anchorMin.y);

        // The scale bar is as long on the screen as the distance it names.
        h.app.driver.Step();
        var bar = h.widgets.NoPicture.transform.Find("ScaleBar/Bar")!.gameObject.GetComponent<RectTransform>()!;
        double metresPerPixel = MapScaleBar.MetresPerReferencePixel(h.map, h.map.planeRenderer, h.map.mapCamera!, latitude);
        float length = bar.offsetMax.x - bar.offsetMin.x;
        Assert.InRange(length, 0.4f * MapScaleBar.MaxBarLength, MapScaleBar.MaxBarLength);
        Assert.Equal(MapScale.Text(MapScale.RoundDown(MapScaleBar.MaxBarLength * metresPerPixel)), h.widgets.ScaleText.text);
        Assert.Equal(MapScale.RoundDown(MapScaleBar.MaxBarLength * metresPerPixel), length * metresPerPixel, 0.01);
    }

    public static TheoryData<LoopbackServer.Reply, NoPictureReason, bool> ServerFailures => new()
    {
        { LoopbackServer.Reply.Text("blocked: no User-Agent", 403, "Forbidden"), NoPictureReason.Refused, true },
        { LoopbackServer.Reply.Text("oops", 500, "Internal Server Error"), NoPictureReason.BadAnswer, false },
        { LoopbackServer.Reply.Text("<html>not a tile</html>"), NoPictureReason.BadAnswer, false },
    };

    [Theory]
    [MemberData(nameof(ServerFailures))]
    public void A_tile_server_that_answers_without_tiles_leaves_the_grid_and_only_a_refusal_shows_the_map_error(
        LoopbackServer.Reply reply, NoPictureReason reason, bool errorShown)
    {
        using var h = Tiles().TypedSite(ParisLatitude, ParisLongitude);
        h.server.Choose = target => target.StartsWith(LoopbackServer.TilePath, StringComparison.Ordinal) ? reply : null;
        h.Open();
        h.PumpUntil(() => h.map.noPictureReason != null, "the grid");

        Assert.Equal(reason, h.map.noPictureReason);
        Assert.Equal(errorShown, h.widgets.GMapsError.activeSelf);
        // Where the map's error says it, the grid has no sentence of its own.
        Assert.Equal(!errorShown, h.widgets.NoPictureText.transform.parent!.gameObject.activeSelf);
        if (!errorShown) Assert.Equal(ParametreScript.getString(StringKeys.CarteIllisible), h.widgets.NoPictureText.text);
        Assert.Null(GoogleMap.mapTexture);
    }

    [Fact]
    public void A_picture_missing_a_tile_is_shown_whole_elsewhere_and_asked_for_again_at_the_next_refresh()
    {
        var tiles = TileFormulas.Covering(ParisLatitude, ParisLongitude).OrderBy(t => t).ToArray();
        var lost = tiles[0];
        string lostPath = $"{LoopbackServer.TilePath}/{lost.z}/{lost.x}/{lost.y}.png";
        using var h = Tiles().TypedSite(ParisLatitude, ParisLongitude);
        h.server.Choose = target => target == lostPath ? LoopbackServer.Reply.Text("oops", 500, "Internal Server Error") : null;
        h.Open();
        h.PumpUntil(() => GoogleMap.mapTexture != null, "the picture");

        Assert.True(GoogleMap.mapTextureFacts.Partial);
        var (left, top) = PictureCorner(ParisLatitude, ParisLongitude);
        var picture = GoogleMap.mapTexture!;
        var lostCorner = ((int)Math.Max(0, lost.x * 256 - left), (int)Math.Max(0, lost.y * 256 - top));
        Assert.Equal(new Rgb(237, 240, 235), Rgb.Of(picture, lostCorner.Item1, lostCorner.Item2)); // the grid's ground
        Assert.Equal(TileColourAt(18, left + 639, top + 639), Rgb.Of(picture, 639, 639));

        h.server.Choose = null;
        h.map.Refresh();
        h.PumpUntil(() => !GoogleMap.mapTextureFacts.Partial, "the whole picture");
        Assert.Equal(2, h.server.TilesAsked().Count(t => t == lost));
        Assert.DoesNotContain(Log.Lines(), l => l == "reload existing map");
    }

    public static TheoryData<string, string, MapSource> Sources => new()
    {
        { "auto", Key, MapSource.Static },
        { "auto", "", MapSource.Tiles },
        { "static", "", MapSource.Static },
        { "tiles", Key, MapSource.Tiles },
        { "none", Key, MapSource.None },
        { " Tiles ", "", MapSource.Tiles },
        { "sideways", "", MapSource.Tiles },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void The_map_source_follows_the_setting_and_the_language_s_key(string setting, string key, MapSource expected)
    {
        using var h = Tiles(key: key, source: setting).TypedSite(ParisLatitude, ParisLongitude).Open();
        h.Pump(0.5);
        h.PumpUntil(() => expected == MapSource.None ? h.map.noPictureReason != null : GoogleMap.mapTexture != null, "the map");

        Assert.Equal(expected, h.map.source);
        // With a key, the static map's requests are those it always made: the same address, key last.
        string[] staticRequests = h.server.RequestsTo(LoopbackServer.StaticMapPath);
        if (expected == MapSource.Static)
            Assert.Equal([LoopbackServer.StaticMapPath + "?center=48.856600,2.352200&zoom=18&size=640x640&scale=1&maptype=roadmap&key=" + key], staticRequests);
        else
            Assert.Empty(staticRequests);
        Assert.Equal(expected == MapSource.Tiles, h.server.TilesAsked().Length > 0);
        if (expected == MapSource.None) Assert.Equal(ParametreScript.getString(StringKeys.CarteDesactivee), h.widgets.NoPictureText.text);
        Assert.Equal(setting == "sideways", Log.Contains("unknown map source \"sideways\", using auto"));
    }

    [Fact]
    public void A_tile_address_without_its_places_turns_the_pictures_off_with_a_log_line()
    {
        using var h = Tiles(tileUrl: "http://127.0.0.1:9/tiles/{z}/{x}.png?key=hidden").TypedSite(ParisLatitude, ParisLongitude).Open();
        h.Pump(0.3);

        Assert.Equal(MapSource.None, h.map.source);
        Assert.Equal(NoPictureReason.Off, h.map.noPictureReason);
        Assert.True(Log.Contains("the tile address \"http://127.0.0.1:9/tiles/{z}/{x}.png?…\" cannot be used (it has no {y}), no map pictures"));
        Assert.DoesNotContain(Log.Lines(), l => l.Contains("hidden", StringComparison.Ordinal));
    }

    [Fact]
    public void A_keyed_static_picture_is_kept_without_its_key_and_shown_on_a_start_without_network()
    {
        using var cache = new TempFolder();
        string endpoint;
        using (var first = new MapHarness(Key, mapSource: "auto", cacheFolder: cache.Path).TypedSite(ParisLatitude, ParisLongitude).Open())
        {
            first.PumpUntil(() => GoogleMap.mapTexture != null, "the static picture");
            Assert.False(GoogleMap.mapTextureFacts.FromCache);
            endpoint = first.server.BaseUrl + LoopbackServer.StaticMapPath;
        }
        foreach (string file in Directory.GetFiles(cache.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(Key, System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file)) + file, StringComparison.Ordinal);

        using var second = new MapHarness(Key, reachable: false, mapEndpoint: endpoint, mapSource: "auto", cacheFolder: cache.Path)
            .TypedSite(ParisLatitude, ParisLongitude).Open();
        second.PumpUntil(() => GoogleMap.mapTexture != null, "the kept picture");

        Assert.True(GoogleMap.mapTextureFacts.FromCache);
        Assert.True(second.widgets.CachedCaption.activeSelf);
        Assert.False(second.widgets.Attribution.activeSelf);
        Assert.False(second.widgets.GMapsError.activeSelf);
        Assert.Equal(64, GoogleMap.mapTexture!.width);
    }
}
