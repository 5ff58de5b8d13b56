using Orbeline.Engine;
using Orbeline.Platform.Device;
using Orbeline.Platform.Preferences;
using Orbeline.State;

namespace Orbeline.Widgets;

/// <summary>
/// The language flag of the main screen: it shows the current language and moves to the next of the six
/// when pressed. It also settles the language of the run: the stored choice, else the system language.
/// </summary>
public sealed class Language : Behaviour
{
    /// <summary>The six codes in the order the flag cycles through them.</summary>
    private static readonly string[] s_cycle = ["Fr", "En", "Es", "Po", "Al", "It"];

    public Button? m_LanguageBtn;
    public Texture2D? m_FrFlag, m_EnFlag, m_PoFlag, m_EsFlag, m_AlFlag, m_ItFlag;

    public override void Awake()
    {
        RunLanguage.Settle(Service<IPreferenceStore>(), Service<IAppFacts>().SystemLanguage);
        ShowFlag(ParametreScript.language);
    }

    /// <summary>Flag button: the next language, stored, with its table, and the screen built again in it.</summary>
    public void ChangeLanguage()
    {
        string? next = Next(ParametreScript.language);
        if (next != null)
        {
            ParametreScript.language = next;
            ShowFlag(next);
        }
        Service<IPreferenceStore>().SetString(PreferenceKeys.Language, ParametreScript.language);
        ParametreScript.InitLanguage();
        scenes.LoadScene(scene.buildIndex);
    }

    /// <summary>The code after <paramref name="code"/> in the cycle, or null for a code outside the six.</summary>
    public static string? Next(string code)
    {
        int at = Array.IndexOf(s_cycle, code);
        return at < 0 ? null : s_cycle[(at + 1) % s_cycle.Length];
    }

    private void ShowFlag(string code)
    {
        Texture2D? flag = code switch
        {
            "Fr" => m_FrFlag,
            "En" => m_EnFlag,
            "Po" => m_PoFlag,
            "Es" => m_EsFlag,
            "Al" => m_AlFlag,
            "It" => m_ItFlag,
            _ => null,
        };
        if (flag != null && m_LanguageBtn?.targetGraphic is Image image) image.sprite = flag;
    }
}
