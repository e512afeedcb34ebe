using System.Numerics;
using ArmyRunner.Engine;

/// <summary>Scales its own object from the hit points of a <see cref="LifeHandler"/>, at once on every change.</summary>
public sealed class ScalePerHp : Component
{
    public LifeHandler? lifeHandler;
    public ScalePerHpDef def = new();

    protected override void OnCreate()
    {
        if (lifeHandler == null)
        {
            Log.Warning("ScalePerHp has no LifeHandler to follow", this);
            return;
        }
        UpdateScale();
        lifeHandler.onHpChanged.AddListener(UpdateScale);
    }

    public void UpdateScale()
    {
        if (lifeHandler == null)
        {
            return;
        }
        float s = GetScale(def, CurrentHpOf(lifeHandler));
        Transform.LocalScale = def.forcedScaleXZ > 0f
            ? new Vector3(def.forcedScaleXZ, s, def.forcedScaleXZ)
            : new Vector3(s, s, s);
    }

    public static float GetScale(ScalePerHpDef def, float currentHp)
    {
        float b = (currentHp - 1f) * def.hpScaleMult;
        return b > 0f ? def.minScale + MathF.Pow(b, 1f / def.hpScalePowerRatio) : def.minScale;
    }

    // Until the life component has been created its hit points are still the authored ones.
    private static int CurrentHpOf(LifeHandler life) => life.HpInitialised ? life.CurrentHp : life.initHp;
}
