using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The victory screen: the match's score counting up, the number of the level just cleared, the
/// best-score marker for a record, confetti, and the continue control. Shown once the app shell
/// has recorded the win. Lives with the UI root.
/// </summary>
public sealed class UIVictory : UIMenu
{
    public UIIncrementableCounter? scoreCounter;
    public UIIncrementableCounter? levelCounter;
    public SceneObject? best;
    public Button? continueButton;
    public UIConfetti? confetti;

    /// <summary>The stars, popping in one after another (their animators' bool "Shown").</summary>
    public List<Animator> stars = new();

    /// <summary>Unscaled seconds between two stars.</summary>
    public float starInterval = 0.18f;

    public const string StarShownParameter = "Shown";

    protected override void OnCreate()
    {
        if (continueButton != null)
        {
            continueButton.onClick.AddListener(Continue);
        }
    }

    public override void Show()
    {
        base.Show();
        var match = appController != null ? appController.coreGame : null;
        long score = match != null && match.scoreController != null ? match.scoreController.Score : 0;
        if (scoreCounter != null)
        {
            scoreCounter.Init(0);
            scoreCounter.SetTargetValue(score);
        }
        if (appController != null)
        {
            if (levelCounter != null)
            {
                // The level index has already moved on: this is the one-based number of the level cleared.
                levelCounter.Init(appController.GetPlayerLevel());
            }
            if (best != null)
            {
                best.SetActive(score >= appController.GetBestScore());
            }
        }
        if (confetti != null)
        {
            confetti.Burst();
        }
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].SetBool(StarShownParameter, false);
        }
        if (stars.Count > 0)
        {
            StartRoutine(PopStars());
        }
    }

    private System.Collections.IEnumerator PopStars()
    {
        for (int i = 0; i < stars.Count; i++)
        {
            yield return new WaitRealSeconds(starInterval);
            stars[i].SetBool(StarShownParameter, true);
        }
    }

    public void Continue()
    {
        var services = MetaVantle.Instance;
        if (services == null)
        {
            Quit();
            return;
        }
        services.ShowInterstitial(Quit);
    }

    public void Quit()
    {
        if (appController != null)
        {
            appController.Quit();
        }
        Hide();
    }
}
