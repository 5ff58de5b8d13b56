using System.Collections;
using System.Text;
using Orbeline.Catalogue;
using Orbeline.Engine;
using Orbeline.Flow;
using Orbeline.Geometry;
using Orbeline.I18n;
using Orbeline.Platform.Location;
using Orbeline.Platform.Preferences;
using Orbeline.State;
using Orbeline.Widgets;

namespace Orbeline.Screens.SatelliteList;

/// <summary>
/// The satellite list screen. In choose-one mode a tap picks the satellite to install for; in multi-select
/// mode taps mark the favourites the sky view draws, saved when the user leaves. One button per satellite
/// above the horizon at the site, built one after the other so the list fills visibly.
/// </summary>
public sealed partial class LoadSatListScript : Behaviour, ITranslatesFixedTexts
{
    public const string SatButtonTag = "satButton";
    
    /// <summary>The packaged catalogue's text.</summary>
    public string m_SatellitesFile = "";

    public Template? m_SatButtonPrefab;
    public Text? m_TitreGO;
    public GameObject? m_messageBoxGO;
    public GameObject? m_PanalButton;
    public Text? m_ToutSelect;
    public Text? m_ToutDeselect;
    public Text? m_MessageSatInvisible;
    public GameObject? m_ScrollView;

    /// <summary>Largest button height, as a fraction of the content panel's height.</summary>
    public float m_buttonMaxHeight = 0.02f;

    /// <summary>The stored favourites, read in multi-select mode; null when none are stored.</summary>
    public List<Satellite>? satellites;

    /// <summary>The satellites above the horizon, in effective-catalogue order.</summary>
    public List<Satellite> allSatVsbl = new();

    /// <summary>
    /// How many of <see cref="allSatVsbl"/>, from its start, are the user's added satellites (they come
    /// first); their buttons offer to remove them.
    /// </summary>
    public int visibleAddedCount { get; private set; }

    /// <summary>Says why the list is empty when no satellite of it is above the horizon at the site.</summary>
    public Text? m_EmptyListText;

    // One wait shared by every step of the builder: it holds nothing that changes.
    private static readonly WaitForSeconds ButtonInterval = new(0.01f);

    private readonly List<GameObject> _buttons = new();
    private IPreferenceStore? _prefs;
    private RectTransform? _content;
    private Routine? _builder;

    // Index in allSatVsbl of the next satellite the builder will reach; those from here on have no button yet.
    private int _nextToBuild;

    private IPreferenceStore prefs => _prefs ??= Service<IPreferenceStore>();

    /// <summary>True while buttons are still being made.</summary>
    public bool isBuilding => _builder is { isRunning: true };

    public override void Awake()
    {
        // The layout carries the French texts and their keys; the add button's caption is composed.
        FixedTexts.Translate(this);
        if (ParametreScript.language == "Fr") return;
        if (m_AddSatBtnText != null) m_AddSatBtnText.text = AddSatBtnMark + ParametreScript.getString(StringKeys.AjouterUnSatellite);
    }

    public override void Start() => StartScreen();

    public override void Update()
    {
        if (input.backKeyDown) Retour();
    }

    /// <summary>Builds the visible list and starts making the buttons; runs again after a satellite is added.</summary>
    private void StartScreen()
    {
        allSatVsbl = LoadAllVisiblesSatellittes();
        visibleAddedCount = CountAddedAtStart(allSatVsbl);
        m_EmptyListText?.gameObject.SetActive(false);
        if (ParametreScript.isChoosingOneSatScene)
        {
            SetTitle(StringKeys.Choisissezunsatellite);
            StartBuilder();
            m_PanalButton?.SetActive(false);
            m_AddSatBtn?.gameObject.SetActive(true);
        }
        else
        {
            SetTitle(StringKeys.Selectionnezlessatellitesafficher);
            FindFavorisSat();
            StartBuilder();
            m_PanalButton?.SetActive(true);
            SetSelectionButtonsInteractable(false);
            m_AddSatBtn?.gameObject.SetActive(false);
        }
        StretchContent();
    }

    private void SetTitle(string key)
    {
        if (m_TitreGO != null) m_TitreGO.text = ParametreScript.getString(key);
    }

    /// <summary>
    /// Makes the content five screen heights taller than the viewport; the buttons are placed in fractions
    /// of this tall panel. Offsets are in reference pixels, so the screen's pixels are converted.
    /// </summary>
    private void StretchContent()
    {
        var content = Content;
        if (content == null) return;
        float scale = content.canvas?.scaleFactor ?? 1f;
        float screenHeight = runtime?.screenHeight ?? Canvas.ReferenceHeight;
        content.offsetMin = new Vector2(content.offsetMin.x, -5f * screenHeight / scale);
    }

    /// <summary>Brings the list back to its top, where a satellite just added shows.</summary>
    private void ScrollToTop()
    {
        if (m_ScrollView?.GetComponent<ScrollRect>() is { } scroll) scroll.ScrollBy(new Vector2(0f, -scroll.verticalOffset));
    }

    private RectTransform? Content =>
        _content ??= scene.FindWithTag(Ui.ContentTag)?.GetComponent<RectTransform>();

    /// <summary>Whether a satellite is above the horizon at the site; every satellite is when no site exists.</summary>
    public static bool IsAboveHorizon(Satellite satellite)
    {
        var site = ParametreScript.centerLocation;
        return site is null || SatCalcul.getElevation(site.latitude, site.longitude, satellite.signedLongitude) > 0f;
    }

    /// <summary>The effective catalogue's satellites above the horizon at the site.</summary>
    public List<Satellite> LoadAllVisiblesSatellittes()
    {
        string? added = prefs.HasKey(PreferenceKeys.AddedSatellites) ? prefs.GetString(PreferenceKeys.AddedSatellites) : null;
        return EffectiveCatalogue.Read(added, m_SatellitesFile, IsAboveHorizon);
    }

    /// <summary>
    /// How many of the visible satellites, from the first, are the added ones that show: the added list read
    /// alone gives them in the same order, unless a stored list that does not end with its bar ran into the
    /// catalogue's first record (then none is counted, and none offers to be removed).
    /// </summary>
    private int CountAddedAtStart(List<Satellite> visible)
    {
        if (!prefs.HasKey(PreferenceKeys.AddedSatellites)) return 0;
        var added = RecordList.Read(prefs.GetString(PreferenceKeys.AddedSatellites), IsAboveHorizon);
        if (added.Count > visible.Count) return 0;
        for (int i = 0; i < added.Count; i++)
            if (added[i] != visible[i]) return 0;
        return added.Count;
    }

    /// <summary>Reads the stored favourites, with no visibility test; leaves them absent when none are stored.</summary>
    public void FindFavorisSat()
    {
        if (prefs.HasKey(PreferenceKeys.Favourites)) satellites = RecordList.Read(prefs.GetString(PreferenceKeys.Favourites));
    }

    private void StartBuilder()
    {
        // A second start (after an addition) replaces the list: the earlier builder must not go on adding.
        _builder?.Stop();
        _builder = StartCoroutine(LoadSatellittes());
    }

    /// <summary>Makes the buttons, one every 0.01 s after a first frame's wait.</summary>
    public IEnumerator LoadSatellittes()
    {
        _nextToBuild = 0;
        yield return WaitForEndOfFrame.Instance;
        List<Satellite> visible = allSatVsbl;
        if (visible.Count > 0)
        {
            DestroyButtons();
            bool hasChoice = prefs.HasKey(PreferenceKeys.SatName);
            string chosenName = hasChoice ? prefs.GetString(PreferenceKeys.SatName) : "";
            float chosenLongitude = hasChoice ? prefs.GetFloat(PreferenceKeys.SatLongitude) : 0f;
            int position = 0;
            for (int i = 0; i < visible.Count; i++)
            {
                Satellite satellite = visible[i];
                _nextToBuild = i + 1;
                if (!IsAboveHorizon(satellite)) continue;
                // The side is not compared: the same name and longitude on the other side is disabled too.
                bool isDisabled = hasChoice && satellite.name == chosenName && satellite.longitude == chosenLongitude;
                CreateSatButton(satellite.name, satellite.longitude, satellite.orientation, position, isDisabled);
                // An added satellite may be removed in choose-one mode, where satellites are added, unless it is the one chosen.
                if (i < visibleAddedCount && ParametreScript.isChoosingOneSatScene && !isDisabled) OfferRemovalOnNewestButton();
                position++;
                yield return ButtonInterval;
            }
        }
        // At a pole (or wherever nothing of the list rises), an empty screen would say nothing.
        if (visible.Count == 0 && ParametreScript.centerLocation != null && m_EmptyListText != null)
        {
            m_EmptyListText.text = ParametreScript.getString(StringKeys.AucunSatelliteVisible);
            m_EmptyListText.gameObject.SetActive(true);
        }
        if (m_PanalButton != null && m_PanalButton.activeInHierarchy) SetSelectionButtonsInteractable(true);
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>Shows the remove button of the satellite button made last.</summary>
    private void OfferRemovalOnNewestButton()
    {
        var content = Content;
        if (content == null || content.transform.childCount == 0) return;
        content.transform.GetChild(content.transform.childCount - 1).gameObject.GetComponent<SelectSatScript>()?.ShowRemoveButton();
    }

    private void DestroyButtons()
    {
        var content = Content;
        if (content == null) return;
        for (int i = content.transform.childCount - 1; i >= 0; i--)
            GameObject.Destroy(content.transform.GetChild(i).gameObject);
    }

    /// <summary>
    /// Copies the button template into the content panel at a position counted from the top: each button
    /// is h high, h = min(1 / (N + 2), m_buttonMaxHeight) of the panel, N being the visible satellites.
    /// </summary>
    public void CreateSatButton(string name, float longitude, string orientation, int position, bool isDisabled)
    {
        var content = Content;
        if (m_SatButtonPrefab == null || content == null) return;
        GameObject copy = Instantiate(m_SatButtonPrefab, content.transform);

        var rect = copy.GetComponent<RectTransform>();
        if (rect != null)
        {
            float h = MathF.Min(1f / (allSatVsbl.Count + 2), m_buttonMaxHeight);
            rect.anchorMin = new Vector2(rect.anchorMin.x, 1f - (position + 1) * h);
            rect.anchorMax = new Vector2(rect.anchorMax.x, 1f - position * h);
        }

        var select = copy.GetComponent<SelectSatScript>();
        if (select != null)
        {
            select.satName = name;
            select.satLongitude = longitude;
            select.satEW = orientation;
        }

        var button = copy.GetComponent<Button>();
        if (button == null) return;
        button.interactable = !isDisabled;
        if (!ParametreScript.isChoosingOneSatScene && IsFavourite(name, longitude)) ButtonMark.Set(button, marked: true);
    }

    public void ToutSelectionner() => MarkEveryButton(true);

    public void ToutDeselectionner() => MarkEveryButton(false);

    private void MarkEveryButton(bool marked)
    {
        CollectButtons();
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i].GetComponent<Button>();
            if (button != null) ButtonMark.Set(button, marked);
        }
    }

    private void CollectButtons()
    {
        _buttons.Clear();
        scene.FindAllWithTag(SatButtonTag, _buttons);
    }

    private void SetSelectionButtonsInteractable(bool interactable)
    {
        SetNearestButtonInteractable(m_ToutSelect, interactable);
        SetNearestButtonInteractable(m_ToutDeselect, interactable);
    }

    /// <summary>The button of a caption is the nearest button among the caption's parents.</summary>
    private static void SetNearestButtonInteractable(Text? caption, bool interactable)
    {
        for (Transform? t = caption?.transform; t != null; t = t.parent)
        {
            var button = t.gameObject.GetComponent<Button>();
            if (button == null) continue;
            button.interactable = interactable;
            return;
        }
    }

    /// <summary>
    /// Leaves the screen. In multi-select mode the marked satellites become the favourites, unless the
    /// screen has no button at all, in which case the stored favourites stay. The back key works while
    /// the list is still filling: the favourites whose buttons are not made yet keep their place, or
    /// leaving early would drop them.
    /// </summary>
    public void Retour()
    {
        if (ParametreScript.isChoosingOneSatScene)
        {
            SceneFadeInOut2.FadeTo(scene, SceneIndex.Main);
            return;
        }
        CollectButtons();
        if (_buttons.Count > 0)
        {
            var favourites = new StringBuilder();
            for (int i = 0; i < _buttons.Count; i++)
            {
                var button = _buttons[i].GetComponent<Button>();
                var select = _buttons[i].GetComponent<SelectSatScript>();
                if (button == null || select == null || !ButtonMark.IsMarked(button)) continue;
                favourites.Append(RecordList.Record(select.satName, select.satLongitude, select.satEW));
            }
            if (isBuilding) AppendFavouritesNotBuiltYet(favourites);
            prefs.SetString(PreferenceKeys.Favourites, favourites.ToString());
        }
        SceneFadeInOut2.FadeTo(scene, SceneIndex.SkyView);
    }

    /// <summary>The favourites among the visible satellites the builder has not reached; their buttons would come marked.</summary>
    private void AppendFavouritesNotBuiltYet(StringBuilder favourites)
    {
        if (satellites == null) return;
        for (int i = _nextToBuild; i < allSatVsbl.Count; i++)
        {
            Satellite satellite = allSatVsbl[i];
            if (IsAboveHorizon(satellite) && IsFavourite(satellite.name, satellite.longitude))
                favourites.Append(RecordList.Record(satellite));
        }
    }

    private bool IsFavourite(string name, float longitude)
    {
        if (satellites == null) return false;
        for (int i = 0; i < satellites.Count; i++)
        {
            if (satellites[i].name == name && satellites[i].longitude == longitude) return true;
        }
        return false;
    }

    /// <summary>
    /// The default favourites around the chosen satellite: every fifth visible satellite, except those on
    /// the chosen one's side less than 10 degrees from it. With no choice nothing is left out.
    /// </summary>
    public void FavorisDefaukltList()
    {
        float referenceLongitude = 360f;
        string referenceSide = "N";
        if (prefs.HasKey(PreferenceKeys.SatName))
        {
            referenceLongitude = prefs.GetFloat(PreferenceKeys.SatLongitude);
            referenceSide = prefs.GetString(PreferenceKeys.SatEW);
        }
        var favourites = new StringBuilder();
        for (int i = 0; i < allSatVsbl.Count; i += 5)
        {
            Satellite satellite = allSatVsbl[i];
            if (satellite.orientation == referenceSide && MathF.Abs(referenceLongitude - satellite.longitude) < 10f) continue;
            favourites.Append(RecordList.Record(satellite));
        }
        prefs.SetString(PreferenceKeys.Favourites, favourites.ToString());
    }

    /// <summary>A chosen satellite lasts one run: it is forgotten when the app quits here.</summary>
    public override void OnApplicationQuit()
    {
        ParametreScript.ForgetChosenSatellite(prefs);
        Service<ILocationService>().Stop();
    }
}
