using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// Shows frames per second, measured over windows of <see cref="refreshRate"/> seconds of real
/// time, on a label; hidden at start unless <see cref="startVisible"/>. Toggled from the debug panel.
/// </summary>
public sealed class FpsCounter : Component
{
    public float refreshRate = 1f;
    public Label? targetText;
    public bool startVisible;

    private int frameCount;
    private float accum;
    private string lastFpsValueStr = "";
    private int lastValue = -1;

    public string LastFpsValue => lastFpsValueStr;

    protected override void OnStart()
    {
        frameCount = 0;
        accum = 0f;
        if (!startVisible)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        frameCount++;
        accum += Runtime.Clock.UnscaledDeltaTime;
        if (accum <= refreshRate)
        {
            return;
        }
        int value = (int)MathF.Round(frameCount / accum, MidpointRounding.AwayFromZero);
        frameCount = 0;
        accum = 0f;
        // Only a changed value builds a new text.
        if (value != lastValue)
        {
            lastValue = value;
            lastFpsValueStr = value.ToString("0", CultureInfo.InvariantCulture);
        }
        if (targetText != null)
        {
            targetText!.Text = lastFpsValueStr;
        }
    }

    public void ToggleVisibility() => SceneObject.SetActive(!SceneObject.ActiveSelf);
}
