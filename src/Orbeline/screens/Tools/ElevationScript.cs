using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.Tools;

/// <summary>
/// The elevation panel: the look elevation for the site and the chosen satellite. Its offset input takes
/// the offset angle of the user's dish; for an offset dish a line beside the elevation gives the angle to
/// set on that dish's own scale. Its dish-kind choice, fixed or motorised, decides whether the recap gives
/// the motor's angles.
/// </summary>
public sealed class ElevationScript : Behaviour
{
    public Text? m_Text;
    public GameObject? m_TitleBarProgression;
    public InputField? m_OffsetIn;
    public Text? m_OffsetScaleText;
    public Button? m_DishFixedBtn;
    public Button? m_DishMotorisedBtn;

    /// <summary>The look elevation shown, when there is one.</summary>
    private float? _elevation;

    private IPreferenceStore Prefs => Service<IPreferenceStore>();

    public override void Awake() => m_OffsetIn?.onEndEdit.Add(OffsetEdited);

    public override void OnEnable()
    {
        _elevation = null;
        if (ParametreScript.TryGetTarget(Prefs, out var site, out double satellite))
        {
            _elevation = SatCalcul.getElevation(site.latitude, site.longitude, satellite);
            if (m_Text != null) m_Text.text = AngleText.Degrees(_elevation.Value);
        }
        if (m_OffsetIn != null) m_OffsetIn.text = DishOffset.InputText(DishOffset.Read(Prefs));
        ShowOffsetScale();
        ShowDishKind();
        if (!ParametreScript.isInstallation) m_TitleBarProgression?.SetActive(false);
    }

    public override void Update()
    {
        if (input.backKeyDown) SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
    }

    public void NextBtnPressed() => SceneFadeInOut2.FadeTo(scene, SceneIndex.AzimuthInstruction);

    public void BackBtnPressed()
    {
        ToolsScreen.FadeTo(scene, ToolCode.Polarisation);
    }

    /// <summary>A typed offset is kept when it is one (empty is 0); otherwise the input is marked and the stored one stays.</summary>
    public void OffsetEdited(string text)
    {
        bool ok = DishOffset.TryRead(text, out float offset);
        if (m_OffsetIn?.image != null) m_OffsetIn.image.color = ok ? Palette.InputNormal : Palette.InputMarked;
        if (!ok) return;
        DishOffset.Store(Prefs, offset);
        ShowOffsetScale();
    }

    public void DishFixedPressed() => ChooseDishKind(motorised: false);

    public void DishMotorisedPressed() => ChooseDishKind(motorised: true);

    private void ChooseDishKind(bool motorised)
    {
        DishKind.Store(Prefs, motorised);
        ShowDishKind();
    }

    /// <summary>The chosen kind's button is lit, the other one greyed.</summary>
    private void ShowDishKind()
    {
        bool motorised = DishKind.IsMotorised(Prefs);
        Light(m_DishFixedBtn, !motorised);
        Light(m_DishMotorisedBtn, motorised);

        static void Light(Button? button, bool chosen)
        {
            if (button?.targetGraphic is Image image) image.color = chosen ? Palette.Accent : Palette.SecondaryLight;
        }
    }

    private void ShowOffsetScale()
    {
        if (m_OffsetScaleText == null) return;
        string? line = _elevation is float elevation ? DishOffset.ScaleText(elevation, DishOffset.Read(Prefs)) : null;
        m_OffsetScaleText.text = line ?? "";
        m_OffsetScaleText.gameObject.SetActive(line != null);
    }
}
