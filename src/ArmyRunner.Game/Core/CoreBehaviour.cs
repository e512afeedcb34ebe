using ArmyRunner.Engine;

/// <summary>
/// Base of the match components: finds the gameplay definition through the nearest
/// <see cref="CoreDefProvider"/> on its own object or above it, and caches it.
/// </summary>
public abstract class CoreBehaviour : Component
{
    private CoreDef? coreDef;

    public CoreDef? CoreDef
    {
        get
        {
            if (coreDef is not null)
            {
                return coreDef;
            }
            var provider = GetComponentInParent<CoreDefProvider>(true);
            if (provider != null)
            {
                coreDef = provider.coreDef;
            }
            else
            {
                Log.Warning("CoreBehaviour should be a child of its CoreDefProvider", this);
            }
            return coreDef;
        }
    }
}
