using System.Collections;
using Orbeline.Engine;
using Orbeline.Widgets;

namespace Orbeline.Screens.Splash;

/// <summary>
/// The splash screen: after <see cref="loadTime"/> seconds it loads the main screen in the background; from
/// <see cref="fadeTime"/> on, its picture fades by a factor each frame.
/// </summary>
public sealed class Splash : Behaviour, ITranslatesFixedTexts
{
    public string sceneToLoad = SceneIndex.NameOf(SceneIndex.Main);
    public Image? m_splash;
    public Text? m_Subtitle;
    public float loadTime = 2.5f;
    public float fadeTime = 1.5f;
    public float fadeSpeed = 0.9f;
    public float timeAccu;

    public override void Awake()
    {
        // The layout carries the French subtitle and its key; the state holder has settled the language by now.
        FixedTexts.Translate(this);
    }

    public override void Start() => StartCoroutine(LoadAfterWait());

    private IEnumerator LoadAfterWait()
    {
        yield return new WaitForSeconds(loadTime);
        scenes.LoadSceneAsync(sceneToLoad);
    }

    public override void Update()
    {
        timeAccu += time.deltaTime;
        if (timeAccu >= fadeTime && m_splash != null)
            m_splash.SetAlphaMultiplier(m_splash.alphaMultiplier * fadeSpeed);
    }
}
