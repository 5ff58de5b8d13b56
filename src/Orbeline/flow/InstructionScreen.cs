using Orbeline.Engine;
using Orbeline.I18n;
using Orbeline.Widgets;

namespace Orbeline.Flow;

/// <summary>What the script of an instruction screen answers: its bottom bar's buttons and the animation's play/pause.</summary>
public interface IInstructionScript
{
    void BackBtnPressed();
    void CommencerPressed();
    void NextBtnPressed();
    void PlayPause();
}

/// <summary>What one instruction screen shows; <see cref="InstructionScreen.Build"/> lays it out as the others.</summary>
public sealed class InstructionContent<TScript> where TScript : Behaviour, IInstructionScript
{
    /// <summary>The title bar's field, French text and key.</summary>
    public required (string Field, string Text, string Key) Title { get; init; }

    /// <summary>The subtitle band's field, French text and key.</summary>
    public required (string Field, string Text, string Key) Subtitle { get; init; }

    /// <summary>The installation's step the progress strip shows.</summary>
    public required int Step { get; init; }

    /// <summary>What the screen shows between its heading and the animation's card, if anything.</summary>
    public Action<TScript, Transform>? UnderHeading { get; init; }

    public required Anchors Card { get; init; }

    /// <summary>Whether the card cuts off what the animation draws outside it.</summary>
    public bool ClipCard { get; init; }

    /// <summary>Builds the animation on the card and gives its player.</summary>
    public required Func<TScript, Transform, Animator> Animation { get; init; }

    public required Anchors Steps { get; init; }
    public required float StepFontSize { get; init; }

    /// <summary>The numbered instructions: each one's field, French text and key.</summary>
    public required (string Field, string Text, string Key)[] StepTexts { get; init; }

    /// <summary>Where the bar's buttons stand, as fractions of the width.</summary>
    public required (float Left, float Right) Back { get; init; }

    public required (float Left, float Right) Start { get; init; }
    public required (float Left, float Right) Next { get; init; }

    /// <summary>Buttons of the bar besides back, start and next.</summary>
    public Action<TScript, Transform>? OnBar { get; init; }

    /// <summary>The message with an OK in the messages layer: its name, its text's name, French text and key, its OK's handler.</summary>
    public required (string Name, string TextName, string Text, string Key, string OkName) Message { get; init; }

    public required Func<TScript, Action> MessageOk { get; init; }
}

/// <summary>The widgets an instruction screen's build made, for its script's fields.</summary>
public sealed record InstructionParts(Text Title, Text Subtitle, GameObject Progress, Text[] Steps, Text Start, GameObject Message, Text? MessageText);

/// <summary>
/// The instruction screens of the installation, built alike: the heading with the progress strip, the animation
/// on its card with the play/pause button, the numbered instructions, the bottom bar (back, start, next), one
/// message with an OK, and the fader.
/// </summary>
public static class InstructionScreen
{
    /// <summary>Builds the screen with its script on the canvas, added before the widgets so that it wakes first.</summary>
    public static (TScript Script, InstructionParts Parts) Build<TScript>(Scene scene, InstructionContent<TScript> content)
        where TScript : Behaviour, IInstructionScript, new()
    {
        var (canvas, layers) = ScreenChrome.Screen(scene, Palette.Paper);
        var root = layers.content;
        var script = canvas.gameObject.AddComponent<TScript>();
        var (title, subtitle, progress) = GuideScreen.Heading(root, content.Title.Field, content.Title.Text, content.Title.Key,
            content.Subtitle.Field, content.Subtitle.Text, content.Subtitle.Key, content.Step);
        content.UnderHeading?.Invoke(script, root);

        var card = Ui.Panel(root, "AnimationCard", content.Card, Color.white, blocksTouches: false);
        card.cornerRadius = 28f;
        card.rectTransform.clipsChildren = content.ClipCard;
        var player = content.Animation(script, card.transform);
        GuideScreen.PlayPauseButton(card.transform, script.PlayPause, player);

        var steps = Ui.Node(root, "Steps", content.Steps);
        var texts = InstructionSteps.Build(steps.transform, content.StepFontSize, content.StepTexts);

        GuideScreen.BottomBar(root);
        GuideScreen.BarButton(root, nameof(IInstructionScript.BackBtnPressed), content.Back.Left, content.Back.Right, "Retour", StringKeys.Retour,
            script.BackBtnPressed, Palette.Secondary);
        content.OnBar?.Invoke(script, root);
        var start = GuideScreen.BarButton(root, nameof(IInstructionScript.CommencerPressed), content.Start.Left, content.Start.Right, "", null,
            script.CommencerPressed, Palette.Go);
        var startText = Ui.Label(start.transform, "m_CommencerText", Anchors.Fill(12), "Commencer", 44f, TextAnchor.MiddleCenter,
            Color.white, bold: true, key: StringKeys.Commencer);
        startText.bestFit = true;
        GuideScreen.BarButton(root, nameof(IInstructionScript.NextBtnPressed), content.Next.Left, content.Next.Right, "Suivant", StringKeys.Suivant,
            script.NextBtnPressed, Palette.Secondary);

        var m = content.Message;
        var message = GuideScreen.Message(layers.messages, m.Name, m.TextName, m.Text, m.Key, m.OkName, content.MessageOk(script), out var messageText);
        var parts = new InstructionParts(title, subtitle, progress, texts, startText, message, messageText);
        return (script, parts);
    }
}
