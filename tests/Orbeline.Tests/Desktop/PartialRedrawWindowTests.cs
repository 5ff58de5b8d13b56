namespace Orbeline.Tests.Desktop;

/// <summary>
/// The window draws the phone screen again only where something changed since the last present: what it shows
/// must be, pixel for pixel, the screen drawn whole. Checked all along a run whose screens move in every way a
/// screen moves: dialogs opening and closing, fades between screens, a text typed, a hint fading in and out,
/// the sky-finder's animation (a phone carried along a curve, trembling, an arrow turning, a circle filling, a
/// tick growing), the sky view turning with the phone.
/// </summary>
public sealed class PartialRedrawWindowTests
{
    [Fact]
    public void Along_a_run_the_phone_as_shown_is_the_whole_screen_drawn_afresh()
    {
        using var work = new TempFolder();
        File.WriteAllLines(work.File("redraw.scn"),
        [
            "location enabled off",
            "wait 1",
            "expect redraw exact",
            "wait 4.5",
            "expect scene 1",
            "expect redraw exact",
            "tap MessageBoxOK",
            "tap CloseInternetMsg",
            "expect redraw exact",
            "tap ShowEnterLatLongMsg",
            "wait 0.2",
            "expect redraw exact",
            "type m_LatitudeIn 48.85",
            "type m_LongitudeIn 2.35",
            "expect redraw exact",
            "tap EnterLatLong",
            "wait 0.3",
            "expect redraw exact",
            "pref set satName text Astra 1KR/1L/1M/1N",
            "pref set satLongitude float 19.2",
            "pref set satEW text E",
            "tap StartInstallation",
            "wait 1.5",
            "expect redraw exact",
            "wait 3",
            "expect scene 6",
            // The animation's pass lasts 8 s: looked at through it, then once it has ended.
            .. Enumerable.Range(0, 14).SelectMany(_ => new[] { "wait 0.6", "expect redraw exact" }),
            "tap CommencerPressed",
            "wait 5.5",
            "expect scene 4",
            "expect redraw exact",
            "tap m_CalibrationCanvas/Skip",
            "tap m_messageSkip/Box/Close",
            "pose 150 30 0",
            "wait 1",
            "expect redraw exact",
            // The hint fades in from 3 s and out until 8 s; the phone turns meanwhile.
            "turn 4",
            .. Enumerable.Range(0, 8).SelectMany(_ => new[] { "wait 0.5", "expect redraw exact" }),
            "wait 3",
            "expect redraw exact",
        ]);

        var (code, output) = Executable.RunInVirtualDisplay(work.Path, "--home", work.File("home"), "--scenario", "redraw.scn");

        Assert.True(code == 0, output);
    }
}
