using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>A number that runs from the value shown to a new target after a delay, over a short time.</summary>
public sealed class UIIncrementableCounter : Component
{
    public float delay;
    public float incDuration = 0.1f;
    public Animator? animator;
    public TextWrapper? text;
    public bool localized;
    public string? strFormat;
    private long targetValue;
    private float lastTargetChangeTime;
    private long lastTargetChangeValue;

    public long currentValue { get; set; }

    public long TargetValue => targetValue;

    public void Init(long value)
    {
        SetCurrentValue(value);
        targetValue = value;
    }

    public void SetTargetValue(long value)
    {
        if (value == targetValue)
        {
            return;
        }
        if (animator != null && animator.SceneObject.ActiveSelf)
        {
            animator.SetTrigger(value > targetValue ? "Increment" : "Decrement");
        }
        targetValue = value;
        lastTargetChangeTime = Runtime.Clock.UnscaledTime;
        lastTargetChangeValue = currentValue;
    }

    public void SetCurrentValue(long value)
    {
        currentValue = value;
        if (text != null)
        {
            text.text = string.IsNullOrEmpty(strFormat) ? value.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, strFormat, value);
        }
    }

    protected override void OnUpdate()
    {
        if (currentValue == targetValue)
        {
            return;
        }
        float t = Runtime.Clock.UnscaledTime - lastTargetChangeTime - delay;
        if (t < 0f)
        {
            return;
        }
        float k = incDuration > 0f ? Math.Min(1f, t / incDuration) : 1f;
        SetCurrentValue(lastTargetChangeValue + (long)MathF.Round((targetValue - lastTargetChangeValue) * k));
    }
}
