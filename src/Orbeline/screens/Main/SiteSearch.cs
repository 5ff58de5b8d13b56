using System.Collections;
using System.Globalization;
using Orbeline.Engine;
using Orbeline.Gazetteer;
using Orbeline.I18n;
using Orbeline.State;
using GazetteerData = Orbeline.Gazetteer.Gazetteer;

namespace Orbeline.Screens.Main;

/// <summary>
/// The site dialog's search: from three letters typed, up to eight towns whose name (or one of its words)
/// starts so, the larger first, each with its country; picking one fills the latitude and longitude. The
/// list of towns is read on a worker the first time the dialog opens, and searched as the person types
/// without a request anywhere; the online geocoder, when one is set, is asked only by the search button.
/// </summary>
public sealed class SiteSearch : Behaviour
{
    public const int Shown = 8;

    public InputField? m_SearchIn;
    public GameObject? m_Results;
    public RectTransform? m_ResultsBacking;
    public Button[] m_ResultButtons = [];
    public Text[] m_ResultTexts = [];
    public Text? m_SearchStatus;
    public Button? m_SearchOnline;
    public InputField? m_LatitudeIn;
    public InputField? m_LongitudeIn;

    private Task<GazetteerData?>? _loading;
    private GazetteerData? _towns;
    private readonly int[] _found = new int[Shown];
    private readonly (double latitude, double longitude)[] _picks = new (double, double)[Shown];
    private readonly string[] _pickNames = new string[Shown];
    private int _count;
    private bool _searchWhenLoaded, _picking, _editEnded;
    private OnlineGeocoder? _geocoder;

    public override void Awake()
    {
        m_SearchIn?.onValueChanged.Add(OnTyped);
        // An edit ends with Enter or with a touch elsewhere: only Enter, which the dialog then hands over, acts on it.
        m_SearchIn?.onEndEdit.Add(_ => _editEnded = true);
        for (int i = 0; i < m_ResultButtons.Length; i++)
        {
            int row = i;
            m_ResultButtons[i].onClick.AddListener(() => Pick(row));
        }
    }

    public override void OnEnable()
    {
        _geocoder = TryService<OnlineGeocoder>();
        m_SearchOnline?.gameObject.SetActive(_geocoder != null);
        // The field leaves room for the button beside it when there is one.
        var field = m_SearchIn?.gameObject.GetComponent<RectTransform>();
        if (field != null) field.anchorMax = new Vector2(_geocoder != null ? SiteSearchLayout.FieldEndBesideButton : SiteSearchLayout.FieldEnd, field.anchorMax.y);
        if (_loading == null)
        {
            _loading = GazetteerData.Shared();
            TryService<IBackgroundWork>()?.Add(new WaitForTask(_loading));
        }
        Show(0);
        SetStatus("");
    }

    public override void Update()
    {
        // The dialog's Enter, which follows the end of the edit in the same frame, has had its turn.
        _editEnded = false;
        if (_towns != null || _loading is not { IsCompleted: true } loading) return;
        _towns = loading.Result;
        if (_towns == null) SetStatus(ParametreScript.getString(StringKeys.ListeLieuxIllisible));
        else if (_searchWhenLoaded) OnTyped(m_SearchIn?.text ?? "");
    }

    /// <summary>Each change of the typed text: the towns that start so, from the list in memory.</summary>
    public void OnTyped(string text)
    {
        if (_picking) return;
        if (_towns == null)
        {
            _searchWhenLoaded = true;
            SetStatus(text.Trim().Length >= GazetteerData.MinQueryLength && _loading is { IsCompleted: false }
                ? ParametreScript.getString(StringKeys.ChargementLieux) : "");
            return;
        }
        _count = _towns.Search(text, _found);
        for (int i = 0; i < _count; i++)
        {
            var place = _towns[_found[i]];
            _picks[i] = (place.Latitude, place.Longitude);
            _pickNames[i] = place.Name + " (" + _towns.CountryOf(_found[i], ParametreScript.language) + ")";
        }
        Show(_count);
        bool asked = _towns.Keys.Fold(text).Length >= GazetteerData.MinQueryLength;
        SetStatus(asked && _count == 0 ? ParametreScript.getString(StringKeys.AucunLieu) : "");
    }

    /// <summary>
    /// The dialog's Enter: in the search field it takes the first town offered, or asks the geocoder when
    /// one is set and none is offered; elsewhere it is the dialog's own <paramref name="confirm"/>.
    /// </summary>
    public Action EnterOr(Action confirm) => () =>
    {
        bool inSearch = _editEnded;
        _editEnded = false;
        if (inSearch && _count > 0) Pick(0);
        else if (inSearch && _geocoder != null && (m_SearchIn?.text.Trim().Length ?? 0) > 0) SearchOnline();
        else if (!inSearch) confirm();
    };

    /// <summary>The search button (or Enter in the field): the online geocoder, when one is set, for what was typed.</summary>
    public void SearchOnline()
    {
        string query = m_SearchIn?.text.Trim() ?? "";
        if (_geocoder == null || query.Length == 0) return;
        var search = _geocoder.Search(query);
        TryService<IBackgroundWork>()?.Add(search);
        StartCoroutine(AskGeocoder(search));
    }

    private IEnumerator AskGeocoder(GeocoderSearch search)
    {
        SetStatus(ParametreScript.getString(StringKeys.RechercheEnCours));
        yield return search;
        if (search.Error != null && search.Places.Count == 0)
        {
            // The reason is the program's own English: the log keeps it, the dialog says it in the app's language.
            Log.Error("SiteSearch: the online search failed: " + search.Error);
            SetStatus(ParametreScript.getString(StringKeys.RechercheEchouee));
            yield break;
        }
        _count = Math.Min(search.Places.Count, Shown);
        for (int i = 0; i < _count; i++)
        {
            _picks[i] = (search.Places[i].Latitude, search.Places[i].Longitude);
            _pickNames[i] = search.Places[i].Name;
        }
        Show(_count);
        SetStatus(_count == 0 ? ParametreScript.getString(StringKeys.AucuneAdresse) : "");
    }

    /// <summary>A town picked: its coordinates go into the two fields, its name into the search field, and the list closes.</summary>
    public void Pick(int row)
    {
        if (row < 0 || row >= _count) return;
        var (latitude, longitude) = _picks[row];
        if (m_LatitudeIn != null) m_LatitudeIn.text = latitude.ToString("0.0####", CultureInfo.InvariantCulture);
        if (m_LongitudeIn != null) m_LongitudeIn.text = longitude.ToString("0.0####", CultureInfo.InvariantCulture);
        _picking = true;
        if (m_SearchIn != null) m_SearchIn.text = _pickNames[row];
        _picking = false;
        Show(0);
        SetStatus("");
    }

    private void Show(int count)
    {
        _count = count;
        for (int i = 0; i < m_ResultButtons.Length; i++)
        {
            bool shown = i < count;
            m_ResultButtons[i].gameObject.SetActive(shown);
            if (shown && i < m_ResultTexts.Length) m_ResultTexts[i].text = _pickNames[i];
        }
        m_Results?.SetActive(count > 0);
        // The backing ends under the last row shown (a little below it, for its margin).
        if (m_ResultsBacking != null && count > 0)
            m_ResultsBacking.anchorMin = new Vector2(0f, Math.Max(0f, 1f - (float)count / Shown - 0.01f));
    }

    private void SetStatus(string text)
    {
        if (m_SearchStatus == null) return;
        m_SearchStatus.text = text;
        m_SearchStatus.gameObject.SetActive(text.Length > 0);
    }
}
