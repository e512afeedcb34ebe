using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>Keeps a UI element over a world object (once on its first frame, or every frame). Lives with its element.</summary>
public sealed class UIAlignToWorldTarget : Component
{
    public Transform? target;
    public bool keepAligned;
    private RectTransform? rectTransform;

    protected override void OnStart()
    {
        rectTransform = GetComponent<RectTransform>();
        Align();
    }

    protected override void OnUpdate()
    {
        if (keepAligned)
        {
            Align();
        }
    }

    private void Align()
    {
        if (target != null && target.SceneObject != null && rectTransform != null)
        {
            UIUtils.AlignToWorldObject(target, rectTransform);
        }
    }
}
