using Orbeline.Engine;

namespace Orbeline.Widgets;

/// <summary>The OK button of a simple message panel: it closes the panel that carries this behaviour.</summary>
public sealed class MessageBoxScript : Behaviour
{
    public void OnOkPressed() => gameObject.SetActive(false);
}
