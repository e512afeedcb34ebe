namespace ArmyRunner.Engine;

/// <summary>
/// How a surface looks: a colour, a shader kind and named float parameters. Materials are
/// shared by reference; a renderer's own instance (<see cref="MeshRenderer.Material"/>) is a
/// copy made on first access, so changing it never shows on other renderers.
/// </summary>
public sealed class Material : DefinitionAsset
{
    /// <summary>
    /// Blends the colour toward <see cref="BlendColor"/>: 0 keeps <see cref="Color"/>, 1 gives
    /// the blend colour (the castle takes its conquered colour this way).
    /// </summary>
    public const string ColorRatio = "_ColorRatio";

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Color color = Color.White;
    private Color blendColor = Color.White;
    private Color resolved = Color.White;

    public Material(string name = "Material")
    {
        this.name = name;
    }

    /// <summary>A copy with the same colour, shader kind and parameters.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        Shader = source.Shader;
        color = source.color;
        blendColor = source.blendColor;
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }
        Resolve();
    }

    public ShaderKind Shader { get; set; }

    public Color Color
    {
        get => color;
        set
        {
            color = value;
            Resolve();
        }
    }

    /// <summary>The colour <see cref="ColorRatio"/> blends toward.</summary>
    public Color BlendColor
    {
        get => blendColor;
        set
        {
            blendColor = value;
            Resolve();
        }
    }

    /// <summary>The colour drawn: <see cref="Color"/> blended toward <see cref="BlendColor"/> by <see cref="ColorRatio"/>.</summary>
    public Color DrawColor => resolved;

    /// <summary>True when the drawn colour lets what is behind show through.</summary>
    public bool IsTransparent => resolved.A < 0.999f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
        if (name == ColorRatio)
        {
            Resolve();
        }
    }

    /// <summary>The parameter's value, 0 when it was never set.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return floats.TryGetValue(name, out float value) ? value : 0f;
    }

    public bool HasFloat(string name) => floats.ContainsKey(name);

    private void Resolve()
    {
        float ratio = floats.TryGetValue(ColorRatio, out float r) ? r : 0f;
        resolved = ratio == 0f ? color : Color.Lerp(color, blendColor, ratio);
    }

    public override string ToString() => $"Material '{name}' ({Shader}, {color})";
}
