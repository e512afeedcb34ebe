namespace ArmyRunner.Engine;

/// <summary>
/// The 32 physics layers of one engine: their names and which pairs of layers collide. A scene
/// object's layer is <see cref="SceneObject.Layer"/>; a layer mask has bit <c>1 &lt;&lt; layer</c>
/// set for every layer it takes. Layer 0 is "Default"; the game names the others it uses.
/// </summary>
public sealed class PhysicsLayers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    /// <summary>A mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    public const string DefaultName = "Default";

    private readonly string[] names = new string[Count];

    // collides[a] has bit b set when layers a and b collide; kept symmetric.
    private readonly int[] collides = new int[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++)
        {
            names[i] = string.Empty;
            collides[i] = AllLayers;
        }
        names[0] = DefaultName;
    }

    /// <summary>Names a layer (an empty name leaves it unnamed). A name can belong to one layer only.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            int existing = NameToLayer(name);
            if (existing >= 0 && existing != layer)
            {
                throw new ArgumentException($"Layer name '{name}' already belongs to layer {existing}.", nameof(name));
            }
        }
        names[layer] = name;
    }

    /// <summary>The layer's name, or an empty string for an unnamed layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : string.Empty;

    /// <summary>The index of the layer with this name, or -1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) collisions between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            collides[layerA] &= ~(1 << layerB);
            collides[layerB] &= ~(1 << layerA);
        }
        else
        {
            collides[layerA] |= 1 << layerB;
            collides[layerB] |= 1 << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !CanCollide(layerA, layerB);

    /// <summary>True when bodies on these layers take contacts with each other.</summary>
    public bool CanCollide(int layerA, int layerB)
        => (collides[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>Per layer, the mask of the layers it collides with (read by the broad phase; never written through this).</summary>
    internal int[] CollisionMasks => collides;

    /// <summary>The mask of every layer that collides with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return collides[layer];
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A physics layer is 0 to 31.");
        }
    }
}
