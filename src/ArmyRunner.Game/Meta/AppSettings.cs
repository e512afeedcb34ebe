using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Vibration;

/// <summary>The sound and vibration switches: kept in the saved record, applied at start and on change.</summary>
public sealed class AppSettings : UniqueInstance<AppSettings>
{
    public SavedDataController? savedDataController;

    [ArmyRunner.Engine.Authored]
    internal AudioManager? audioManager;

    public bool VibrationsEnabled
    {
        get => savedDataController == null || savedDataController.SavedData.vibrationEnabled;
        set
        {
            VibrationManager.Enabled = value;
            if (savedDataController == null)
            {
                return;
            }
            savedDataController.SavedData.vibrationEnabled = value;
            savedDataController.SaveData();
        }
    }

    public bool AudioEnabled
    {
        get => savedDataController == null || savedDataController.SavedData.audioEnabled;
        set
        {
            if (audioManager != null)
            {
                audioManager.SetSFXEnabled(value);
                audioManager.SetMusicEnabled(value);
            }
            if (savedDataController == null)
            {
                return;
            }
            savedDataController.SavedData.audioEnabled = value;
            savedDataController.SaveData();
        }
    }

    protected override void AwakeInstance() => ApplySavedSwitches();

    /// <summary>Puts the mixer and the vibrator in the state the record says (at start, and after a data reset).</summary>
    public void ApplySavedSwitches()
    {
        VibrationManager.Enabled = VibrationsEnabled;
        if (audioManager != null)
        {
            audioManager.SetSFXEnabled(AudioEnabled);
            audioManager.SetMusicEnabled(AudioEnabled);
        }
    }
}
