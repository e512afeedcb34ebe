using ArmyRunner.Engine;
using ZORV;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The victory screen: the match's score counting up, the number of the level just cleared, the
/// best-score marker for a record, confetti, the coin multiplier offered for a rewarded
/// advertisement (once per victory, while one is ready and the match won coins), and the continue
/// control. Shown once the app shell has recorded the win. Lives with the UI root.
/// </summary>
public sealed class UIVictory : UIMenu
{
    public UIIncrementableCounter? scoreCounter;
    public UIIncrementableCounter? levelCounter;
    public SceneObject? best;
    public Button? continueButton;
    public UIConfetti? confetti;

    /// <summary>The coin multiplier offer (its control and caption), shown only while it can be taken.</summary>
    public SceneObject? multiplyCont;

    public Button? multiplyButton;

    /// <summary>Shows the match's multiplier factor on the offer, optional.</summary>
    public UIIncrementableCounter? multiplierCounter;

    // The offer of this victory was taken (the coins were multiplied).
    private bool multiplyUsed;

    // A rewarded advertisement for the multiplier is on screen: its answer is awaited.
    private bool multiplyPending;

    private readonly Action<bool> onMultiplyAdDone;

    public UIVictory() => onMultiplyAdDone = OnMultiplyAdDone;

    /// <summary>Whether the coin multiplier is offered right now.</summary>
    public bool MultiplyOffered => multiplyCont != null && multiplyCont.ActiveSelf && !multiplyPending;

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
        if (multiplyButton != null)
        {
            multiplyButton.onClick.AddListener(MultiplyCoins);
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
        multiplyUsed = false;
        multiplyPending = false;
        if (multiplierCounter != null && match != null)
        {
            multiplierCounter.Init(match.currenciesController.Def.currencyMultiplier);
        }
        RefreshMultiplyOffer();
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

    protected override void OnUpdate() => RefreshMultiplyOffer();

    /// <summary>
    /// Asks for a rewarded advertisement; when it was watched to the end, the match's coins are
    /// multiplied (they fly from the offer to the coin counter and the saved balance follows).
    /// Bound to the multiplier control.
    /// </summary>
    public void MultiplyCoins()
    {
        var services = MetaVantle.Instance;
        if (!MultiplyOffered || services == null)
        {
            return;
        }
        multiplyPending = true;
        if (multiplyButton != null)
        {
            multiplyButton.Interactable = false;
        }
        services.ShowRewardedVideo(onMultiplyAdDone);
    }

    private void OnMultiplyAdDone(bool seen)
    {
        multiplyPending = false;
        if (multiplyButton != null)
        {
            multiplyButton.Interactable = true;
        }
        var match = appController != null ? appController.coreGame : null;
        // The screen may have been left meanwhile: only the victory on screen is paid.
        if (seen && !multiplyUsed && SceneObject.ActiveSelf && CanMultiply(match))
        {
            multiplyUsed = true;
            var from = multiplyButton != null ? multiplyButton.Transform : null;
            match!.currenciesController.MultiplyCurrencies(from);
        }
        RefreshMultiplyOffer();
    }

    /// <summary>The offer is up exactly while it can be taken and a rewarded advertisement is ready.</summary>
    private void RefreshMultiplyOffer()
    {
        if (multiplyCont == null || multiplyPending)
        {
            return;
        }
        var match = appController != null ? appController.coreGame : null;
        bool offer = !multiplyUsed && CanMultiply(match) && RewardedReady();
        if (multiplyCont.ActiveSelf != offer)
        {
            multiplyCont.SetActive(offer);
        }
    }

    /// <summary>
    /// The won match has coins to multiply, has not multiplied them yet, and a factor that adds
    /// coins (a factor of 1 or less would pay nothing or take coins away).
    /// </summary>
    private static bool CanMultiply(CoreController? match)
    {
        if (match == null || !ReferenceEquals(match.GameStateMachine.CurrentState, match.GS_WON))
        {
            return false;
        }
        var currencies = match.currenciesController;
        return !currencies.CurrenciesMultiplied && currencies.CurrenciesWon > 0 && currencies.Def.currencyMultiplier > 1;
    }

    private static bool RewardedReady()
    {
        var services = MetaVantle.Instance;
        return services != null && services.IsRewardedVideoAvailable();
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
