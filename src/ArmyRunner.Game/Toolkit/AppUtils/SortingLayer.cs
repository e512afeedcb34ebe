using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Puts the mesh renderer of its object on a named sorting layer and order, at creation.</summary>
public sealed class SortingLayer : Component
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    protected override void OnCreate() => Apply();

    public void Apply()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            Log.Warning("SortingLayer needs a mesh renderer on the same object", this);
            return;
        }
        renderer!.SortingLayerName = SortingLayerName;
        renderer.SortingOrder = SortingOrder;
    }
}
