using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Localization;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The main menu: the game's title, the level to play, the best score, the start control, the
/// sound and vibration toggles and the version; the tutorial shows soldiers appearing where the
/// finger goes. Shown at start-up, after each match and after a revive (its start control then
/// resumes play). Lives with the UI root.
/// </summary>
public sealed class UIMainMenu : UIMenu
{
    /// <summary>The locale key that frames the version number ("v{0}").</summary>
    public const string VersionFormatKey = "VERSION_FMT";

    public TextWrapper? version;
    public UIIncrementableCounter? level;
    public UIIncrementableCounter? bestScore;
    public Toggle? vibrationToggle;
    public Toggle? soundsToggle;
    public UISoldiersTutoAnim? uiTuto;

    /// <summary>The start control (scene wiring binds it to <see cref="StartGame"/>).</summary>
    public Button? playButton;

    protected override void OnCreate()
    {
        if (playButton != null)
        {
            playButton.onClick.AddListener(StartGame);
        }
        if (vibrationToggle != null)
        {
            vibrationToggle.onValueChanged.AddListener(ToggleVibrate);
        }
        if (soundsToggle != null)
        {
            soundsToggle.onValueChanged.AddListener(ToggleAudio);
        }
    }

    public override void OnSetup()
    {
        InitVibrate();
        InitSounds();
    }

    public void InitVibrate()
    {
        var settings = AppSettings.Instance;
        if (vibrationToggle != null && settings != null)
        {
            vibrationToggle.SetIsOnWithoutNotify(settings.VibrationsEnabled);
        }
    }

    public void InitSounds()
    {
        var settings = AppSettings.Instance;
        if (soundsToggle != null && settings != null)
        {
            soundsToggle.SetIsOnWithoutNotify(settings.AudioEnabled);
        }
    }

    public override void Show()
    {
        base.Show();
        if (uiTuto != null)
        {
            uiTuto.HardReset();
        }
        if (version != null)
        {
            string name = VersionUtils.GetVersionData().GetVersionLongName();
            var locales = LocalizationManager.Instance;
            version.text = locales != null ? locales.LocalizeFormat(VersionFormatKey, name) : name;
        }
        // The toggles mirror the record (a data reset may have changed it).
        InitVibrate();
        InitSounds();
        if (appController != null)
        {
            if (bestScore != null)
            {
                bestScore.Init(appController.GetBestScore());
            }
            if (level != null)
            {
                level.Init(appController.GetPlayerLevel() + 1);
            }
        }
        var services = MetaVantle.Instance;
        if (services != null)
        {
            services.ShowBanner();
        }
    }

    public void StartGame()
    {
        if (appController != null && appController.coreGame != null)
        {
            appController.coreGame.Go();
        }
    }

    public void ToggleVibrate(bool on)
    {
        var settings = AppSettings.Instance;
        if (settings != null)
        {
            settings.VibrationsEnabled = on;
        }
    }

    public void ToggleAudio(bool on)
    {
        var settings = AppSettings.Instance;
        if (settings != null)
        {
            settings.AudioEnabled = on;
        }
    }
}
