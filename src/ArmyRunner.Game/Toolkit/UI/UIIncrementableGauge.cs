using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>A bar in [0, 1] that glides toward its target at a fixed speed.</summary>
public sealed class UIIncrementableGauge : Component
{
    [Authored]
    internal float incSpeed = 1f;

    [Authored]
    internal float decSpeed = 1f;

    public RectTransform? gaugeRect;

    [Authored]
    internal Image? gaugeImage;

    [Authored]
    internal bool x;

    [Authored]
    internal bool y;

    private float targetValue;
    private int targetLevel;
    private int currentLevel;

    public float CurrentValue { get; set; }

    public float TargetValue => targetValue;

    public void SetTargetValue(float value, int level)
    {
        targetValue = Math.Clamp(value, 0f, 1f);
        targetLevel = level;
    }

    public void QuickResetToLevel(int level, float value = 0f)
    {
        targetValue = value;
        currentLevel = level;
        targetLevel = level;
        SetRawValue(value);
    }

    public void SetRawValue(float value)
    {
        CurrentValue = value;
        float f = Math.Clamp(value, 0f, 1f);
        if (gaugeRect != null)
        {
            var max = gaugeRect.AnchorMax;
            gaugeRect.AnchorMax = new Vector2(x ? f : max.X, y ? f : max.Y);
        }
        if (gaugeImage != null)
        {
            gaugeImage.FillAmount = f;
        }
    }

    protected override void OnUpdate()
    {
        if (CurrentValue == targetValue)
        {
            return;
        }
        float dt = Runtime.Clock.DeltaTime;
        float next = CurrentValue < targetValue ? Math.Min(targetValue, CurrentValue + (incSpeed * dt)) : Math.Max(targetValue, CurrentValue - (decSpeed * dt));
        SetRawValue(next);
    }
}
