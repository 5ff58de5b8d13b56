using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SatelliteList;

/// <summary>The dialog in which the user adds a satellite missing from the catalogue.</summary>
public sealed partial class LoadSatListScript
{
    public GameObject? m_AddSatDialog;
    public InputField? m_AddSatDialogName;
    public InputField? m_AddSatDialogLong;

    /// <summary>On for east, off for west.</summary>
    public Toggle? m_AddSatDialogOrient;

    public Button? m_AddSatBtn;

    /// <summary>Caption of the add button; the layout puts a "+" before the words.</summary>
    public Text? m_AddSatBtnText;

    public Text? m_AddSatDialogTitle;
    public Text? m_AddSatDialogNameCaption;
    public Text? m_AddSatDialogLongCaption;
    public Text? m_AddSatDialogWestCaption;
    public Text? m_AddSatDialogEastCaption;
    public Text? m_AddSatDialogCancelText;

    /// <summary>Why the last entry was refused, under the inputs; empty while nothing was refused.</summary>
    public Text? m_AddSatDialogError;

    /// <summary>The message that a satellite just added is below the horizon, so the list does not show it.</summary>
    public GameObject? m_AddedInvisibleMsg;

    /// <summary>Goes before the add button's words in every language.</summary>
    public const string AddSatBtnMark = "+  ";

    public void ShowAddSatDialog() => m_AddSatDialog?.SetActive(true);

    public void HideAddSatDialog() => m_AddSatDialog?.SetActive(false);

    /// <summary>
    /// Checks the entry and, when it is good, puts it in front of the added satellites and rebuilds the
    /// list, scrolled to its top where the new satellite is, or says that the site cannot see it. A faulty
    /// input is tinted and the reason written under the inputs until the next attempt; the inputs are never
    /// cleared.
    /// </summary>
    public void AddSatDialogValidate()
    {
        if (m_AddSatDialogName == null || m_AddSatDialogLong == null) return;
        InputMark.Clear(m_AddSatDialogName);
        InputMark.Clear(m_AddSatDialogLong);
        _refused = null;
        ShowRefusal(null);

        string name = m_AddSatDialogName.text;
        string orientation = m_AddSatDialogOrient is { isOn: false } ? "W" : "E";
        const string key = PreferenceKeys.AddedSatellites;
        string? stored = prefs.HasKey(key) ? prefs.GetString(key) : null;
        var fault = AddedSatelliteEntry.Check(name, m_AddSatDialogLong.text, orientation, EffectiveCatalogue.Read(stored, m_SatellitesFile),
            out string longitudeText);
        if (fault != AddedSatelliteFault.None)
        {
            _refused = fault is AddedSatelliteFault.LongitudeMissing or AddedSatelliteFault.LongitudeInvalid ? m_AddSatDialogLong : m_AddSatDialogName;
            InputMark.Set(_refused);
            ShowRefusal(RefusalKey(fault));
            return;
        }

        prefs.SetString(key, AddedSatelliteEntry.Prepend(stored, name, longitudeText, orientation));
        HideAddSatDialog();
        StartScreen();
        var added = RecordList.Read(RecordList.Record(name, longitudeText, orientation))[0];
        if (ParametreScript.centerLocation != null && !IsAboveHorizon(added)) m_AddedInvisibleMsg?.SetActive(true);
        else ScrollToTop();
    }

    /// <summary>The sentence that says what is wrong with a refused entry.</summary>
    public static string RefusalKey(AddedSatelliteFault fault) => fault switch
    {
        AddedSatelliteFault.NameMissing => StringKeys.NomManquant,
        AddedSatelliteFault.NameNotStorable => StringKeys.NomCaracteres,
        AddedSatelliteFault.LongitudeMissing => StringKeys.LongitudeManquante,
        AddedSatelliteFault.LongitudeInvalid => StringKeys.LongitudeInvalide,
        _ => StringKeys.SatelliteDejaPresent,
    };

    /// <summary>The name input's text changed: a refused name that now reads loses its tint and its reason.</summary>
    public void AddSatNameTyped(string text)
    {
        if (_refused == m_AddSatDialogName && AddedSatelliteEntry.CheckName(text) == AddedSatelliteFault.None) ClearRefusal();
    }

    /// <summary>The longitude input's text changed: a refused longitude that now reads loses its tint and its reason.</summary>
    public void AddSatLongitudeTyped(string text)
    {
        if (_refused == m_AddSatDialogLong && AddedSatelliteEntry.CheckLongitude(text, out _) == AddedSatelliteFault.None) ClearRefusal();
    }

    /// <summary>The input the last refusal tinted; null while none is.</summary>
    private InputField? _refused;

    private void ClearRefusal()
    {
        if (_refused != null) InputMark.Clear(_refused);
        _refused = null;
        ShowRefusal(null);
    }

    private void ShowRefusal(string? key)
    {
        if (m_AddSatDialogError == null) return;
        m_AddSatDialogError.text = key == null ? "" : ParametreScript.getString(key);
    }
}
