using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Screens.SatelliteList;

/// <summary>
/// Taking an added satellite out of the list again: its button's remove button asks first, naming it; a
/// yes takes its record out of the stored added satellites (and out of the favourites, which would still
/// draw it in the sky view), and the list is made anew.
/// </summary>
public sealed partial class LoadSatListScript
{
    public GameObject? m_RemoveSatDialog;

    /// <summary>The satellite the question is about, as its button shows it.</summary>
    public Text? m_RemoveSatName;

    private Satellite? _toRemove;

    /// <summary>The remove button of a satellite's button: asks whether to take it out of the list.</summary>
    public void AskToRemove(SelectSatScript button)
    {
        _toRemove = new Satellite(button.satName, button.satLongitude, button.satEW);
        if (m_RemoveSatName != null) m_RemoveSatName.text = SelectSatScript.Caption(button.satLongitude, button.satEW, button.satName);
        m_RemoveSatDialog?.SetActive(true);
    }

    public void CancelRemoveSat()
    {
        _toRemove = null;
        m_RemoveSatDialog?.SetActive(false);
    }

    /// <summary>Takes the satellite out of the stored added list (one record of it) and of the favourites, and makes the list anew.</summary>
    public void ConfirmRemoveSat()
    {
        m_RemoveSatDialog?.SetActive(false);
        if (_toRemove is not { } satellite) return;
        _toRemove = null;
        RemoveFrom(PreferenceKeys.AddedSatellites, satellite);
        // The same satellite may stay in the list (the catalogue's own, or an earlier addition): then it stays a favourite.
        string? added = prefs.HasKey(PreferenceKeys.AddedSatellites) ? prefs.GetString(PreferenceKeys.AddedSatellites) : null;
        if (!EffectiveCatalogue.Read(added, m_SatellitesFile).Contains(satellite)) RemoveFrom(PreferenceKeys.Favourites, satellite);
        StartScreen();
    }

    private void RemoveFrom(string key, Satellite satellite)
    {
        if (!prefs.HasKey(key)) return;
        if (AddedSatelliteEntry.Remove(prefs.GetString(key), satellite) is { } rest) prefs.SetString(key, rest);
    }
}
