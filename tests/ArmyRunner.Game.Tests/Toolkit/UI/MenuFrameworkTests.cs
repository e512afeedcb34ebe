/*
 * Builds small menu trees and checks which menus are active, what the popup stack holds and which
 * events were raised. Menus are made first under a root that is not yet in the scene; Start then
 * adds the controller and puts the root live, so the controller finds the complete set. Show adds
 * a menu to the stack and Hide takes it out, while the back key picks a menu from the stack to
 * hide. The shared events list records shows and hides in order, those at creation included.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Toolkit.UI;

/// <summary>The menus controller's stack and back key, and menus shown and hidden with and without animations.</summary>
public sealed class MenuFrameworkTests
{
    private readonly HeadlessHost host = new();
    private readonly SceneObject root;
    private readonly List<string> events = new();

    public MenuFrameworkTests()
    {
        root = new SceneObject("UI");
        root.AddComponent<Canvas>();
    }

    /// <summary>
    /// Must be called before Start, since the controller collects its menus when the root goes
    /// live. The listeners are attached here so that the events raised at creation are caught too.
    /// </summary>
    private UIMenuBase Menu(string name, bool hideOnBack = false, bool animated = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        obj.AddComponent<RectTransform>().Stretch();
        var menu = obj.AddComponent<UIMenuBase>();
        menu.HideOnBack = hideOnBack;
        menu.onShow.AddListener(n => events.Add("show " + n));
        menu.onHide.AddListener(n => events.Add("hide " + n));
        if (animated)
        {
            var controller = new AnimatorController("Menu").AddTrigger("Show").AddTrigger("Hide");
            // Only the Hide motion names DisableNowEvent, so an animated menu is switched off when
            // that motion has run, and showing has no such effect.
            controller.AddMotion(new AnimatorMotion { parameter = "Hide", channel = MotionChannel.Scale, kind = MotionKind.OneShot, axis = new Vector3(1f, 1f, 0f), amplitude = -0.1f, duration = 0.25f, eventName = UIMenuBase.DisableNowEvent, group = "menu" });
            controller.AddMotion(new AnimatorMotion { parameter = "Show", channel = MotionChannel.Scale, kind = MotionKind.OneShot, axis = new Vector3(1f, 1f, 0f), amplitude = 0.1f, duration = 0.25f, group = "menu" });
            var animator = obj.AddComponent<Animator>();
            animator.useUnscaledTime = true;
            animator.Controller = controller;
            menu.Animator = animator;
        }
        return menu;
    }

    /// <summary>
    /// The default menu is assigned before the root enters the scene because the controller reads
    /// it at creation; set afterwards, it would come too late for the first show.
    /// </summary>
    private UIMenusController Start(UIMenuBase? defaultMenu)
    {
        var controller = root.AddComponent<UIMenusController>();
        controller.defaultMenu = defaultMenu;
        host.Scene.Add(root);
        host.Step();
        return controller;
    }

    /// <summary>
    /// Lists the stack from bottom to top, so the menu shown last comes last.
    /// </summary>
    private static string[] Names(UIMenusController c) => c.PopupStack.Select(m => m.SceneObject.Name).ToArray();

    [Fact]
    public void AtCreationTheDefaultMenuIsShownAndEveryOtherOneHiddenOnce()
    {
        var a = Menu("A");
        var b = Menu("B");
        var controller = Start(b);
        Assert.Equal(new[] { a, b }, controller.AllSubMenus);
        // The default menu is shown before the others are hidden, although A precedes B in the
        // tree, and B gets no hide event first.
        Assert.Equal(["show B", "hide A"], events);
        Assert.Equal(["B"], Names(controller));
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(controller, a.MenuController);
    }

    [Fact]
    public void WithoutADefaultMenuEveryMenuIsHidden()
    {
        var a = Menu("A");
        var b = Menu("B");
        var controller = Start(null);
        // With nothing to show, the hides follow the order of the tree and the stack starts empty.
        Assert.Equal(["hide A", "hide B"], events);
        Assert.Empty(controller.PopupStack);
        Assert.False(a.SceneObject.ActiveSelf || b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingTwiceStacksTwiceAndOneHideTakesBothOut()
    {
        var a = Menu("A");
        var b = Menu("B");
        var controller = Start(a);
        b.Show();
        // Show does not look for an existing entry, so B is stacked again; Hide removes every
        // entry of the menu, not just the top one.
        b.Show();
        Assert.Equal(["A", "B", "B"], Names(controller));
        b.Hide();
        Assert.Equal(["A"], Names(controller));
        // Hiding a hidden menu reports it again (once at creation, twice here).
        b.Hide();
        Assert.Equal(3, events.Count(e => e == "hide B"));
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideAllExceptLeavesThatMenuAndItsEntriesAlone()
    {
        var a = Menu("A");
        var b = Menu("B");
        var c = Menu("C");
        var controller = Start(a);
        b.Show();
        c.Show();
        // B lies between the other two, so entries must go from both below and above it.
        controller.HideAllExcept(b);
        Assert.Equal(["B"], Names(controller));
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf || c.SceneObject.ActiveSelf);
    }

    // The back key's release hides the topmost menu that accepts it, one per release.
    [Theory]
    [InlineData(false, false, "A,B", "A,B")]
    [InlineData(true, false, "A,B", "B")]
    [InlineData(false, true, "A,B", "A")]
    [InlineData(true, true, "A,B", "A")]
    public void ABackReleaseHidesTheTopmostWillingMenu(bool aHides, bool bHides, string before, string after)
    {
        var a = Menu("A", aHides);
        var b = Menu("B", bHides);
        var controller = Start(a);
        b.Show();
        Assert.Equal(before.Split(','), Names(controller));
        // Held for three frames to prove that neither the press nor the holding acts.
        host.Input.HoldKey(Key.Escape, true);
        host.Step(3);
        // Nothing happens while the key is held: the release counts.
        Assert.Equal(before.Split(','), Names(controller));
        host.Input.HoldKey(Key.Escape, false);
        host.Step();
        // The walk goes from the top down and skips menus that refuse: with only A willing, B
        // stays and A is taken out from beneath it. When both are willing, one release removes B
        // alone.
        Assert.Equal(after.Split(','), Names(controller));
    }

    [Fact]
    public void TheHostsBackSignalWorksAsTheBackKeyAndAnEmptyStackIgnoresIt()
    {
        var a = Menu("A", hideOnBack: true);
        var controller = Start(a);
        host.SendBack();
        host.Step(2);
        Assert.Empty(controller.PopupStack);
        Assert.False(a.SceneObject.ActiveSelf);
        // The stack is already empty here, so the signal must pass without an error or a change.
        host.SendBack();
        host.Step(2);
        Assert.Empty(controller.PopupStack);
    }

    [Fact]
    public void AnAnimatedMenuLeavesTheStackAtOnceButStaysUpUntilItsHideAnimationEnds()
    {
        var a = Menu("A", animated: true);
        var b = Menu("B");
        var controller = Start(b);
        a.Show();
        host.Step();
        a.Hide();
        // The stack is updated inside Hide, while the object stays active for the animation; code
        // that asks whether a menu is open gets different answers from the two.
        Assert.Equal(["B"], Names(controller));
        Assert.True(a.SceneObject.ActiveSelf);
        // Five frames fall short of the 0.25 s hide motion; the twenty that follow carry it past
        // its end.
        host.Step(5);
        Assert.True(a.SceneObject.ActiveSelf);
        host.Step(20);
        Assert.False(a.SceneObject.ActiveSelf);
        // Shown again, its animator's object being inactive no longer hides the trigger.
        a.Show();
        Assert.True(a.SceneObject.ActiveSelf);
        // A known trigger is found by name, and an unknown name gives null instead of an error.
        Assert.NotNull(a.GetAnimParameter("Show"));
        Assert.Null(a.GetAnimParameter("Missing"));
    }

    [Fact]
    public void InteractionsReportTheMenuAndTheControl()
    {
        var a = Menu("A");
        Start(a);
        var seen = new List<string>();
        // The listener receives the menu's name along with the control's id, so one handler can
        // serve several menus.
        a.onInteraction.AddListener((menu, id) => seen.Add(menu + ":" + id));
        a.OnInteraction("Play");
        Assert.Equal(["A:Play"], seen);
    }
}
