using Orbeline.Engine;
using Orbeline.State;

namespace Orbeline.Widgets;

/// <summary>A controller that puts the fixed labels under its object into the current language.</summary>
public interface ITranslatesFixedTexts;

/// <summary>
/// The fixed labels of a screen, laid out in French with their keys (<see cref="Text.key"/>): when the
/// language is not "Fr", the screen's controller replaces each with its key's text as the screen is created.
/// Texts chosen at run time are looked up where they are set, in every language.
/// </summary>
public static class FixedTexts
{
    /// <summary>
    /// Translates the keyed labels under <paramref name="owner"/>'s object, leaving out the parts of the tree
    /// whose own controller translates them.
    /// </summary>
    public static void Translate(Behaviour owner)
    {
        if (ParametreScript.language == "Fr") return;
        Walk(owner.transform, owner.gameObject);
    }

    private static void Walk(Transform node, GameObject owner)
    {
        var go = node.gameObject;
        if (go != owner && go.GetComponent<ITranslatesFixedTexts>() != null) return;
        if (go.GetComponent<Text>() is { key: { } key } label) label.text = ParametreScript.getString(key);
        for (int i = 0; i < node.childCount; i++) Walk(node.GetChild(i), owner);
    }
}
