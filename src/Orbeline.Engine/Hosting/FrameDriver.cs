namespace Orbeline.Engine;

/// <summary>
/// Drives a runtime the way a person and a clock would: advances frames, and puts a finger, a drag, typed
/// text or the back key on the widgets found by path. The headless host steps it with a fixed 1/60 s;
/// the window steps it with real frame times.
/// </summary>
public class FrameDriver
{
    public const float FixedStep = 1f / 60f;

    /// <summary>The frames a drag's moves take, between its press and its release.</summary>
    public const int DragFrames = 10;

    public FrameDriver(Runtime runtime, Action? draw = null)
    {
        this.runtime = runtime;
        _draw = draw;
    }

    private readonly Action? _draw;

    public Runtime runtime { get; }

    /// <summary>Runs one frame of the given duration (draw included), unless the app has quit.</summary>
    public virtual void Step(float seconds = FixedStep)
    {
        if (runtime.hasQuit) return;
        runtime.Frame(seconds);
        _draw?.Invoke();
        runtime.EndFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count && !runtime.hasQuit; i++) Step();
    }

    /// <summary>Advances simulated time by whole fixed steps.</summary>
    public void Wait(double seconds)
    {
        int frames = (int)Math.Round(seconds / FixedStep);
        Frames(frames);
    }

    public Scene scene => runtime.scenes.activeScene ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>
    /// The object at a path ("Canvas/Panel/Button", a bare name, or "text:WORDS" for the first active object
    /// whose text contains the words), or null.
    /// </summary>
    public GameObject? Find(string path)
    {
        if (path.StartsWith("text:", StringComparison.Ordinal)) return FindByText(path[5..]);
        return scene.Find(path) ?? scene.FindIncludingInactive(path) ?? runtime.persistent.Find(path);
    }

    public GameObject Require(string path) =>
        Find(path) ?? throw new InvalidOperationException("No object at " + path);

    private GameObject? FindByText(string words)
    {
        GameObject? found = null;
        scene.Walk(go =>
        {
            if (found != null || !go.activeInHierarchy) return;
            string? text = TextOf(go);
            if (text != null && text.Contains(words, StringComparison.Ordinal)) found = go;
        });
        return found;
    }

    /// <summary>The label's text, a button's caption or an input's content; null when the object shows none.</summary>
    public static string? TextOf(GameObject go)
    {
        var input = go.GetComponent<InputField>();
        if (input != null) return input.text;
        var text = go.GetComponent<Text>();
        if (text != null) return text.text;
        var mesh = go.GetComponent<TextMesh>();
        if (mesh != null) return mesh.text;
        if (go.GetComponent<Selectable>() != null)
        {
            var caption = go.GetComponentInChildren<Text>();
            if (caption != null) return caption.text;
        }
        return null;
    }

    /// <summary>
    /// Presses and releases one finger at the centre of the object's rectangle, first scrolling the list that
    /// holds it until its centre shows, as a person would.
    /// </summary>
    public void Tap(string path)
    {
        var go = Require(path);
        var rt = go.GetComponent<RectTransform>() ?? throw new InvalidOperationException(path + " is not a widget.");
        ScrollIntoView(rt);
        TapAt(rt.screenRect.center);
    }

    /// <summary>Scrolls the scroll views around a widget so that its centre lies inside their viewports.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        for (Transform? t = target.transform.parent; t != null; t = t.parent)
        {
            var scroll = t.gameObject.GetComponent<ScrollRect>();
            var viewport = t.gameObject.GetComponent<RectTransform>();
            if (scroll == null || viewport == null) continue;
            Rect v = viewport.screenRect;
            Vector2 c = target.screenRect.center;
            float scale = viewport.canvas?.scaleFactor ?? 1f;
            // Screen y grows downward; content offsets grow upward.
            float dy = c.y < v.y ? -(v.y + v.height * 0.5f - c.y) : c.y > v.yMax ? c.y - (v.y + v.height * 0.5f) : 0f;
            float dx = c.x < v.x ? v.x + v.width * 0.5f - c.x : c.x > v.xMax ? -(c.x - (v.x + v.width * 0.5f)) : 0f;
            if (dx == 0f && dy == 0f) continue;
            scroll.ScrollBy(new Vector2(dx / scale, dy / scale));
            Step();
        }
    }

    public void TapAt(Vector2 screenPoint)
    {
        runtime.input.SetFinger(0, true, screenPoint);
        Step();
        runtime.input.SetFinger(0, false, screenPoint);
        Step();
    }

    /// <summary>A one-finger drag from the object's centre by a distance in reference pixels (y down), over several frames.</summary>
    public void Drag(string path, float dx, float dy, int frames = DragFrames)
    {
        var go = Require(path);
        var rt = go.GetComponent<RectTransform>();
        Vector2 start;
        if (rt != null) start = rt.screenRect.center;
        else start = new Vector2(runtime.screenWidth * 0.5f, runtime.screenHeight * 0.5f);
        DragAt(start, dx, dy, frames);
    }

    public void DragAt(Vector2 start, float dx, float dy, int frames = DragFrames)
    {
        float scale = Canvas.ScaleFor(runtime);
        runtime.input.SetFinger(0, true, start);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            runtime.input.SetFinger(0, true, start + new Vector2(dx * scale * i / frames, dy * scale * i / frames));
            Step();
        }
        Vector2 end = start + new Vector2(dx * scale, dy * scale);
        runtime.input.SetFinger(0, false, end);
        Step();
    }

    /// <summary>Sets the content of an input field as typing it would, then ends the edit.</summary>
    public void Type(string path, string text)
    {
        var field = Require(path).GetComponent<InputField>() ?? throw new InvalidOperationException(path + " is not a text input.");
        var events = runtime.FindHook<UiEvents>();
        events?.Focus(field);
        field.text = text;
        events?.Focus(null);
        Step();
    }

    public void SetToggle(string path, bool on)
    {
        var toggle = Require(path).GetComponent<Toggle>() ?? throw new InvalidOperationException(path + " is not a switch.");
        if (toggle.isOn != on) Tap(path);
    }

    public void PressBack()
    {
        runtime.input.PressBack();
        Step();
    }

    /// <summary>Enter, as the keyboard gives it: it ends the edit of the focused input and confirms the dialog in front.</summary>
    public void PressEnter()
    {
        runtime.input.Enter();
        Step();
    }
}
