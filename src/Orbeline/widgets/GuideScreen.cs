using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>Pieces the guide screens share: icon buttons, the animation's play/pause button, a message with OK.</summary>
public static class GuideScreen
{
    /// <summary>A button showing only an icon, named after the handler it calls.</summary>
    public static Button IconButton(Transform parent, string name, Anchors anchors, Texture2D icon, Action onClick, Color? background = null)
    {
        var button = Ui.Button(parent, name, anchors, "", onClick, background ?? Palette.Secondary);
        Ui.Picture(button.transform, "Icon", Anchors.Fill(22), icon);
        return button;
    }

    /// <summary>The round play/pause button in the lower right corner of an animation's card; its icon follows the player.</summary>
    public static Button PlayPauseButton(Transform card, Action onClick, Animator player)
    {
        var button = Ui.Button(card, "PlayPause", new Anchors(1f, 0f, 1f, 0f, -128f, 16f, -16f, 128f), "", onClick, Palette.Accent);
        button.GetComponent<Image>()!.cornerRadius = 56f;
        var look = button.gameObject.AddComponent<PlayPauseLook>();
        look.player = player;
        look.icon = Ui.Picture(button.transform, "Icon", Anchors.Fill(26), look.IconFor(player));
        return button;
    }

    /// <summary>
    /// A message over the whole screen, hidden at first: a text (its French text and key) and an OK button
    /// bound to <paramref name="onOk"/> and named after it.
    /// </summary>
    public static GameObject Message(Transform root, string name, string textName, string text, string key, string okName, Action onOk, out Text? label)
    {
        var shade = Ui.Panel(root, name, Anchors.Fill(), Palette.Shade);
        var box = Ui.Panel(shade.transform, "Box", Anchors.Box(0.08f, 0.36f, 0.92f, 0.64f), Color.white);
        box.cornerRadius = 24f;
        label = Ui.Label(box.transform, textName, Anchors.Box(0.06f, 0.32f, 0.94f, 0.94f), text, 44f, key: key);
        label.bestFit = true;
        Ui.Button(box.transform, okName, Anchors.Box(0.3f, 0.06f, 0.7f, 0.26f), "OK", onOk);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}
