using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>The touches and keys of the current frame, and the screen they refer to.</summary>
public sealed class InputState
{
    private readonly Touch[] touches = new Touch[10];
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] up = new bool[Enum.GetValues<Key>().Length];
    private readonly char[] typed = new char[64];
    private int typedCount;

    /// <summary>Screen size in pixels (the headless host uses the window's default 540 x 960).</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    public int TouchCount { get; private set; }

    /// <summary>
    /// Filled by the UI canvas: whether a UI element that takes touches lies under a screen point
    /// (so the touch is the UI's, not the game's). Null: no UI, nothing blocks.
    /// </summary>
    public Func<Vector2, bool>? UIBlocksTouch { get; set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return touches[index];
    }

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => down[(int)key];

    /// <summary>The characters typed this frame, in order (for text fields; control characters left out).</summary>
    public ReadOnlySpan<char> TypedChars => typed.AsSpan(0, typedCount);

    /// <summary>Adds a character typed this frame; beyond 64 a frame the rest are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (!char.IsControl(c) && typedCount < typed.Length)
        {
            typed[typedCount++] = c;
        }
    }

    public bool GetKeyUp(Key key) => up[(int)key];

    /// <summary>Starts a frame: no touches, no key transitions; held keys stay held.</summary>
    public void BeginFrame()
    {
        TouchCount = 0;
        Array.Clear(down);
        Array.Clear(up);
        typedCount = 0;
    }

    public void AddTouch(Touch touch)
    {
        if (TouchCount < touches.Length)
        {
            touches[TouchCount++] = touch;
        }
    }

    public void SetKey(Key key, bool pressed)
    {
        int i = (int)key;
        if (pressed && !held[i])
        {
            down[i] = true;
        }
        else if (!pressed && held[i])
        {
            up[i] = true;
        }
        held[i] = pressed;
    }
}
