using System.Numerics;

namespace ArmyRunner.Engine.Tests.UI;

public class RectTransformTests
{
    // Screen, anchors, pivot, anchored position, size delta -> expected rectangle (pixels, bottom-left origin).
    public static TheoryData<float, float, float[], float[]> Cases => new()
    {
        // Centred 100 x 50.
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50], [220, 455, 100, 50] },
        // Top-right corner, pivot in the corner, inset 16.
        { 540, 960, [1, 1, 1, 1, 1, 1, -16, -16, 150, 56], [374, 888, 150, 56] },
        // Bottom-left pivot at the centre anchor, moved by (10, 20).
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 10, 20, 100, 100], [280, 500, 100, 100] },
        // Full stretch inset by 10 on every side.
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [10, 10, 520, 940] },
        // Horizontal stretch across the middle, 90 high, raised by 150, 20 in from each side.
        { 540, 960, [0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 150, -40, 90], [20, 585, 500, 90] },
        // Anchors spanning the left half: the pivot's offset is measured from the point it selects.
        { 540, 960, [0, 0, 0.5f, 1, 1, 0, 0, 0, 0, 0], [0, 0, 270, 960] },
        // Twice the reference resolution: units are two pixels.
        { 1080, 1920, [1, 1, 1, 1, 1, 1, -16, -16, 150, 56], [748, 1776, 300, 112] },
        // A wide screen: the reference height fits (one pixel per unit), anchors still follow the screen.
        { 1080, 960, [1, 0, 1, 0, 1, 0, -10, 10, 100, 40], [970, 10, 100, 40] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScreenRectFollowsAnchorsPivotPositionAndSize(float screenW, float screenH, float[] layout, float[] expected)
    {
        var ui = new UITestCanvas(new Vector2(screenW, screenH));
        var obj = ui.Element("E", Vector2.Zero, Vector2.Zero);
        var rt = obj.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(layout[0], layout[1]);
        rt.AnchorMax = new Vector2(layout[2], layout[3]);
        rt.Pivot = new Vector2(layout[4], layout[5]);
        rt.AnchoredPosition = new Vector2(layout[6], layout[7]);
        rt.SizeDelta = new Vector2(layout[8], layout[9]);
        AssertRect(expected, rt.GetScreenRect());
    }

    [Fact]
    public void ChildrenAreLaidOutInTheirParentAndScaledWithIt()
    {
        var ui = new UITestCanvas();
        var parent = ui.Element("Parent", Vector2.Zero, new Vector2(200, 100));
        var child = UITestCanvas.Element(parent, "Child", new Vector2(10, 10), new Vector2(20, 20));
        var crt = child.GetComponent<RectTransform>()!;
        crt.SetAnchor(Vector2.Zero);
        crt.Pivot = Vector2.Zero;
        var bare = new SceneObject("NoRect");
        bare.Transform.SetParent(parent.Transform, false);
        var grandChild = UITestCanvas.Element(bare, "Inside", Vector2.Zero, new Vector2(20, 20));

        AssertRect([170, 430, 200, 100], parent.GetComponent<RectTransform>()!.GetScreenRect());
        AssertRect([180, 440, 20, 20], crt.GetScreenRect());
        // An object without a rectangle transform fills its parent.
        AssertRect([260, 470, 20, 20], grandChild.GetComponent<RectTransform>()!.GetScreenRect());

        // Scaled by 2 around its centre: the child's offset and size double too.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        AssertRect([70, 380, 400, 200], parent.GetComponent<RectTransform>()!.GetScreenRect());
        AssertRect([90, 400, 40, 40], crt.GetScreenRect());
    }

    [Fact]
    public void ACopyOfAnElementTemplateKeepsItsLayoutAndLooks()
    {
        var ui = new UITestCanvas();
        var template = new SceneObject("Badge");
        var rt = template.AddComponent<RectTransform>();
        rt.SetAnchor(new Vector2(1f, 0f));
        rt.Pivot = new Vector2(1f, 0f);
        rt.AnchoredPosition = new Vector2(-10f, 10f);
        rt.SizeDelta = new Vector2(80f, 30f);
        var label = template.AddComponent<Label>();
        label.Text = "x3";
        label.FontSize = 20f;
        label.Alignment = TextAnchor.MiddleRight;

        var copy = ui.Host.Runtime.Instantiate(template, ui.Canvas.Transform);
        AssertRect([450, 10, 80, 30], copy.GetComponent<RectTransform>()!.GetScreenRect());
        var copied = copy.GetComponent<Label>()!;
        Assert.Equal(("x3", 20f, TextAnchor.MiddleRight, false), (copied.Text, copied.FontSize, copied.Alignment, copied.RaycastTarget));
        Assert.Equal(new[] { "Badge(Clone)" }, ui.UI.CollectDrawItems().Select(i => i.Graphic.Name));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, 110)]
    [InlineData(TextAnchor.MiddleCenter, 60, 70)]
    [InlineData(TextAnchor.LowerRight, 110, 30)]
    public void LabelTextIsPlacedByItsAlignment(TextAnchor alignment, float x, float top)
    {
        var start = Label.AlignIn(new UIRect(10, 10, 200, 100), new Vector2(100, 20), alignment);
        Assert.Equal(new Vector2(x, top), start);
    }

    private static void AssertRect(float[] expected, UIRect actual)
    {
        Assert.Equal(expected[0], actual.X, 3);
        Assert.Equal(expected[1], actual.Y, 3);
        Assert.Equal(expected[2], actual.Width, 3);
        Assert.Equal(expected[3], actual.Height, 3);
    }
}
