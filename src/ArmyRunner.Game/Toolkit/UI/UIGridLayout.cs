using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Lays its children out in rows of <see cref="columns"/> cells from the top-left corner of its
/// rectangle, whenever their number changes. Lives on a list's UI element.
/// </summary>
public sealed class UIGridLayout : Component
{
    public int columns = 2;

    public Vector2 cellSize = new(200f, 48f);

    public Vector2 spacing = new(8f, 8f);

    private int laidOut = -1;

    protected override void OnLateUpdate()
    {
        int count = Transform.ChildCount;
        if (count != laidOut)
        {
            Layout();
        }
    }

    /// <summary>Places every child in its cell now.</summary>
    public void Layout()
    {
        var children = Transform.Children;
        int cols = Math.Max(1, columns);
        for (int i = 0; i < children.Count; i++)
        {
            var rt = children[i].SceneObject.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }
            int row = i / cols;
            int col = i % cols;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = cellSize;
            rt.AnchoredPosition = new Vector2(col * (cellSize.X + spacing.X), -row * (cellSize.Y + spacing.Y));
        }
        laidOut = children.Count;
    }
}
