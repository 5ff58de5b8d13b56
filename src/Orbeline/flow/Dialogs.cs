using Orbeline.Engine;

namespace Orbeline.Flow;

/// <summary>
/// A panel of the messages or dialogs layer that the back key closes while it is open in front, as phone
/// platforms close the dialog in front before the screen behind hears the key: through the panel's own way
/// out (its cancel, later or OK button's handler), or by hiding it when it has none. Enter confirms it, as a
/// desktop's dialogs take Enter for their default button: its confirming answer when it has two, its only
/// button (the way out) when it has one.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>What closing the panel means (its cancel button's handler); null hides it.</summary>
    public Action? dismiss;

    /// <summary>Its confirming answer (OK, the answer that goes on) when it has another beside its way out; null: Enter closes it.</summary>
    public Action? confirm;

    /// <summary>
    /// The back key is not this dialog's: it stays open and the screen behind acts on the key (the tools
    /// hub asks whether to quit over its unanswered rating questions).
    /// </summary>
    public bool backReachesScreen;

    /// <summary>Makes <paramref name="panel"/> a dialog closed by <paramref name="dismiss"/> (null: hidden) and confirmed by <paramref name="confirm"/>.</summary>
    public static GameObject Mark(GameObject panel, Action? dismiss = null, Action? confirm = null)
    {
        var dialog = panel.AddComponent<Dialog>();
        dialog.dismiss = dismiss;
        dialog.confirm = confirm;
        return panel;
    }

    /// <summary>Answers the dialog as its default button would; a handler that throws is logged and the panel hidden.</summary>
    public void Confirm()
    {
        if (confirm == null)
        {
            Dismiss();
            return;
        }
        try
        {
            confirm();
        }
        catch (Exception e)
        {
            Log.Error("Dialog " + gameObject.name + ": confirming it failed: " + e);
            gameObject.SetActive(false);
        }
    }

    /// <summary>Closes the dialog its own way; a handler that throws is logged and the panel hidden all the same.</summary>
    public void Dismiss()
    {
        try
        {
            if (dismiss != null) dismiss();
            else gameObject.SetActive(false);
        }
        catch (Exception e)
        {
            Log.Error("Dialog " + gameObject.name + ": closing it failed: " + e);
            gameObject.SetActive(false);
        }
    }
}

/// <summary>
/// A layer of panels drawn one over the other in the order of its children: the open dialog in front is its
/// last shown child that is a <see cref="Dialog"/>.
/// </summary>
public sealed class DialogLayer : Component
{
    public Dialog? front
    {
        get
        {
            var t = transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i).gameObject;
                if (!child.activeSelf || child.isDestroyed) continue;
                if (child.GetComponent<Dialog>() is { } dialog) return dialog;
            }
            return null;
        }
    }

    /// <summary>The open dialog drawn in front of all the scene's dialog layers (the one latest in the tree), or null.</summary>
    public static Dialog? FrontOf(Scene scene)
    {
        Dialog? found = null;
        var roots = scene.rootObjects;
        for (int i = 0; i < roots.Count; i++) FindFront(roots[i], ref found);
        return found;
    }

    private static void FindFront(GameObject go, ref Dialog? found)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        if (go.GetComponent<DialogLayer>() is { } layer && layer.front is { } dialog) found = dialog;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) FindFront(t.GetChild(i).gameObject, ref found);
    }
}

/// <summary>
/// The back key closes the open dialog in front first, on every screen, before the screen's own handlers
/// run: the key is taken, so the screen behind does not act on it. With no dialog open the screen's back
/// reaction runs as before.
/// </summary>
public sealed class BackClosesFrontDialog : IFrameHook
{
    public void BeforeUpdate(Runtime runtime)
    {
        if (!runtime.input.backKeyDown) return;
        var scene = runtime.scenes.activeScene;
        if (scene == null || DialogLayer.FrontOf(scene) is not { } dialog || dialog.backReachesScreen) return;
        runtime.input.ConsumeBackKey();
        dialog.Dismiss();
    }

    public void AfterUpdate(Runtime runtime) { }
}

/// <summary>
/// Enter confirms the open dialog in front, on every screen, once the touches and the typing of the frame are
/// handled (an input it ends has its text): as the dialog's default button would.
/// </summary>
public sealed class EnterConfirmsFrontDialog : IFrameHook
{
    public void BeforeUpdate(Runtime runtime)
    {
        if (!runtime.input.enterPressed) return;
        var scene = runtime.scenes.activeScene;
        if (scene == null || DialogLayer.FrontOf(scene) is not { } dialog) return;
        dialog.Confirm();
    }

    public void AfterUpdate(Runtime runtime) { }
}
