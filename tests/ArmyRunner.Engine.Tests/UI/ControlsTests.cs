/*
 * Checks controls by scripting touches, keys and animator triggers on a headless host, stepping it
 * frame by frame, then reading the state of the control or the list of draw items. Input set on
 * the host reaches the controls only when a step runs, so the number and place of the Step calls
 * are part of what is tested. The fill, rich text and label-fitting tests need no frames and call
 * the calculation directly. xUnit makes a new instance of the class for each test case, so the
 * canvas field is not shared between them.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.UI;

/// <summary>Toggles, quick taps, fills, rich text, pressed looks and animated UI motion on a headless canvas.</summary>
public sealed class ControlsTests
{
    private readonly UITestCanvas ui = new();

    private HeadlessHost Host => ui.Host;

    /// <summary>
    /// Builds a 100 x 100 toggle at the canvas centre with a smaller child image as its graphic.
    /// The image is handed out so that a test can check whether its object is shown or hidden.
    /// </summary>
    private Toggle MakeToggle(out Image onPicture)
    {
        var obj = ui.Element("Toggle", Vector2.Zero, new Vector2(100, 100));
        var on = UITestCanvas.Element(obj, "On", Vector2.Zero, new Vector2(60, 60));
        onPicture = on.GetComponent<Image>()!;
        var toggle = obj.AddComponent<Toggle>();
        toggle.graphic = onPicture;
        return toggle;
    }

    [Fact]
    public void ATapFlipsAToggleAndItsOnPictureAndReportsTheNewState()
    {
        var toggle = MakeToggle(out var on);
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        Host.Step();
        Assert.True(toggle.IsOn);
        Assert.True(on.SceneObject.ActiveSelf);

        // The first tap turns the toggle off and the second turns it on again, so the listener
        // must have received false, then true. The initial state, on, is not reported.
        Host.HoldAt(new Vector2(270, 480), 2);
        Assert.False(toggle.IsOn);
        Assert.False(on.SceneObject.ActiveSelf);
        Host.HoldAt(new Vector2(270, 480), 2);
        Assert.Equal([false, true], changes);

        // Mirroring a setting shows it without reporting a change.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(on.SceneObject.ActiveSelf);
        Assert.Equal(2, changes.Count);
    }

    // A finger put down and lifted before any frame saw it (a tap shorter than a frame) still
    // begins on one frame and ends on the next, so the button under it clicks.
    [Fact]
    public void APressAndReleaseBetweenTwoFramesStillClicks()
    {
        var obj = ui.Element("Button", Vector2.Zero, new Vector2(100, 100));
        var button = obj.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The button gets a frame before any input, so the press below is the first thing the next
        // step has to deliver.
        Host.Step();
        Host.Input.Press(new Vector2(270, 480));
        Host.Input.Release();
        // The finger is already up here although no frame has seen it. The touch must still be
        // spread over the next two steps: Began without a click, then Ended with one, and only the
        // third step shows no touches.
        Assert.False(Host.Input.IsDown);
        Host.Step();
        Assert.Equal(TouchPhase.Began, Host.Runtime.Input.GetTouch(0).Phase);
        Assert.Equal(0, clicks);
        Host.Step();
        Assert.Equal(TouchPhase.Ended, Host.Runtime.Input.GetTouch(0).Phase);
        Assert.Equal(1, clicks);
        Host.Step();
        Assert.Equal(0, Host.Runtime.Input.TouchCount);
    }

    // Letting go of a held key gives its key-up, and a later tap of the same key goes down again
    // (the back key's tests and the autoplay player lean on both).
    [Fact]
    public void AHeldKeyLetGoGoesUpAndCanBeTappedAgain()
    {
        var input = Host.Runtime.Input;
        Host.Input.HoldKey(Key.Escape, true);
        Host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Host.Step();
        Assert.True(input.GetKey(Key.Escape));
        // The release is scripted between frames, so the next step reports key-up and no longer
        // reports the key as held.
        Host.Input.HoldKey(Key.Escape, false);
        Host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
        // SendBack needs no matching release from the test: the key is down on the next step and
        // up on the one after.
        Host.SendBack();
        Host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
    }

    /// <summary>
    /// Only the straight fills cut the rectangle: a quarter of 200 wide is 50, and a quarter of 100
    /// high is 25. None and Radial360 return it whole. Amounts outside 0 to 1 are clamped, so 7
    /// gives the full width and -1 gives a width of 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, 0.25f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, 0.25f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0.25f, 200f, 25f)]
    [InlineData(FillMethod.Radial360, 0.25f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, 7f, 200f, 100f)]
    [InlineData(FillMethod.Horizontal, -1f, 0f, 100f)]
    public void AStraightFillShowsItsShareOfTheRectangleFromTheLeftOrTheBottom(FillMethod method, float amount, float width, float height)
    {
        var image = new Image { FillMethod = method, FillAmount = amount };
        var rect = image.FilledRect(new UIRect(10, 20, 200, 100));
        Assert.Equal(new UIRect(10, 20, width, height), rect);
        Assert.InRange(image.FillAmount, 0f, 1f);
    }

    /// <summary>
    /// Each expected run reads text|bold|colour|scale, joined by semicolons. A percentage size is
    /// taken as a share (50% gives 0.5), while a plain size is divided by the base size of 32, so
    /// 16 also gives 0.5. A lone "&lt;" and the &lt;i&gt; tag are not markup here and stay in the
    /// visible text. Nested tags combine, and closing the inner one restores the outer style.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain|-|-|1")]
    [InlineData("<b>BEST</b> 12", "BEST 12", "BEST|b|-|1;" + " 12|-|-|1")]
    [InlineData("x <color=#FF0000>red</color> y", "x red y", "x |-|-|1;red|-|FF0000FF|1;" + " y|-|-|1")]
    [InlineData("<size=50%>small</size>big", "smallbig", "small|-|-|0.5;big|-|-|1")]
    [InlineData("<size=16>a</size>", "a", "a|-|-|0.5")]
    [InlineData("1 < 2 <i>ok</i>", "1 < 2 <i>ok</i>", "1 < 2 <i>ok</i>|-|-|1")]
    [InlineData("<b><color=#00FF0080>in</color>out</b>", "inout", "in|b|00FF0080|1;out|b|-|1")]
    public void RichTextKeepsItsVisibleTextAndSplitsItIntoStyledRuns(string markup, string visible, string expected)
    {
        var runs = new List<TextRun>();
        string plain = RichText.Parse(markup, false, 32f, runs);
        Assert.Equal(visible, plain);
        string Describe(TextRun r)
        {
            // Channels are turned back into two hex digits each, so a colour written without alpha
            // must come out with FF at the end. A run with no colour of its own prints a dash.
            string color = r.Color is { } c ? $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}" : "-";
            return $"{plain.Substring(r.Start, r.Length)}|{(r.Bold ? "b" : "-")}|{color}|{r.SizeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
        }
        Assert.Equal(expected, string.Join(";", runs.Select(Describe)));
    }

    [Fact]
    public void APressedControlAndWhatItHoldsAreDrawnSmallerAndDarker()
    {
        var obj = ui.Element("Button", Vector2.Zero, new Vector2(200, 100));
        obj.AddComponent<Button>();
        var inner = UITestCanvas.Element(obj, "Face", Vector2.Zero, new Vector2(100, 50));
        Host.Step();
        // The list is copied before the press, so the unpressed rectangles and shades remain
        // available to compare with the next collection.
        var before = ui.UI.CollectDrawItems().Select(i => i).ToList();
        Host.Input.Press(new Vector2(270, 480));
        Host.Step();
        var pressed = ui.UI.CollectDrawItems().ToList();
        // Item 0 is the button's own image and item 1 is its child, since parents are drawn first.
        // Both share the same centre, so shrinking must change the width and leave the centre
        // where it was.
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(1f, before[i].Shade);
            Assert.Equal(Canvas.PressedShade, pressed[i].Shade);
            Assert.Equal(before[i].Rect.Width * Canvas.PressedScale, pressed[i].Rect.Width, 3);
            Assert.Equal(before[i].Rect.Center.X, pressed[i].Rect.Center.X, 3);
        }
        Assert.Same(inner.GetComponent<Image>(), pressed[1].Graphic);
        Host.Input.Release();
        Host.Step();
        Assert.Equal(1f, ui.UI.CollectDrawItems()[0].Shade);
    }

    // UI elements move and scale under animator motions like 3D objects: the transform's local
    // position shifts the laid-out rectangle, and "alpha" fades a canvas group.
    [Fact]
    public void AnimatorMotionsMoveFadeAndPlaceUIElements()
    {
        var obj = ui.Element("Panel", Vector2.Zero, new Vector2(100, 100));
        var rt = obj.GetComponent<RectTransform>()!;
        var group = obj.AddComponent<CanvasGroup>();
        var controller = new AnimatorController("Fade").AddTrigger("Show");
        // The linear curve runs from 0 to 1 and is multiplied by the amplitude, so this one-shot
        // ends at alpha 1 and the position motion below ends 40 units to the right.
        controller.AddMotion(new AnimatorMotion { parameter = "Show", channel = MotionChannel.Float, property = CanvasGroup.AlphaProperty, kind = MotionKind.OneShot, amplitude = 1f, duration = 0.5f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) });
        controller.AddMotion(new AnimatorMotion { parameter = "Show", channel = MotionChannel.Position, kind = MotionKind.OneShot, axis = Vector3.UnitX, amplitude = 40f, duration = 0.5f, curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) });
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        Host.Step();
        // Taken before the trigger, because the shift is measured against where the layout alone
        // puts the panel.
        float centre = rt.GetScreenRect().Center.X;
        animator.SetTrigger("Show");
        Host.Step(30);
        Assert.Equal(1f, group.Alpha, 2);
        Assert.Equal(centre + 40f, rt.GetScreenRect().Center.X, 1);
        // Placing by screen point accounts for that shift.
        rt.AnchoredPosition = rt.AnchoredPositionAt(new Vector2(100, 200));
        Assert.Equal(new Vector2(100, 200), rt.GetPivotScreenPoint());
    }

    [Fact]
    public void ATouchOnAToggleIsTheUIsNotTheGames()
    {
        MakeToggle(out _);
        Host.Step();
        // The toggle covers x 220 to 320 and y 430 to 530, so the first point is on it and the
        // second is well clear.
        Assert.True(ui.UI.BlocksTouch(new Vector2(270, 480)));
        Assert.False(ui.UI.BlocksTouch(new Vector2(20, 20)));
    }

    /// <summary>
    /// Text 300 wide in a box of 200 is scaled by 200/300, taking size 30 to 20. Text that already
    /// fits, shrinking switched off, and a text width of 0 all keep 30.
    /// </summary>
    [Theory]
    [InlineData(true, 300f, 200f, 20f)]
    [InlineData(true, 100f, 200f, 30f)]
    [InlineData(false, 300f, 200f, 30f)]
    [InlineData(true, 0f, 200f, 30f)]
    public void AShrinkingLabelFitsItsWidthAndNeverGrows(bool shrink, float textWidth, float boxWidth, float expected)
    {
        var label = new Label { FontSize = 30f, ShrinkToFit = shrink };
        Assert.Equal(expected, label.FittedSize(textWidth, boxWidth), 3);
    }
}
