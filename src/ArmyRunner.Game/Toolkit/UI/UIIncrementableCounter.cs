using System.Globalization;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Localization;

namespace ZORV.KestroToolkit.UI;

/// <summary>
/// Shows a 64-bit number that, given a new target, waits <see cref="delay"/> seconds, then runs
/// from the value on screen to the target over <see cref="incDuration"/> seconds (unscaled time,
/// so it runs while the game is paused), writing each value through an optional format into a
/// <see cref="TextWrapper"/> and firing "Increment" / "Decrement" on an optional animator.
/// Lives on its UI element; an idle counter does no work.
/// </summary>
public sealed class UIIncrementableCounter : Component
{
    public const string IncrementTrigger = "Increment";
    public const string DecrementTrigger = "Decrement";

    /// <summary>Seconds to wait after a target change before the value moves.</summary>
    public float delay;

    /// <summary>Seconds the value takes to travel from the shown value to the target.</summary>
    public float incDuration;

    public Animator? animator;

    public TextWrapper? text;

    /// <summary>When set, <see cref="strFormat"/> is a localisation key whose text is the format.</summary>
    public bool localized;

    /// <summary>Composite format with the value as argument 0; empty shows the bare number.</summary>
    public string? strFormat;

    private long targetValue;
    private float lastTargetChangeTime;
    private long lastTargetChangeValue;
    private string? reportedBadFormat;

    public UIIncrementableCounter() => incDuration = 0.1f;

    /// <summary>The value on screen. Setting it stores only; the text is not redrawn.</summary>
    public long currentValue { get; set; }

    /// <summary>The value being approached.</summary>
    public long TargetValue => targetValue;

    /// <summary>Shows <paramref name="value"/> at once and stays there: no run, no trigger.</summary>
    public void Init(long value)
    {
        SetCurrentValue(value);
        targetValue = value;
    }

    /// <summary>Starts a run toward <paramref name="value"/> from the value shown now; the same target again changes nothing.</summary>
    public void SetTargetValue(long value)
    {
        if (value == targetValue)
        {
            return;
        }
        if (animator != null && animator.SceneObject.ActiveSelf)
        {
            if (value > targetValue)
            {
                animator.ResetTrigger(DecrementTrigger);
                animator.SetTrigger(IncrementTrigger);
            }
            else
            {
                animator.ResetTrigger(IncrementTrigger);
                animator.SetTrigger(DecrementTrigger);
            }
        }
        targetValue = value;
        lastTargetChangeTime = Runtime.Clock.UnscaledTime;
        lastTargetChangeValue = currentValue;
    }

    /// <summary>Stores <paramref name="value"/> as the value on screen and redraws the text.</summary>
    public void SetCurrentValue(long value)
    {
        currentValue = value;
        string shown = Format(value);
        if (text != null)
        {
            text.text = shown;
        }
    }

    protected override void OnUpdate()
    {
        if (targetValue == currentValue)
        {
            return;
        }
        float elapsed = Runtime.Clock.UnscaledTime - lastTargetChangeTime;
        if (elapsed >= delay + incDuration)
        {
            SetCurrentValue(targetValue);
        }
        else if (elapsed >= delay)
        {
            float t = Math.Clamp((elapsed - delay) / incDuration, 0f, 1f);
            float from = lastTargetChangeValue;
            float to = targetValue;
            float v = from + ((to - from) * t);
            SetCurrentValue((long)v);
        }
    }

    private string Format(long value)
    {
        if (string.IsNullOrEmpty(strFormat))
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
        string format = strFormat;
        if (localized)
        {
            var manager = LocalizationManager.Instance;
            format = LocalizationUtils.Localize(manager != null ? manager.CurrentLocale : null, strFormat);
        }
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, value);
        }
        catch (FormatException)
        {
            // A translation that breaks the format is shown as it stands; said once per format.
            if (!string.Equals(reportedBadFormat, format, StringComparison.Ordinal))
            {
                reportedBadFormat = format;
                Log.Warning("Counter format \"" + format + "\" is not a valid format for one value", this);
            }
            return format;
        }
    }
}
