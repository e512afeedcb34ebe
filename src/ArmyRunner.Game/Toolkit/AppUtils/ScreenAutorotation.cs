using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// Makes the app follow the device's auto-rotation setting, read each time the app regains the
/// focus (a change made while it was in the background applies on return). Android builds.
/// </summary>
public sealed class ScreenAutorotation : Component
{
    public const string AccelerometerRotationSetting = "accelerometer_rotation";

    private Action<bool>? focusHandler;

    protected override void OnEnable()
    {
        focusHandler ??= OnApplicationFocus;
        Runtime.FocusChanged += focusHandler;
    }

    protected override void OnDisable()
    {
        if (focusHandler is not null)
        {
            Runtime.FocusChanged -= focusHandler;
        }
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            ToggleAutoRotation();
        }
    }

    public void ToggleAutoRotation()
    {
        bool on = DeviceAutoRotationIsOn();
        var screen = Runtime.Screen;
        screen.AutorotateToPortrait = on;
        screen.AutorotateToPortraitUpsideDown = on;
        screen.AutorotateToLandscapeLeft = on;
        screen.AutorotateToLandscapeRight = on;
        screen.Orientation = ScreenOrientation.AutoRotation;
    }

    /// <summary>The device's auto-rotation switch. Throws where the platform has no such setting.</summary>
    public bool DeviceAutoRotationIsOn()
    {
        var settings = Runtime.GetSingleton<IDeviceSettings>()
            ?? throw new PlatformNotSupportedException("No device settings on this platform");
        return settings.GetSystemInt(AccelerometerRotationSetting) == 1;
    }
}
