using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>Starts the music loop through the audio manager on the first frame.</summary>
public sealed class BackgroundMusic : Component
{
    public AudioManager? audioManager;
    public AudioSource? music;

    protected override void OnStart()
    {
        if (audioManager != null)
        {
            audioManager.PlayMusic(music);
        }
    }
}
