/*
 * Drives one text field inside a bare engine runtime. The constructor wires the field, its two
 * labels and a listener that collects finished edits, and the helpers then queue a touch, text or
 * key on the scripted keyboard and tick the runtime so that Poll passes it on. The field must be
 * tapped before typing has an effect. Tests read the field's Text for the real value and the shown
 * label for what the player would see.
 */
using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Engine.Tests.UI;

/// <summary>The one-line text field: focus by a tap, typed characters, Backspace, ending the edit, the password mask.</summary>
public sealed class InputFieldTests
{
    /// <summary>Scripted touches plus characters typed on a given frame.</summary>
    private sealed class Keyboard : IInputSource
    {
        public readonly ScriptedInput touches = new();
        public string pending = "";
        public Key? keyTap;

        /// <summary>
        /// Typed characters last for one poll: they are passed on in order and then cleared, so a
        /// later frame does not type them again.
        /// </summary>
        public void Poll(InputState state, int frame)
        {
            touches.Poll(state, frame);
            foreach (char c in pending)
            {
                state.AddTypedChar(c);
            }
            pending = "";
            // A queued key goes down on this poll. The next poll without one takes the other
            // branch and releases it, but only for the three keys listed there, so a tap of a
            // different key would stay down.
            if (keyTap is { } k)
            {
                state.SetKey(k, true);
                keyTap = null;
            }
            else
            {
                state.SetKey(Key.Backspace, false);
                state.SetKey(Key.Enter, false);
                state.SetKey(Key.Escape, false);
            }
        }
    }

    private readonly EngineRuntime runtime = new();
    private readonly Keyboard keys = new();
    private readonly InputField textField;
    private readonly Label shown;
    private readonly Label placeholder;
    private readonly List<string> ended = new();

    public InputFieldTests()
    {
        runtime.InputSource = keys;
        var canvas = runtime.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var obj = runtime.Scene.CreateObject("Field", canvas.Transform);
        // Kept inactive while it is put together, and switched on only once the labels, limit and
        // listener are in place.
        obj.SetActive(false);
        var rt = obj.AddComponent<RectTransform>();
        rt.SetAnchor(new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(300f, 60f);
        obj.AddComponent<Image>();
        obj.AddComponent<Button>();
        shown = runtime.Scene.CreateObject("Text", obj.Transform).AddComponent<Label>();
        placeholder = runtime.Scene.CreateObject("Hint", obj.Transform).AddComponent<Label>();
        placeholder.Text = "tap to type";
        textField = obj.AddComponent<InputField>();
        textField.textComponent = shown;
        textField.placeholder = placeholder;
        textField.characterLimit = 6;
        textField.onEndEdit.AddListener(ended.Add);
        obj.SetActive(true);
        Step();
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            runtime.Tick(1f / 60f);
        }
    }

    private Vector2 Centre => textField.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>
    /// A tap takes two frames, one that sees the finger down and one that sees it lifted.
    /// </summary>
    private void TapAt(Vector2 point)
    {
        keys.touches.Press(point);
        Step();
        keys.touches.Release();
        Step();
    }

    private void Type(string text)
    {
        keys.pending = text;
        Step();
    }

    /// <summary>
    /// The first step puts the key down and the second lets it up, so pressing the same key again
    /// counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        keys.keyTap = key;
        Step();
        Step();
    }

    [Fact]
    public void ATapFocusesThenTypedCharactersAndBackspaceEditTheText()
    {
        // Nothing has focus yet, so the characters are dropped and the placeholder stays visible.
        Type("ignored");
        Assert.Equal("", textField.Text);
        Assert.True(placeholder.Enabled);
        TapAt(Centre);
        Assert.True(textField.IsFocused);
        Assert.False(placeholder.Enabled);
        Type("ab");
        Type("c");
        Assert.Equal("abc", textField.Text);
        // While focused, the label shows a caret after the text. It is not part of Text, and it
        // goes when Enter ends the edit.
        Assert.Equal("abc|", shown.Text);
        Press(Key.Backspace);
        Assert.Equal("ab", textField.Text);
        // With "ab" already there and a limit of 6, only "cdef" fits; "gh" is dropped.
        Type("cdefgh");
        Assert.Equal("abcdef", textField.Text);
        Press(Key.Enter);
        Assert.False(textField.IsFocused);
        Assert.Equal(new[] { "abcdef" }, ended);
        Assert.Equal("abcdef", shown.Text);
    }

    [Fact]
    public void ATouchElsewhereOrEscapeEndsTheEdit()
    {
        TapAt(Centre);
        Type("x");
        TapAt(new Vector2(5f, 5f));
        Assert.False(textField.IsFocused);
        Assert.Equal(new[] { "x" }, ended);
        TapAt(Centre);
        Press(Key.Escape);
        // Escape reports the text as it stands instead of undoing it, and the "x" from the first
        // edit was kept, so it is reported a second time.
        Assert.Equal(new[] { "x", "x" }, ended);
    }

    [Fact]
    public void APasswordFieldShowsOnlyItsMask()
    {
        textField.isPassword = true;
        TapAt(Centre);
        Type("quib");
        Assert.Equal("****|", shown.Text);
        Press(Key.Enter);
        Assert.Equal("****", shown.Text);
        Assert.Equal("quib", textField.Text);
    }

    [Fact]
    public void ControlCharactersAreNotTyped()
    {
        TapAt(Centre);
        // The \b character is filtered out like the other control characters and does not act as
        // Backspace, which would have removed the "a" and left "b".
        Type("a\b\u0001\tb");
        Assert.Equal("ab", textField.Text);
    }
}
