using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A line of text inside its rectangle, plain or with rich-text markup, in the regular or the bold face. Setting the same text again changes nothing, so code
/// that refreshes a label only when its value changed builds no string per frame.
/// </summary>
public sealed class Label : Graphic
{
    [Authored]
    private string text = "";

    [Authored]
    private float fontSize = 32f;

    [Authored]
    private TextAnchor alignment = TextAnchor.MiddleCenter;

    [Authored]
    private Color shadowColor = Color.Clear;

    [Authored]
    private bool bold;

    [Authored]
    private bool richText;

    [Authored]
    private bool shrinkToFit;

    /// <summary>What a drawing backend keeps for this label (the window host: its encoded copy of the text). Not copied with the label.</summary>
    public object? BackendData { get; set; }

    public Label() => RaycastTarget = false;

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

    /// <summary>Counts the changes of <see cref="Text"/> (drawing caches compare it).</summary>
    public int TextVersion { get; private set; }

    /// <summary>Height of a line in canvas units.</summary>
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

    /// <summary>A drop shadow under the text (transparent: none), for text over the 3D scene.</summary>
    public Color ShadowColor
    {
        get => shadowColor;
        set => shadowColor = value;
    }

    /// <summary>
    /// Text wider than the label's rectangle is drawn smaller until it fits (longer translations
    /// stay inside their buttons); it is never drawn larger than <see cref="FontSize"/>.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => shrinkToFit = value;
    }

    /// <summary>The font size that fits text <paramref name="widthAtSize"/> wide (at <see cref="FontSize"/>) into <paramref name="width"/>.</summary>
    public float FittedSize(float widthAtSize, float width)
    {
        if (!shrinkToFit || widthAtSize <= width || widthAtSize <= 0f || width <= 0f)
        {
            return fontSize;
        }
        return fontSize * (width / widthAtSize);
    }

    /// <summary>The whole text in the bold face.</summary>
    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>
    /// Reads &lt;b&gt;, &lt;color=#RRGGBB&gt; and &lt;size=N&gt; markup in the text (see
    /// <see cref="RichText"/>); off, the text is drawn as it stands.
    /// </summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (value != richText)
            {
                richText = value;
                TextVersion++;
            }
        }
    }

    /// <summary>
    /// Where text of <paramref name="textSize"/> pixels starts (its top-left corner, in screen
    /// pixels with the origin bottom-left) inside <paramref name="rect"/> for an alignment.
    /// </summary>
    public static Vector2 AlignIn(UIRect rect, Vector2 textSize, TextAnchor alignment)
    {
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float x = column switch
        {
            0 => rect.X,
            1 => rect.X + ((rect.Width - textSize.X) * 0.5f),
            _ => rect.X + rect.Width - textSize.X,
        };
        float top = row switch
        {
            0 => rect.Y + rect.Height,
            1 => rect.Y + ((rect.Height + textSize.Y) * 0.5f),
            _ => rect.Y + textSize.Y,
        };
        return new Vector2(x, top);
    }
}
