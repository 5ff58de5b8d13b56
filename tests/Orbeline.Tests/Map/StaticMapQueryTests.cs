using Orbeline.Map;

namespace Orbeline.Tests.Map;

public sealed class StaticMapQueryTests
{
    [Fact]
    public void Site_and_fix_centres_are_written_in_their_own_forms()
    {
        Assert.Equal("center=48.856600,2.352200&zoom=18&size=640x640&scale=1&maptype=roadmap",
            StaticMapQuery.Query(StaticMapQuery.SiteCentre(48.8566, 2.3522), 18, 640, false, GoogleMap.MapType.RoadMap));
        Assert.Equal("48.85661,2.352222", StaticMapQuery.FixCentre(48.85661f, 2.352222f));
        Assert.Equal("-33.9,18.4", StaticMapQuery.FixCentre(-33.9f, 18.4f));
        Assert.Equal("-33.900000,-0.000100", StaticMapQuery.SiteCentre(-33.9, -0.0001));
    }

    [Fact]
    public void The_layout_settings_reach_the_query()
    {
        Assert.Equal("center=1,2&zoom=18&size=320x320&scale=2&maptype=hybrid",
            StaticMapQuery.Query("1,2", 18, 320, true, GoogleMap.MapType.Hybrid));
        Assert.Equal("terrain", StaticMapQuery.MapTypeName(GoogleMap.MapType.Terrain));
        Assert.Equal("satellite", StaticMapQuery.MapTypeName(GoogleMap.MapType.Satellite));
    }

    [Fact]
    public void The_key_is_last_and_absent_from_the_logged_address()
    {
        const string endpoint = "https://maps.example/maps/api/staticmap";
        Assert.Equal(endpoint + "?center=1,2&key=K", StaticMapQuery.Url(endpoint, "center=1,2", "K"));
        Assert.Equal(endpoint + "?center=1,2&key=", StaticMapQuery.Url(endpoint, "center=1,2", ""));
        Assert.Equal(endpoint + "?center=1,2", StaticMapQuery.LoggedUrl(endpoint, "center=1,2"));
        Assert.Equal("failed for ?a=1&key=", StaticMapQuery.WithoutKey("failed for ?a=1&key=SECRET", "SECRET"));
    }

    private sealed class Keys : IMapSettings
    {
        public string MapSource => "auto";
        public string TileUrl => "";
        public string StaticMapEndpoint => "";
        public string ProbeUrl => "";
        public string MapsKeyFr => "fr";
        public string MapsKeyEn => "en";
        public string MapsKeyEs => "es";
        public string MapsKeyAlIt => "alit";
    }

    [Theory]
    [InlineData("Fr", "fr")]
    [InlineData("Es", "es")]
    [InlineData("Po", "es")]
    [InlineData("Al", "alit")]
    [InlineData("It", "alit")]
    [InlineData("En", "en")]
    [InlineData("fr", "en")]
    [InlineData("", "en")]
    public void Each_language_group_has_its_key(string language, string key) =>
        Assert.Equal(key, StaticMapQuery.KeyFor(language, new Keys()));
}
