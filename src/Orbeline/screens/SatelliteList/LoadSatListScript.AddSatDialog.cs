using Orbeline.Catalogue;
using Orbeline.Engine;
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

    /// <summary>Goes before the add button's words in every language.</summary>
    public const string AddSatBtnMark = "+  ";

    public void ShowAddSatDialog() => m_AddSatDialog?.SetActive(true);

    public void HideAddSatDialog() => m_AddSatDialog?.SetActive(false);

    /// <summary>
    /// Checks the entry and, when it is good, puts it in front of the added satellites and rebuilds the
    /// list. A faulty input is tinted until the next attempt; the inputs are never cleared.
    /// </summary>
    public void AddSatDialogValidate()
    {
        if (m_AddSatDialogName == null || m_AddSatDialogLong == null) return;
        SetBackground(m_AddSatDialogName, Palette.InputNormal);
        SetBackground(m_AddSatDialogLong, Palette.InputNormal);

        string name = m_AddSatDialogName.text;
        string orientation = m_AddSatDialogOrient is { isOn: false } ? "W" : "E";
        switch (AddedSatelliteEntry.Check(name, m_AddSatDialogLong.text, out string longitudeText))
        {
            case AddedSatelliteFault.NameMissing:
            case AddedSatelliteFault.NameNotStorable:
                SetBackground(m_AddSatDialogName, Palette.InputMarked);
                return;
            case AddedSatelliteFault.LongitudeMissing:
            case AddedSatelliteFault.LongitudeInvalid:
                SetBackground(m_AddSatDialogLong, Palette.InputMarked);
                return;
        }

        const string key = PreferenceKeys.AddedSatellites;
        string? stored = prefs.HasKey(key) ? prefs.GetString(key) : null;
        prefs.SetString(key, AddedSatelliteEntry.Prepend(stored, name, longitudeText, orientation));
        HideAddSatDialog();
        StartScreen();
    }

    private static void SetBackground(InputField field, Color color)
    {
        if (field.image != null) field.image.color = color;
    }
}
