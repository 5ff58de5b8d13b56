using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Screens.SkyView;
using Orbeline.State;
using static Orbeline.Tests.Screens.SkyView.SkyViewKit;

namespace Orbeline.Tests.Screens.SkyView;

public sealed class NeedleTests
{
    public static TheoryData<float, float, float, float, NeedleState, float> Cases => new()
    {
        // target azimuth and elevation, the rig's pitch x and yaw y -> state, needle angle
        // 180 exactly is not wrapped; 181 is, to -179.
        { 190f, 0f, 0f, 10f, NeedleState.Far, 90f },
        { 190f, 0f, 0f, 9f, NeedleState.Far, -90f },
        // Looking 30° up (x = 330) at a satellite 2° higher and 4° to the right: centred.
        { 4f, 32f, 330f, 0f, NeedleState.Centred, 63.43f },
        // Offsets 5 and 0: near, not centred; 14.9 and 14.9 near; 15 and 0 far.
        { 5f, 0f, 0f, 0f, NeedleState.Near, 89.89f },
        { 14.9f, 14.9f, 0f, 0f, NeedleState.Near, 45f },
        { 15f, 0f, 0f, 0f, NeedleState.Far, 89.96f },
        // Straight below: -180 (dAz is not above 0); to the lower right: 135; lower left: -135.
        { 0f, -20f, 0f, 0f, NeedleState.Far, -180f },
        { 10f, -10f, 0f, 0f, NeedleState.Near, 135f },
        { 350f, -10f, 0f, 0f, NeedleState.Near, -135f },
        // Looking straight up reads x = 270: an elevation of 90, not -270, so a target just below the zenith
        // is above-centre, not behind.
        { 0f, 88f, 270f, 0f, NeedleState.Centred, -180f },
        // Looking 20° down (x = 20) at a target on the horizon: straight up.
        { 0f, 0f, 20f, 0f, NeedleState.Far, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_offsets_choose_the_state_and_turn_the_needle_toward_the_target(float azimuth, float elevation, float pitch, float yaw,
        NeedleState state, float angle)
    {
        float dAz = RASatDirectionScript.AzimuthOffset(azimuth, yaw);
        float dEl = elevation - RASatDirectionScript.CameraElevation(pitch);

        Assert.Equal(state, RASatDirectionScript.StateOf(dAz, dEl));
        Assert.Equal(angle, RASatDirectionScript.NeedleAngle(dAz, dEl), 0.02f);
    }

    [Fact]
    public void Turning_to_the_satellite_goes_far_near_centred_with_their_pictures_and_texts_and_one_vibration_each_time_it_is_centred()
    {
        using var t = Open(pose: (Azimuth + 40f, Elevation, 0f));
        var vibrator = t.composed.Device.Vibrator;

        // The target is looked for 2 s after the start: nothing shows before.
        t.driver.Wait(1.9);
        Assert.False(Shown(t, "m_NeedleGO"));
        t.driver.Wait(0.3);
        Assert.NotNull(Needle(t).satChoisie);

        (float off, string picture, string key, int vibrations)[] steps =
        [
            (40f, "m_Needle", StringKeys.Suivezlafleche, 0),
            (10f, "m_EmptyCircle", StringKeys.Presque, 0),
            (2f, "m_fullCircle", StringKeys.Verifiezquil, 1),
            (3f, "m_fullCircle", StringKeys.Verifiezquil, 1),   // staying centred vibrates no more
            (12f, "m_EmptyCircle", StringKeys.Presque, 1),
            (-1f, "m_fullCircle", StringKeys.Verifiezquil, 2),
            (-30f, "m_Needle", StringKeys.Suivezlafleche, 2),
        ];
        foreach (var (off, picture, key, vibrations) in steps)
        {
            Point(t, Azimuth + off, Elevation);
            Assert.True(Shown(t, "m_NeedleGO"));
            foreach (string each in new[] { "m_Needle", "m_EmptyCircle", "m_fullCircle" })
                Assert.Equal(each == picture, Shown(t, each));
            Assert.Equal(ParametreScript.getString(key), TextOf(t, "m_TextBottom"));
            Assert.Equal(vibrations, vibrator.Count);
        }

        // Far to the left of the satellite the arrow points right, turned clockwise as the user sees it.
        float roll = t.driver.Require("m_NeedleGO").transform.eulerAngles.z;
        Assert.InRange(roll, 260f, 280f);
    }

    [Fact]
    public void Facing_due_north_the_needle_still_shows_only_a_rig_not_yet_turned_hides_it()
    {
        // From Cape Town's longitude, south of the equator, a satellite on the same meridian stands due north.
        using var t = Open(site: (-33.92, 19.2), satellite: ("North sat", 19.2f, "E"), pose: (0f, 0f, 0f));
        var needle = Needle(t);
        var rig = Rig(t);
        float elevation = SatCalcul.getElevation(-33.92, 19.2, 19.2);
        Assert.Equal(0f, SatCalcul.getAzimuth(-33.92, 19.2, 19.2));

        Point(t, 0f, elevation);
        t.driver.Wait(2.2);

        Assert.True(rig.isRigTurned);
        Assert.Equal(0f, rig.camParent!.transform.eulerAngles.y);
        Assert.True(Shown(t, "m_NeedleGO"));
        Assert.True(Shown(t, "m_fullCircle"));
        Assert.Equal(1, t.composed.Device.Vibrator.Count);
        Assert.NotNull(needle.satChoisie);
    }

    [Theory]
    [InlineData("Fr")]
    [InlineData("Po")]
    public void The_titles_and_the_first_sentence_are_in_the_language(string language)
    {
        using var t = Open(language: language);
        Assert.Equal(ParametreScript.getString(StringKeys.Emplacement), TextOf(t, "m_Title"));
        Assert.Equal(ParametreScript.getString(StringKeys.AstuceCalibration), TextOf(t, "m_AstuceText"));
        Assert.Equal(ParametreScript.getString(StringKeys.Lessatellitesne), TextOf(t, "m_AlertCanvasText"));
        Assert.Equal(ParametreScript.getString(StringKeys.Suivezlafleche), TextOf(t, "m_TextBottom"));
    }
}
