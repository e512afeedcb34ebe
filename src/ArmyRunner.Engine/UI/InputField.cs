using System.Text;

namespace ArmyRunner.Engine;

/// <summary>
/// A one-line text entry on a UI element: a tap on its <see cref="Button"/> (same object) starts
/// editing, typed characters are added, Backspace removes the last one, and Enter, Escape or a
/// touch that begins anywhere else ends the editing with <see cref="onEndEdit"/>. The text is
/// shown in <see cref="textComponent"/> (masked for passwords) or, while empty and idle, the
/// <see cref="placeholder"/>. Lives as long as its scene object.
/// </summary>
public sealed class InputField : Component
{
    /// <summary>Where the text (or its mask) is shown.</summary>
    public Label? textComponent;

    /// <summary>Shown instead of the text while it is empty and not being edited.</summary>
    public Label? placeholder;

    /// <summary>Shows one '*' per character instead of the text.</summary>
    public bool isPassword;

    /// <summary>Most characters the field takes (0: no limit).</summary>
    public int characterLimit = 32;

    /// <summary>Raised with the text when editing ends.</summary>
    public SceneEvent<string> onEndEdit = new();

    /// <summary>Raised with the text after each change.</summary>
    public SceneEvent<string> onValueChanged = new();

    private readonly StringBuilder edited = new();
    private string text = "";
    private Button? button;
    private Action? activate;

    /// <summary>The entered text. Setting it changes nothing else (no event).</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                text = text[..characterLimit];
            }
            Redraw();
        }
    }

    /// <summary>True while the field takes the typed characters.</summary>
    public bool IsFocused { get; private set; }

    protected internal override void OnCreate()
    {
        button = GetComponent<Button>();
        if (button is not null)
        {
            activate = ActivateInputField;
            button.onClick.AddListener(activate);
        }
        Redraw();
    }

    protected internal override void OnDestroy()
    {
        if (button is not null && activate is not null)
        {
            button.onClick.RemoveListener(activate);
        }
    }

    protected internal override void OnDisable()
    {
        if (IsFocused)
        {
            DeactivateInputField();
        }
    }

    /// <summary>Starts editing (a tap on the field does this).</summary>
    public void ActivateInputField()
    {
        IsFocused = true;
        Redraw();
    }

    /// <summary>Ends editing and raises <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        Redraw();
        onEndEdit.Invoke(text);
    }

    protected internal override void OnUpdate()
    {
        if (!IsFocused)
        {
            return;
        }
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began && !TouchIsOnField(input.GetTouch(0)))
        {
            DeactivateInputField();
            return;
        }
        var chars = input.TypedChars;
        bool changed = false;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            edited.Clear().Append(text, 0, text.Length - 1);
            changed = true;
        }
        else if (!chars.IsEmpty)
        {
            edited.Clear().Append(text);
            changed = true;
        }
        if (!changed)
        {
            return;
        }
        foreach (char c in chars)
        {
            if (characterLimit <= 0 || edited.Length < characterLimit)
            {
                edited.Append(c);
            }
        }
        text = edited.ToString();
        Redraw();
        onValueChanged.Invoke(text);
    }

    private bool TouchIsOnField(Touch touch)
    {
        var rect = GetComponent<RectTransform>();
        return rect is not null && rect.GetScreenRect().Contains(touch.Position);
    }

    private void Redraw()
    {
        if (textComponent is not null)
        {
            string shown = isPassword ? new string('*', text.Length) : text;
            textComponent.Text = IsFocused ? shown + "|" : shown;
        }
        if (placeholder is not null)
        {
            placeholder.Enabled = text.Length == 0 && !IsFocused;
        }
    }
}
