using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Chooses the music of the moment: the calm loop in the menu (warm-up and after a lost
/// match), the march during a match and the bright loop after a win, cross-fading through the
/// audio manager. Lives beside the audio manager for the whole app run.
/// </summary>
public sealed class BackgroundMusic : Component
{
    public const float FadeSeconds = 0.8f;

    public AudioManager? audioManager;
    public CoreController? core;
    public AudioSource? music;
    public AudioSource? menuMusic;
    public AudioSource? victoryMusic;

    protected override void OnCreate()
    {
        if (core == null)
        {
            return;
        }
        core.onWarmup.AddListener(PlayMenu);
        core.onGameOver.AddListener(PlayMenu);
        core.onGameStarted.AddListener(PlayMatch);
        core.onRevive.AddListener(PlayMatch);
        core.onGameWon.AddListener(PlayVictory);
    }

    protected override void OnStart()
    {
        if (audioManager != null && audioManager.CurrentMusicSource == null)
        {
            audioManager.PlayMusic(menuMusic != null ? menuMusic : music);
        }
    }

    public void PlayMenu() => FadeTo(menuMusic);

    public void PlayMatch() => FadeTo(music);

    public void PlayVictory() => FadeTo(victoryMusic);

    private void FadeTo(AudioSource? source)
    {
        if (audioManager == null || source == null || audioManager.CurrentMusicSource == source)
        {
            return;
        }
        audioManager.CrossFadeMusic(source, FadeSeconds);
    }
}
