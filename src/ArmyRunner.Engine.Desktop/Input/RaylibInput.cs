using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The window's input as engine touches and keys: the left mouse button is finger 0, a
/// touchscreen gives its own fingers, positions are pixels from the bottom-left corner. Clicks and
/// key taps shorter than a frame are kept: they go down on one frame and up on the next.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const int MaxFingers = 10;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private readonly int[] fingerIds = new int[MaxFingers];
    private readonly Vector2[] fingerPositions = new Vector2[MaxFingers];
    private readonly int[] nextIds = new int[MaxFingers];
    private readonly Vector2[] nextPositions = new Vector2[MaxFingers];
    private readonly bool[] tapReleasePending = new bool[AllKeys.Length];
    private readonly bool[] queuedPress = new bool[AllKeys.Length];
    // Opened on the first poll: a window whose input comes from elsewhere (the autoplay player)
    // never lets raw events pile up unread.
    private X11RawButtons? rawButtons;
    private bool rawButtonsTried;
    private bool quickClickEnding;
    private int fingerCount;
    private bool mouseDown;
    private Vector2 mousePosition;

    /// <summary>When true (the debug overlay is under the mouse), the mouse gives no touch.</summary>
    public bool MouseCaptured { get; set; }

    public void Poll(InputState state, int frame)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.BeginFrame();
        PollTypedChars(state);
        // Raylib queues every key press, also one released before the frame saw it down.
        Array.Clear(queuedPress);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < KeyMap.Length; i++)
            {
                if ((int)KeyMap[i] == code)
                {
                    queuedPress[i] = true;
                }
            }
        }
        for (int i = 0; i < AllKeys.Length; i++)
        {
            var key = KeyMap[i];
            if (key == KeyboardKey.Null)
            {
                continue;
            }
            bool held = Raylib.IsKeyDown(key);
            if (tapReleasePending[i])
            {
                // A tap shorter than a frame went down last frame: it goes up now.
                tapReleasePending[i] = false;
                state.SetKey(AllKeys[i], held);
                continue;
            }
            if (!held && (queuedPress[i] || Raylib.IsKeyPressed(key)))
            {
                // Pressed and released between two frames: down now, up on the next frame.
                tapReleasePending[i] = true;
                held = true;
            }
            state.SetKey(AllKeys[i], held);
        }
        float height = state.ScreenSize.Y;
        if (PollMouse(state, height))
        {
            return;
        }
        PollTouchscreen(state, height);
    }

    private bool PollMouse(InputState state, float height)
    {
        var raw = Raylib.GetMousePosition();
        var position = new Vector2(raw.X, height - raw.Y);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        int rawPresses = 0;
        int rawReleases = 0;
        if (!rawButtonsTried)
        {
            rawButtonsTried = true;
            rawButtons = X11RawButtons.TryOpen();
        }
        if (rawButtons is not null)
        {
            rawButtons.Drain(out rawPresses, out rawReleases);
        }
        if (quickClickEnding)
        {
            // The second half of a click raylib never saw: it ends where it began.
            quickClickEnding = false;
            mouseDown = false;
            state.AddTouch(new Touch(0, mousePosition, TouchPhase.Ended));
            return true;
        }
        if (!mouseDown)
        {
            if (MouseCaptured)
            {
                return false;
            }
            if (!pressed)
            {
                // Pressed and released between two frames: raylib's state shows nothing, the
                // server's raw events do. It begins now, over the window, and ends next frame.
                if (rawPresses == 0 || rawReleases == 0 || held || !InsideWindow(raw))
                {
                    return false;
                }
                mouseDown = true;
                quickClickEnding = true;
                mousePosition = position;
                state.AddTouch(new Touch(0, position, TouchPhase.Began));
                return true;
            }
            // A click shorter than a frame still begins here and ends on the next frame.
            mouseDown = true;
            mousePosition = position;
            state.AddTouch(new Touch(0, position, TouchPhase.Began));
            return true;
        }
        if (!held)
        {
            mouseDown = false;
            state.AddTouch(new Touch(0, position, TouchPhase.Ended));
            return true;
        }
        var phase = position == mousePosition ? TouchPhase.Stationary : TouchPhase.Moved;
        mousePosition = position;
        state.AddTouch(new Touch(0, position, phase));
        return true;
    }

    private static bool InsideWindow(Vector2 raw)
        => raw.X >= 0f && raw.Y >= 0f && raw.X < Raylib.GetScreenWidth() && raw.Y < Raylib.GetScreenHeight();

    /// <summary>Closes the raw input connection (the window is closing).</summary>
    public void Dispose() => rawButtons?.Dispose();

    private void PollTouchscreen(InputState state, float height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        for (int i = 0; i < count; i++)
        {
            var raw = Raylib.GetTouchPosition(i);
            nextIds[i] = Raylib.GetTouchPointId(i);
            nextPositions[i] = new Vector2(raw.X, height - raw.Y);
        }
        // Fingers that were down and are gone have ended.
        for (int j = 0; j < fingerCount; j++)
        {
            if (IndexOf(nextIds, count, fingerIds[j]) < 0)
            {
                state.AddTouch(new Touch(fingerIds[j], fingerPositions[j], TouchPhase.Ended));
            }
        }
        for (int i = 0; i < count; i++)
        {
            int before = IndexOf(fingerIds, fingerCount, nextIds[i]);
            var phase = before < 0 ? TouchPhase.Began
                : fingerPositions[before] == nextPositions[i] ? TouchPhase.Stationary
                : TouchPhase.Moved;
            state.AddTouch(new Touch(nextIds[i], nextPositions[i], phase));
        }
        Array.Copy(nextIds, fingerIds, count);
        Array.Copy(nextPositions, fingerPositions, count);
        fingerCount = count;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }
        return -1;
    }

    // Characters typed since the last frame, for text fields (raylib queues them as code points).
    private static void PollTypedChars(InputState state)
    {
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue)
            {
                state.AddTypedChar((char)c);
            }
        }
    }

    /// <summary>The raylib key of each engine key (same name; digits are Alpha0..Alpha9).</summary>
    private static KeyboardKey[] BuildKeyMap()
    {
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        var map = new KeyboardKey[AllKeys.Length];
        for (int i = 0; i < AllKeys.Length; i++)
        {
            string name = AllKeys[i].ToString();
            if (name.Length == 6 && name.StartsWith("Alpha", StringComparison.Ordinal) && char.IsAsciiDigit(name[5]))
            {
                name = digits[name[5] - '0'];
            }
            map[i] = Enum.TryParse<KeyboardKey>(name, out var key) ? key : KeyboardKey.Null;
        }
        return map;
    }
}
