using System.Numerics;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Shows a value in [0, 1] as a bar that glides toward its target at a fixed speed per second of
/// scaled time, and rolls over whole levels (full back to empty going up, empty back to full going
/// down), smoothly or one level per frame. Drives a rectangle's maximum anchor and/or an image's
/// fill amount. Lives on its UI element; runs every frame while active.
/// </summary>
public sealed class UIIncrementableGauge : Component
{
    [Authored]
    internal float incSpeed;

    [Authored]
    internal float decSpeed;

    [Authored]
    internal float levelincSpeed;

    public RectTransform? gaugeRect;

    [Authored]
    internal Image? gaugeImage;

    [Authored]
    internal float imageMaxFillRatio;

    [Authored]
    internal float imageMinFillRatio;

    [Authored]
    internal bool x;

    [Authored]
    internal bool y;

    [Authored]
    internal bool smoothLevelUp;

    [Authored]
    internal bool smoothLevelDown;

    private int currentLevel;
    private int targetLevel;
    private float targetValue;

    public UIIncrementableGauge()
    {
        incSpeed = 1f;
        decSpeed = 1f;
        levelincSpeed = 1f;
        imageMaxFillRatio = 1f;
    }

    /// <summary>The value shown, as last set (not clamped).</summary>
    public float CurrentValue { get; set; }

    public int CurrentLevel => currentLevel;

    public int TargetLevel => targetLevel;

    public float TargetValue => targetValue;

    protected override void OnCreate()
    {
        currentLevel = 0;
        CurrentValue = 0f;
        targetValue = 0f;
        SetRawValue(0f);
    }

    /// <summary>Aims at <paramref name="value"/> (clamped to [0, 1]) within <paramref name="level"/>.</summary>
    public void SetTargetValue(float value, int level)
    {
        if (value != targetValue || level != targetLevel)
        {
            targetValue = Math.Clamp(value, 0f, 1f);
            targetLevel = level;
        }
    }

    /// <summary>Jumps to <paramref name="value"/> at <paramref name="level"/> without animation.</summary>
    public void QuickResetToLevel(int level, float value = 0f)
    {
        targetValue = value;
        currentLevel = level;
        targetLevel = level;
        SetRawValue(value);
    }

    /// <summary>Shows <paramref name="value"/> through the display ratio on the rectangle and the image.</summary>
    public void SetRawValue(float value)
    {
        CurrentValue = value;
        float f = DisplayRatio(value);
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

    /// <summary>The ratio shown for <paramref name="value"/>: the clamped value mapped between the two fill ratios.</summary>
    public float DisplayRatio(float value) =>
        imageMinFillRatio + (Math.Clamp(value, 0f, 1f) * (imageMaxFillRatio - imageMinFillRatio));

    /// <summary>One frame's step toward <paramref name="target"/>; true when it got there.</summary>
    public bool IncValueToTarget(float target, float speed)
    {
        float sign = target - CurrentValue >= 0f ? 1f : -1f;
        float next = CurrentValue + (sign * Runtime.Clock.DeltaTime * speed);
        bool reached = sign > 0f ? next >= target : next <= target;
        SetRawValue(reached ? target : next);
        return reached;
    }

    /// <summary>One frame of a level roll-over: toward <paramref name="target"/>, then on at <paramref name="afterValue"/>.</summary>
    public void LevelTransition(bool smooth, int deltaLevel, float target, float afterValue)
    {
        if (!smooth)
        {
            currentLevel += deltaLevel;
            SetRawValue(targetValue);
        }
        else if (IncValueToTarget(target, levelincSpeed))
        {
            currentLevel += deltaLevel;
            SetRawValue(afterValue);
        }
    }

    protected override void OnUpdate()
    {
        if (currentLevel < targetLevel)
        {
            LevelTransition(smoothLevelUp, +1, 1f, 0f);
        }
        else if (currentLevel > targetLevel)
        {
            LevelTransition(smoothLevelDown, -1, 0f, 1f);
        }
        else
        {
            IncValueToTarget(targetValue, targetValue > CurrentValue ? incSpeed : decSpeed);
        }
    }
}
