namespace ArmyRunner.Engine;

/// <summary>
/// The definition an <see cref="Animator"/> plays: its parameters in order and the motions they
/// drive. Shared by every animator that uses it; the state of each animator lives on it.
/// </summary>
public sealed class AnimatorController : DefinitionAsset
{
    private readonly List<AnimatorControllerParameter> parameters = new();
    private readonly List<AnimatorMotion> motions = new();

    public AnimatorController()
    {
    }

    public AnimatorController(string name)
    {
        this.name = name;
    }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorMotion> Motions => motions;

    /// <summary>Bumped on each change, so animators rebuild their state.</summary>
    public int Version { get; private set; }

    public AnimatorController AddFloat(string name, float defaultValue = 0f)
    {
        Add(name, AnimatorControllerParameterType.Float).DefaultFloat = defaultValue;
        return this;
    }

    public AnimatorController AddInt(string name, int defaultValue = 0)
    {
        Add(name, AnimatorControllerParameterType.Int).DefaultInt = defaultValue;
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false)
    {
        Add(name, AnimatorControllerParameterType.Bool).DefaultBool = defaultValue;
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Add(name, AnimatorControllerParameterType.Trigger);
        return this;
    }

    public AnimatorController AddMotion(AnimatorMotion motion)
    {
        ArgumentNullException.ThrowIfNull(motion);
        motions.Add(motion);
        Version++;
        return this;
    }

    /// <summary>Index of the parameter with this hash, or -1.</summary>
    public int IndexOf(int nameHash)
    {
        for (int i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].NameHash == nameHash)
            {
                return i;
            }
        }
        return -1;
    }

    private AnimatorControllerParameter Add(string name, AnimatorControllerParameterType type)
    {
        var parameter = new AnimatorControllerParameter(name, type);
        if (IndexOf(parameter.NameHash) >= 0)
        {
            throw new InvalidOperationException($"Animator controller '{this.name}' already has a parameter '{name}'.");
        }
        parameters.Add(parameter);
        Version++;
        return parameter;
    }
}
