/*
 * Checks which elements a screen point hits, in what order, and how a touch turns into a button
 * click. The raycast tests place overlapping elements around the screen centre and compare names
 * from front to back, while drawing is checked in the opposite order, back to front. The button
 * tests script a finger through press, move, release or cancel, with a step after each so that the
 * button sees it. Each test builds its own canvas, so sorting orders and groups do not carry over.
 */
using System.Numerics;

namespace ArmyRunner.Engine.Tests.UI;

public class RaycastAndButtonTests
{
    /// <summary>
    /// The middle of the default 540 x 960 screen, where an element placed at zero on the canvas
    /// has its centre.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void HitsComeFrontToBackLaterSiblingsAndChildrenInFront()
    {
        var ui = new UITestCanvas();
        var back = ui.Element("Back", Vector2.Zero, new Vector2(300, 300));
        UITestCanvas.Element(back, "BackChild", Vector2.Zero, new Vector2(100, 100));
        var front = ui.Element("Front", Vector2.Zero, new Vector2(200, 200));
        UITestCanvas.Element(front, "FrontChild", Vector2.Zero, new Vector2(50, 50));
        ui.Element("Elsewhere", new Vector2(200, 400), new Vector2(50, 50));

        // The later sibling comes first with its whole subtree, and within a subtree a child comes
        // before its parent. A point 80 to the right is outside both children, which reach 25 and
        // 50 from the centre, but still inside the two large elements.
        Assert.Equal(new[] { "FrontChild", "Front", "BackChild", "Back" }, ui.HitNames(Centre));
        // Off the small children: only the big ones.
        Assert.Equal(new[] { "Front", "Back" }, ui.HitNames(Centre + new Vector2(80, 0)));
        Assert.Empty(ui.HitNames(new Vector2(5, 5)));
    }

    [Fact]
    public void SkipsWhatTouchesCannotHit()
    {
        var ui = new UITestCanvas();
        ui.Element("NotTarget", Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.RaycastTarget = false;
        ui.Element("Inactive", Vector2.Zero, new Vector2(100, 100)).SetActive(false);
        ui.Element("Disabled", Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!.Enabled = false;
        // A label without an image is not a touch target, so text does not cover what lies behind
        // it.
        var text = ui.Element("Text", Vector2.Zero, new Vector2(100, 100), image: false);
        text.AddComponent<Label>().Text = "hello";
        var group = ui.Element("Group", Vector2.Zero, new Vector2(100, 100));
        group.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        UITestCanvas.Element(group, "InGroup", Vector2.Zero, new Vector2(100, 100));
        ui.Element("Hit", Vector2.Zero, new Vector2(100, 100));

        Assert.Equal(new[] { "Hit" }, ui.HitNames(Centre));
        // Switching the group component off lifts its block for its own object and for the child,
        // and both become hittable again behind the later sibling.
        group.GetComponent<CanvasGroup>()!.Enabled = false;
        Assert.Equal(new[] { "Hit", "InGroup", "Group" }, ui.HitNames(Centre));
    }

    [Fact]
    public void CanvasesWithAHigherSortingOrderAreHitFirst()
    {
        var ui = new UITestCanvas();
        ui.Element("Low", Vector2.Zero, new Vector2(100, 100));
        var top = ui.Host.Scene.CreateObject("Top");
        var topCanvas = top.AddComponent<Canvas>();
        UITestCanvas.Element(top, "High", Vector2.Zero, new Vector2(100, 100));
        // The first canvas keeps its default order, so -1 puts the new one behind it and 1 puts it
        // in front. An inactive canvas drops out whatever its order.
        topCanvas.SortingOrder = -1;
        Assert.Equal(new[] { "Low", "High" }, ui.HitNames(Centre));
        topCanvas.SortingOrder = 1;
        Assert.Equal(new[] { "High", "Low" }, ui.HitNames(Centre));
        top.SetActive(false);
        Assert.Equal(new[] { "Low" }, ui.HitNames(Centre));
    }

    [Fact]
    public void DrawItemsComeBackToFrontWithGroupAlpha()
    {
        var ui = new UITestCanvas();
        var panel = ui.Element("Panel", Vector2.Zero, new Vector2(200, 200));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UITestCanvas.Element(panel, "Inner", Vector2.Zero, new Vector2(20, 20));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Element("Hidden", Vector2.Zero, new Vector2(20, 20)).AddComponent<CanvasGroup>().Alpha = 0f;

        var items = ui.UI.CollectDrawItems();
        Assert.Equal(new[] { "Panel", "Inner" }, items.Select(i => i.Graphic.Name));
        // Group alphas multiply down the tree: the inner element is drawn at 0.5 x 0.5 = 0.25. The
        // element at alpha 0 yields no draw item at all.
        Assert.Equal(new[] { 0.5f, 0.25f }, items.Select(i => i.Alpha));
    }

    // Where the finger goes down and comes up -> clicks.
    [Theory]
    [InlineData(270, 480, 270, 480, 1)]
    [InlineData(270, 480, 300, 490, 1)]
    [InlineData(270, 480, 500, 900, 0)]
    [InlineData(500, 900, 270, 480, 0)]
    public void AButtonIsClickedByATouchThatBeginsAndEndsOnIt(float downX, float downY, float upX, float upY, int clicks)
    {
        // The button covers x 220 to 320 and y 450 to 510. A finger that slides to (300, 490) is
        // therefore still on it, while (500, 900) is off it.
        var ui = new UITestCanvas();
        var button = ui.Element("Button", Vector2.Zero, new Vector2(100, 60)).AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        var input = ui.Host.Input;

        input.Press(new Vector2(downX, downY));
        ui.Host.Step();
        // In these cases a start at x 270 is a start on the button, so the comparison gives the
        // expected pressed state.
        Assert.Equal(downX == 270, button.IsPressed);
        input.MoveTo(new Vector2(upX, upY));
        ui.Host.Step();
        // Moving does not click, even on the button; the click may come only with the lift.
        Assert.Equal(0, clicked);
        input.Release();
        ui.Host.Step();
        Assert.Equal(clicks, clicked);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void APressOnAChildOfAButtonClicksTheButton()
    {
        var ui = new UITestCanvas();
        var obj = ui.Element("Button", Vector2.Zero, new Vector2(200, 80));
        var button = obj.AddComponent<Button>();
        UITestCanvas.Element(obj, "Icon", Vector2.Zero, new Vector2(40, 40));
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);
        // The icon is the front hit at the centre, so the click has to pass from it up to the
        // button on its parent.
        ui.Host.HoldAt(Centre, 2);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void ANonInteractableButtonOrGroupAndACancelledTouchDoNotClick()
    {
        var ui = new UITestCanvas();
        var obj = ui.Element("Button", Vector2.Zero, new Vector2(200, 80));
        var group = obj.AddComponent<CanvasGroup>();
        var button = obj.AddComponent<Button>();
        int clicked = 0;
        button.onClick.AddListener(() => clicked++);

        // Three attempts must each fail for their own reason: the button is off, its group is off,
        // or the touch is cancelled before it lifts. Each switch is restored before the next
        // attempt so that the causes do not mix.
        button.Interactable = false;
        ui.Host.HoldAt(Centre, 2);
        button.Interactable = true;
        group.Interactable = false;
        ui.Host.HoldAt(Centre, 2);
        group.Interactable = true;
        ui.Host.Input.Press(Centre);
        ui.Host.Step();
        ui.Host.Input.Cancel();
        ui.Host.Step();
        Assert.Equal(0, clicked);

        // An ordinary tap now clicks, which shows that the zero above did not come from a button
        // that could not click at all.
        ui.Host.HoldAt(Centre, 2);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void TheTouchHookAnswersFromTheCanvasesUnlessTheHostSetItsOwn()
    {
        var ui = new UITestCanvas();
        ui.Element("Plain", new Vector2(0, 200), new Vector2(100, 100));
        ui.Element("Button", Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        var hook = ui.Host.Runtime.Input.UIBlocksTouch!;
        // Only a control blocks the touch: the button does, while the plain image 200 higher does
        // not, although a raycast could hit it.
        Assert.True(hook(Centre));
        Assert.False(hook(Centre + new Vector2(0, 200)));
        Assert.False(hook(new Vector2(5, 5)));

        var other = new HeadlessHost();
        Func<Vector2, bool> own = _ => true;
        // Set before the canvas is added, because adding a canvas is what would otherwise install
        // the default hook.
        other.Runtime.Input.UIBlocksTouch = own;
        other.Scene.CreateObject("UI").AddComponent<Canvas>();
        Assert.Same(own, other.Runtime.Input.UIBlocksTouch);
    }
}
