/*
 * Splits its work into two hooks: BeforeUpdate handles touches, then the wheel, typed text and
 * hover, and AfterUpdate walks the active scene and the persistent objects to advance fades and
 * tints. Touch, wheel and hover all start from HitTest, then climb from the graphic found to the
 * nearest Selectable or ScrollRect. A press is kept in fields across frames and belongs to one
 * finger from Began until Ended or Canceled. A hit test passes its result through shared fields,
 * so one must finish before another starts.
 */
namespace Orbeline.Engine;

/// <summary>
/// Turns the frame's touches into widget events: a press on an interactive selectable that is released over
/// it is a click; a press that moves far becomes a drag of the scroll view under it; the wheel scrolls the
/// scroll view under the pointer; typed text goes to the focused input. Also moves cross-fades and state tints.
/// </summary>
public sealed class UiEvents : IFrameHook
{
    /// <summary>Reference pixels a finger must move before a press becomes a drag.</summary>
    public const float DragThreshold = 24f;

    private Runtime? _runtime;
    /// <summary>
    /// Null while a finger is down if the press met nothing interactable, or once it has turned
    /// into a drag.
    /// </summary>
    private Selectable? _pressed;
    private ScrollRect? _dragging;
    private Vector2 _pressStart;
    /// <summary>
    /// -1 while no finger is followed; otherwise the only finger whose moves and release count.
    /// </summary>
    private int _pressFinger = -1;
    private InputField? _focused;

    // Hit-test scratch state (kept in fields so a hit test allocates nothing).
    private Vector2 _hitPoint;
    private Graphic? _hitGraphic;
    private int _hitOrder;

    public InputField? focused => _focused;

    /// <summary>
    /// The field is swapped before EndEdit runs, so code reached from there already reads the new
    /// value in focused.
    /// </summary>
    public void Focus(InputField? field)
    {
        if (_focused == field) return;
        var previous = _focused;
        _focused = field;
        previous?.EndEdit();
        if (field != null) field.isFocused = true;
    }

    public void BeforeUpdate(Runtime runtime)
    {
        _runtime = runtime;
        var input = runtime.input;
        // An input hidden or destroyed since the last frame must lose focus before text is typed
        // into it.
        if (_focused != null && (!_focused.gameObject.activeInHierarchy || _focused.gameObject.isDestroyed)) Focus(null);
        for (int i = 0; i < input.touchCount; i++)
        {
            Touch t = input.GetTouch(i);
            switch (t.phase)
            {
                case TouchPhase.Began:
                    if (_pressFinger >= 0) break;
                    _pressFinger = t.fingerId;
                    _pressStart = t.position;
                    var hit = HitTest(runtime, t.position);
                    _pressed = FindSelectable(hit);
                    // A disabled selectable swallows the press: the search does not go on to an
                    // interactable one further up.
                    if (_pressed != null && !_pressed.interactable) _pressed = null;
                    if (_pressed != null) _pressed.pressed = true;
                    if (_focused != null && _pressed != _focused) Focus(null);
                    _dragging = null;
                    // Looked up apart from the selectable, so a drag can begin on a button that
                    // lies inside a scroll view.
                    _dragCandidate = FindInParents<ScrollRect>(hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (t.fingerId != _pressFinger) break;
                    float scale = Canvas.ScaleFor(runtime);
                    // Distance is compared in reference pixels: at scale 2 the finger must move
                    // more than 48 screen pixels.
                    if (_dragging == null && _dragCandidate != null && Vector2.Distance(t.position, _pressStart) / scale > DragThreshold)
                    {
                        _dragging = _dragCandidate;
                        // Dropping the press here keeps the release that ends a drag from also
                        // being a click.
                        if (_pressed != null) { _pressed.pressed = false; _pressed = null; }
                        // Catch up with the distance already covered.
                        Vector2 covered = t.position - _pressStart - t.deltaPosition;
                        // This frame's delta is left out because the next ScrollBy adds it. With
                        // scale 2, a start at y 100, now 160 and a delta of 20, this scrolls by
                        // -20 and the next by -10, together the full 30.
                        _dragging.ScrollBy(new Vector2(covered.x / scale, -covered.y / scale));
                    }
                    if (_dragging != null) _dragging.ScrollBy(new Vector2(t.deltaPosition.x / scale, -t.deltaPosition.y / scale));
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (t.fingerId != _pressFinger) break;
                    // The press state is cleared before OnClick, so a click handler runs with no
                    // press in progress.
                    var pressed = _pressed;
                    _pressed = null;
                    _dragging = null;
                    _dragCandidate = null;
                    _pressFinger = -1;
                    if (pressed == null) break;
                    pressed.pressed = false;
                    // Checked again at release, since the selectable may have been disabled,
                    // hidden or covered during the press; a canceled touch never clicks.
                    if (t.phase == TouchPhase.Ended && pressed.interactable && pressed.gameObject.activeInHierarchy
                        && FindSelectable(HitTest(runtime, t.position)) == pressed)
                        pressed.OnClick(this);
                    break;
            }
        }
        if (input.scrollDelta != 0f && input.pointerPosition is Vector2 pointer)
        {
            var scroll = FindInParents<ScrollRect>(HitTest(runtime, pointer));
            scroll?.ScrollBy(new Vector2(0f, -input.scrollDelta * scroll.wheelStep));
        }
        // Comes after the touches, so text arriving in the frame of a press outside the input is
        // not typed into it.
        if (_focused != null) Type(input);
        UpdateHover(runtime);
    }

    private ScrollRect? _dragCandidate;

    /// <summary>
    /// Needs a focused input. Backspaces go first, then typed text: "abc" with 2 backspaces and "x"
    /// becomes "ax". Enter comes last, so text from the same frame is kept before focus goes.
    /// </summary>
    private void Type(InputState input)
    {
        var field = _focused!;
        if (input.backspaces > 0 && field.text.Length > 0)
            field.text = field.text[..Math.Max(0, field.text.Length - input.backspaces)];
        if (input.typedText.Length > 0) field.text += input.typedText;
        if (input.enterPressed) Focus(null);
    }

    private Selectable? _hovered;

    /// <summary>
    /// Flags are touched only when the selectable under the pointer changes; no pointer counts as
    /// hovering nothing. Disabled selectables are hovered too.
    /// </summary>
    private void UpdateHover(Runtime runtime)
    {
        Selectable? now = runtime.input.pointerPosition is Vector2 p ? FindSelectable(HitTest(runtime, p)) : null;
        if (now == _hovered) return;
        if (_hovered != null) _hovered.hovered = false;
        _hovered = now;
        if (now != null) now.hovered = true;
    }

    public void AfterUpdate(Runtime runtime)
    {
        var scene = runtime.scenes.activeScene;
        if (scene != null) for (int i = 0; i < scene.rootObjects.Count; i++) Animate(scene.rootObjects[i], runtime.time);
        for (int i = 0; i < runtime.persistent.rootObjects.Count; i++) Animate(runtime.persistent.rootObjects[i], runtime.time);
    }

    /// <summary>
    /// Visits inactive objects as well, unlike the hit-test walks.
    /// </summary>
    private static void Animate(GameObject go, Time time)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g) g.AdvanceFade(time);
            else if (comps[i] is Selectable s) s.ApplyTint();
        }
        for (int i = 0; i < go.transform.childCount; i++) Animate(go.transform.GetChild(i).gameObject, time);
    }

    /// <summary>The topmost active graphic that takes touches at a screen point, or null.</summary>
    public Graphic? HitTest(Runtime runtime, Vector2 point)
    {
        _hitPoint = point;
        _hitGraphic = null;
        _hitOrder = int.MinValue;
        var scene = runtime.scenes.activeScene;
        if (scene != null) for (int i = 0; i < scene.rootObjects.Count; i++) HitCanvases(scene.rootObjects[i]);
        for (int i = 0; i < runtime.persistent.rootObjects.Count; i++) HitCanvases(runtime.persistent.rootObjects[i]);
        var found = _hitGraphic;
        _hitGraphic = null;
        return found;
    }

    /// <summary>
    /// Searches down to the outermost canvas on each branch; HitTree then covers everything below
    /// it, nested canvases included, under that canvas's sorting order.
    /// </summary>
    private void HitCanvases(GameObject go)
    {
        if (!go.activeSelf) return;
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null)
        {
            _canvasOrder = canvas.sortingOrder;
            HitTree(go, canvas.screenRect, canvas.scaleFactor, null);
            return;
        }
        for (int i = 0; i < go.transform.childCount; i++) HitCanvases(go.transform.GetChild(i).gameObject);
    }

    private int _canvasOrder;

    /// <summary>
    /// Hit-tests an object and its children; each child's rectangle is placed in its parent's as the walk
    /// goes down, rather than worked out again from the root for every object.
    /// </summary>
    private void HitTree(GameObject go, Rect parentRect, float scale, Rect? clip)
    {
        if (!go.activeSelf) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        // The clip only narrows on the way down, so a point outside it rules out the whole
        // subtree.
        if (clip is Rect c && !c.Contains(_hitPoint)) return;
        var ownCanvas = go.GetComponent<Canvas>();
        if (ownCanvas != null) scale = ownCanvas.scaleFactor;
        Rect r = ownCanvas != null ? ownCanvas.screenRect : rt.PlaceIn(parentRect, scale);
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget && r.Contains(_hitPoint))
        {
            // On equal order the later visit wins, so children beat parents, later siblings
            // earlier ones, and persistent objects the scene's. A hit at order 5 is not replaced
            // by a later one at 0.
            if (_canvasOrder >= _hitOrder)
            {
                _hitOrder = _canvasOrder;
                _hitGraphic = g;
            }
        }
        // An object's own rectangle limits only its children, and only if it clips; otherwise
        // children reaching outside it can still be hit.
        Rect? childClip = rt.clipsChildren ? (clip is Rect cc ? RectTransform.Intersect(cc, r) : r) : clip;
        for (int i = 0; i < go.transform.childCount; i++) HitTree(go.transform.GetChild(i).gameObject, r, scale, childClip);
    }

    private static Selectable? FindSelectable(Graphic? hit) => FindInParents<Selectable>(hit);

    /// <summary>
    /// Starts at the hit object itself, so a graphic inside a button finds that button; a null hit
    /// gives null.
    /// </summary>
    private static T? FindInParents<T>(Graphic? hit) where T : Component
    {
        for (Transform? t = hit?.transform; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<T>();
            if (s != null) return s;
        }
        return null;
    }
}
