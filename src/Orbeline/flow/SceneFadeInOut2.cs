using Orbeline.Engine;

namespace Orbeline.Flow;

/// <summary>
/// The fader of a scene: a full-screen image that fades in from black when the scene starts and fades to
/// black before the next scene loads. A change asked for while the fade-in runs waits for it to finish.
/// The object carrying it is tagged "Fader".
/// </summary>
public sealed class SceneFadeInOut2 : Behaviour
{
    public const string Tag = "Fader";

    public float fadeSpeed = 1.5f;
    public bool sceneStarting = true;
    public bool sceneEnding;
    public int levelToLoad;

    /// <summary>The overlay laid over the whole screen.</summary>
    public Image? m_Overlay;

    private Image Overlay => m_Overlay ??= GetComponent<Image>() ?? throw new InvalidOperationException("The fader has no overlay image.");

    public override void Awake() => Overlay.color = new Color(0f, 0f, 0f, 1f);

    public override void Update()
    {
        if (sceneStarting) StartScene();
        else if (sceneEnding) EndScene(levelToLoad);
    }

    private void StartScene()
    {
        Overlay.color = Color.Lerp(Overlay.color, Color.clear, fadeSpeed * time.deltaTime);
        if (Overlay.color.a <= 0.05f)
        {
            Overlay.color = Color.clear;
            Overlay.enabled = false;
            sceneStarting = false;
        }
    }

    /// <summary>Fades toward black and loads scene <paramref name="level"/> once the screen is black.</summary>
    public void EndScene(int level)
    {
        levelToLoad = level;
        sceneEnding = true;
        // The fade-in has priority; the fade-out goes on from the frame after it has finished.
        if (sceneStarting) return;
        Overlay.enabled = true;
        Overlay.color = Color.Lerp(Overlay.color, Color.black, fadeSpeed * time.deltaTime);
        if (Overlay.color.a >= 0.99f) scenes.LoadScene(level);
    }

    /// <summary>The fader of the current scene, or null when the scene has none.</summary>
    public static SceneFadeInOut2? Find(Scene scene) => scene.FindWithTag(Tag)?.GetComponent<SceneFadeInOut2>();

    /// <summary>Fades the scene out to scene <paramref name="level"/> through its fader; a scene without one stays.</summary>
    public static void FadeTo(Scene scene, int level) => Find(scene)?.EndScene(level);
}
