/*
 * Pins down when a screen point counts as blocked for the game's input. Each test places small UI
 * elements with chosen marker components at the middle of a canvas, makes its host the current
 * runtime and asks UIUtils.IsInputBlocked about a point. Together the cases fix the rule per
 * element, that parents have no say, and that the search goes on through elements lying behind one
 * another.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.UI;

public class InputBlockingTests
{
    /// <summary>
    /// Which marker components an element gets. Each value has its own bit, so Button | NotBlocker
    /// is 5 and HasFlag finds both.
    /// </summary>
    [Flags]
    public enum Parts
    {
        None = 0,
        Button = 1,
        Blocker = 2,
        NotBlocker = 4,
    }

    private static readonly Vector2 Centre = new(270, 480);

    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas;

    public InputBlockingTests()
    {
        UIUtils.UseInputBlockers(host.Runtime);
        canvas = host.Scene.CreateObject("UI");
        canvas.AddComponent<Canvas>();
    }

    /// <summary>
    /// Builds a 100 x 100 element under `parent`. With `image` false it carries its markers without
    /// a graphic, so a touch cannot hit it.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Parts parts, bool image = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        if (image)
        {
            obj.AddComponent<Image>();
        }
        if (parts.HasFlag(Parts.Button))
        {
            obj.AddComponent<Button>();
        }
        if (parts.HasFlag(Parts.Blocker))
        {
            obj.AddComponent<UIInputBlocker>();
        }
        if (parts.HasFlag(Parts.NotBlocker))
        {
            obj.AddComponent<UIInputNotBlocker>();
        }
        return obj;
    }

    [Theory]
    [InlineData(Parts.None, false)]
    [InlineData(Parts.Button, true)]
    [InlineData(Parts.Blocker, true)]
    [InlineData(Parts.Button | Parts.NotBlocker, false)]
    [InlineData(Parts.Blocker | Parts.NotBlocker, false)]
    [InlineData(Parts.NotBlocker, false)]
    public void TheHitElementBlocksWhenItCarriesAButtonOrABlockerAndNoNotBlocker(Parts parts, bool blocked)
    {
        Element(canvas, "Hit", parts);
        // IsInputBlocked takes a point and no runtime, so this test's host has to be made the
        // current one first.
        host.Runtime.MakeCurrent();
        Assert.Equal(blocked, UIUtils.IsInputBlocked(Centre));
        // A point near the corner lies outside the element, so even a button must not block there.
        Assert.False(UIUtils.IsInputBlocked(new Vector2(5, 5)));
    }

    // The parent carries the markers (and touches cannot hit it); the hit child carries others.
    [Theory]
    [InlineData(Parts.Button, Parts.None, false)]
    [InlineData(Parts.Blocker, Parts.None, false)]
    [InlineData(Parts.NotBlocker, Parts.Button, true)]
    [InlineData(Parts.NotBlocker, Parts.Blocker, true)]
    [InlineData(Parts.None, Parts.Button | Parts.NotBlocker, false)]
    public void OnlyTheHitElementIsExaminedNotItsParents(Parts parent, Parts child, bool blocked)
    {
        var p = Element(canvas, "Parent", parent, image: false);
        Element(p, "Child", child);
        host.Runtime.MakeCurrent();
        Assert.Equal(blocked, UIUtils.IsInputBlocked(Centre));
    }

    [Fact]
    public void EveryHitIsExaminedFrontToBack()
    {
        Element(canvas, "Button", Parts.Button);
        var front = Element(canvas, "Plain", Parts.None);
        host.Runtime.MakeCurrent();
        // A plain image in front does not hide the button behind it.
        Assert.True(UIUtils.IsInputBlocked(Centre));
        // The exemption holds for its own element only: the button behind it still blocks.
        front.AddComponent<UIInputNotBlocker>();
        Assert.True(UIUtils.IsInputBlocked(Centre));
    }

    [Fact]
    public void WithoutACanvasNothingBlocks()
    {
        // The shared host already has a canvas, so this case needs one of its own.
        var bare = new HeadlessHost();
        bare.Runtime.MakeCurrent();
        Assert.False(UIUtils.IsInputBlocked(Centre));
    }
}
