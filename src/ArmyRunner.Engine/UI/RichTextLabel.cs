namespace ArmyRunner.Engine;

/// <summary>
/// A text label whose text may carry inline markup (bold, colour, size tags) that the window
/// host interprets when it draws; headless it is held and compared like a plain label's text.
/// Lives on a UI element for the element's life; does not take touches.
/// </summary>
public sealed class RichTextLabel : Graphic
{
    [Authored]
    private string text = "";

    [Authored]
    private float fontSize = 32f;

    [Authored]
    private TextAnchor alignment = TextAnchor.MiddleCenter;

    // The window host keeps its parsed copy of the text here.
    internal object? backendData;

    public RichTextLabel() => RaycastTarget = false;

    /// <summary>The text with its markup; setting the same text again changes nothing.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(value, text, StringComparison.Ordinal))
            {
                return;
            }
            text = value;
            TextVersion++;
        }
    }

    /// <summary>Grows by one at each change of <see cref="Text"/>, so a renderer re-parses only then.</summary>
    public int TextVersion { get; private set; }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(0f, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => alignment = value;
    }
}
