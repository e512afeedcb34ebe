using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>Keeps a UI element over a fixed world point (once on its first frame, or every frame). Lives with its element.</summary>
public sealed class UIAlignToWorldPosition : Component
{
    public Vector3 targetPosition;
    public bool keepAligned;
    private RectTransform? rectTransform;

    protected override void OnStart()
    {
        rectTransform = GetComponent<RectTransform>();
        AlignNow();
    }

    protected override void OnUpdate()
    {
        if (keepAligned)
        {
            AlignNow();
        }
    }

    public void AlignNow()
    {
        if (rectTransform != null)
        {
            UIUtils.AlignToWorldPosition(targetPosition, rectTransform);
        }
    }
}
