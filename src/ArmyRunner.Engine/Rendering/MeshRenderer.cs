namespace ArmyRunner.Engine;

/// <summary>
/// Draws a mesh with a material at its object's world pose. Renderers sharing a mesh and a
/// material look are drawn together in one call by the window host.
/// </summary>
public sealed class MeshRenderer : Component
{
    [Authored]
    private Mesh? mesh;

    [Authored]
    private Material? sharedMaterial;

    [Authored]
    private bool castShadows = true;

    [Authored]
    private string sortingLayerName = "Default";

    [Authored]
    private int sortingOrder;

    // True once this renderer made its own material copy; a copy of the object starts without
    // one and makes its own on first access.
    private bool ownsMaterial;

    internal int registryIndex = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>The material as authored, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material instance: on first access a copy of the shared material
    /// (a default one if there is none) replaces it for this renderer only.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial || sharedMaterial is null)
            {
                sharedMaterial = sharedMaterial is null
                    ? new Material(Name + " (Instance)")
                    : new Material(sharedMaterial) { name = sharedMaterial.name + " (Instance)" };
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once <see cref="Material"/> made this renderer's own copy.</summary>
    public bool HasOwnMaterial => ownsMaterial;

    /// <summary>Draws a soft shadow on the ground under the object.</summary>
    public bool CastShadows
    {
        get => castShadows;
        set => castShadows = value;
    }

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = value ?? "Default";
    }

    /// <summary>Among transparent renderers, higher orders are drawn later (on top).</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).Add(this);

    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).Remove(this);
}
