/*
 * Turns a label's markup into plain text plus a list of styled runs in one left-to-right scan.
 * Parse holds the current bold, colour and size and hands each candidate tag to TryApply, which
 * changes that style or refuses the tag. TryParseColor and TryParseSize read the tag values. Runs
 * index the returned plain text, not the markup; they are in order, never empty and leave no gaps.
 * No state outlives a call.
 */
using System.Globalization;
using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// Reads the markup of rich-text labels: &lt;b&gt;…&lt;/b&gt;, &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;
/// and &lt;size=N&gt;…&lt;/size&gt; (N canvas units, or N% of the label's size), nested. Anything
/// else that looks like a tag is kept as text, so a stray "&lt;" never loses characters.
/// Parsing happens when a label's text changes, never per frame.
/// </summary>
public static class RichText
{
    /// <summary>
    /// The visible text of <paramref name="markup"/> and its runs, appended to
    /// <paramref name="runs"/> (cleared first). <paramref name="baseSize"/> is the label's size.
    /// </summary>
    public static string Parse(string markup, bool baseBold, float baseSize, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        var plain = new StringBuilder(markup.Length);
        // One stack per kind of tag, so overlapping pairs such as "<b><size=50%>x</b>y</size>"
        // still close correctly.
        var bold = new Stack<bool>();
        var colors = new Stack<Color?>();
        var sizes = new Stack<float>();
        bool curBold = baseBold;
        Color? curColor = null;
        // Sizes are factors of the label's size, so 1 means unchanged.
        float curSize = 1f;
        int runStart = 0;
        var runStyle = (Bold: curBold, Color: curColor, Size: curSize);
        int i = 0;
        while (i < markup.Length)
        {
            if (markup[i] == '<')
            {
                int close = markup.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = markup.Substring(i + 1, close - i - 1);
                    var before = (Bold: curBold, Color: curColor, Size: curSize);
                    if (TryApply(tag, baseSize, ref curBold, ref curColor, ref curSize, bold, colors, sizes))
                    {
                        // A run closes only when it has text and the style really changed.
                        // "a<b>b</b>c" gives runs at 0, 1 and 2, each one character long.
                        if (plain.Length > runStart && before != (curBold, curColor, curSize))
                        {
                            runs.Add(new TextRun(runStart, plain.Length - runStart, runStyle.Bold, runStyle.Color, runStyle.Size));
                            runStart = plain.Length;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            // The style is taken at a run's first character, after any tags before it have been
            // applied, so several tags in a row leave no empty run.
            if (plain.Length == runStart)
            {
                runStyle = (curBold, curColor, curSize);
            }
            // After a refused tag only its "<" is kept and the scan resumes at the next character,
            // so in "1 < 2 <b>x" the later tag still works.
            plain.Append(markup[i]);
            i++;
        }
        if (plain.Length > runStart)
        {
            runs.Add(new TextRun(runStart, plain.Length - runStart, runStyle.Bold, runStyle.Color, runStyle.Size));
        }
        return plain.ToString();
    }

    /// <summary>
    /// Returns false with the style and stacks untouched when the tag is not recognised. A closing
    /// tag with no opener is still consumed: bold stays as it is, colour returns to null and size
    /// to 1.
    /// </summary>
    private static bool TryApply(
        string tag,
        float baseSize,
        ref bool curBold,
        ref Color? curColor,
        ref float curSize,
        Stack<bool> bold,
        Stack<Color?> colors,
        Stack<float> sizes)
    {
        switch (tag)
        {
            case "b":
                bold.Push(curBold);
                curBold = true;
                return true;
            case "/b":
                curBold = bold.Count > 0 ? bold.Pop() : curBold;
                return true;
            case "/color":
                curColor = colors.Count > 0 ? colors.Pop() : null;
                return true;
            case "/size":
                curSize = sizes.Count > 0 ? sizes.Pop() : 1f;
                return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal) && TryParseColor(tag.AsSpan(6), out var color))
        {
            colors.Push(curColor);
            curColor = color;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal) && TryParseSize(tag.AsSpan(5), baseSize, out float scale))
        {
            sizes.Push(curSize);
            curSize = scale;
            return true;
        }
        return false;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseColor(ReadOnlySpan<char> text, out Color color)
    {
        color = Color.White;
        if (text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }
        if (!uint.TryParse(text[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        if (text.Length == 7)
        {
            // Six digits get an opaque alpha byte: FF8000 becomes FF8000FF.
            v = (v << 8) | 0xFF;
        }
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    private static bool TryParseSize(ReadOnlySpan<char> text, float baseSize, out float scale)
    {
        scale = 1f;
        bool percent = text.Length > 1 && text[^1] == '%';
        if (percent)
        {
            text = text[..^1];
        }
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || value <= 0f)
        {
            return false;
        }
        // Both forms are relative to the label, not to an enclosing size tag: at base size 32,
        // "48" and "150%" both give 1.5. A base size of zero gives 1 for plain numbers, avoiding a
        // division by zero.
        scale = percent ? value / 100f : (baseSize > 0f ? value / baseSize : 1f);
        return true;
    }
}
