/*
 * Polls the match every frame and mirrors it into labels, a gauge and one action button; the coin
 * label instead follows the app's currency event. OnUpdate runs the refresh methods in turn, and
 * each compares the live value with the one it last showed. The match's state is reduced to a
 * Phase, which picks the texts, decides whether the action button is offered and selects what a
 * press does. Commands go through the app when there is one, otherwise straight to the match.
 */
using System.Globalization;
using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// The in-match overlay: level number, score, coins, the army stock as a gauge, a status line,
/// the start / continue button and the sound switch. Texts are rebuilt only when the value
/// they show changes, so a steady frame builds no string.
/// </summary>
public sealed class UIMatchHud : Component
{
    public const string WarmupHint = "Tap and drag ahead of your leader";
    public const string VictoryText = "VICTORY";
    public const string GameOverText = "GAME OVER";

    public CoreController? core;
    public AppController? app;
    public AppSettings? settings;

    public Label? levelLabel;
    public Label? scoreLabel;
    public Label? coinsLabel;
    public Label? stockLabel;

    /// <summary>The gauge's fill: its maximum horizontal anchor follows the stock.</summary>
    public RectTransform? stockFill;

    public Label? statusLabel;
    public float hintFontSize = 28f;
    public float bannerFontSize = 64f;

    /// <summary>Holds the action button; faded in when the button is offered, out of the way in play.</summary>
    public CanvasGroup? actionGroup;
    public Button? actionButton;
    public Label? actionLabel;
    public float fadeSeconds = 0.25f;

    public Button? soundButton;
    public Label? soundLabel;

    private Phase phase = Phase.None;
    /// <summary>
    /// The sentinels here and below lie outside the real values, so the first refresh writes even a
    /// score of 0.
    /// </summary>
    private long shownLevel = long.MinValue;
    private long shownScore = long.MinValue;
    private int shownStock = int.MinValue;
    private int shownStockMax = int.MinValue;
    private int shownSound = -1;
    private float fade;

    private enum Phase
    {
        None,
        Warmup,
        Playing,
        Won,
        Lost,
    }

    protected override void OnCreate()
    {
        if (app != null)
        {
            app.onCurrenciesChanged.AddListener(RefreshCoins);
        }
        if (actionButton != null)
        {
            actionButton.onClick.AddListener(OnAction);
        }
        if (soundButton != null)
        {
            soundButton.onClick.AddListener(ToggleSound);
        }
        // The phase starts as None and RefreshPhase does nothing while it is unchanged, so the
        // button has to be hidden here.
        SetActionShown(false, instant: true);
    }

    /// <summary>
    /// Mirrors OnCreate, so that the app's event and the buttons stop calling into a destroyed
    /// overlay.
    /// </summary>
    protected override void OnDestroy()
    {
        if (app != null)
        {
            app.onCurrenciesChanged.RemoveListener(RefreshCoins);
        }
        if (actionButton != null)
        {
            actionButton.onClick.RemoveListener(OnAction);
        }
        if (soundButton != null)
        {
            soundButton.onClick.RemoveListener(ToggleSound);
        }
    }

    /// <summary>
    /// The currency event reports only changes, so the opening balance is read once here.
    /// </summary>
    protected override void OnStart() => RefreshCoins();

    protected override void OnUpdate()
    {
        // The private refreshers dereference core without a check and rely on this guard.
        if (core == null)
        {
            return;
        }
        RefreshPhase();
        RefreshLevel();
        RefreshScore();
        RefreshStock();
        RefreshSound();
        FadeAction();
    }

    /// <summary>The coin balance of the saved record.</summary>
    public void RefreshCoins()
    {
        if (coinsLabel != null && app != null && app.savedDataController != null)
        {
            coinsLabel.Text = app.GetCurrencies().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The action button: start the warmed-up match, or leave an ended one for the next warm-up.</summary>
    public void OnAction()
    {
        // Acts on the phase last shown; in Playing and None a press does nothing.
        switch (phase)
        {
            case Phase.Warmup:
                if (app != null)
                {
                    app.Go();
                }
                else
                {
                    if (core != null)
                    {
                        core.Go();
                    }
                }
                break;
            case Phase.Won:
            case Phase.Lost:
                if (app != null)
                {
                    app.Quit();
                }
                else
                {
                    if (core != null)
                    {
                        core.Warmup(core.CurrentLevelIdx);
                    }
                }
                break;
        }
        // Reads the state again at once, so a further press in the same frame acts on the new
        // phase if the match has already switched.
        if (core != null)
        {
            RefreshPhase();
        }
    }

    public void ToggleSound()
    {
        if (settings != null)
        {
            settings.AudioEnabled = !settings.AudioEnabled;
            RefreshSound();
        }
    }

    private void RefreshPhase()
    {
        var state = core!.GameStateMachine.CurrentState;
        // States are matched by identity with the match's own state objects; any other state
        // counts as None.
        var now = ReferenceEquals(state, core.GS_WARMUP) ? Phase.Warmup
            : ReferenceEquals(state, core.GS_STARTED) ? Phase.Playing
            : ReferenceEquals(state, core.GS_WON) ? Phase.Won
            : ReferenceEquals(state, core.GS_GAME_OVER) ? Phase.Lost
            : Phase.None;
        if (now == phase)
        {
            return;
        }
        phase = now;
        if (statusLabel != null)
        {
            statusLabel.Text = now switch
            {
                Phase.Warmup => WarmupHint,
                Phase.Won => VictoryText,
                Phase.Lost => GameOverText,
                _ => "",
            };
            statusLabel.FontSize = now is Phase.Won or Phase.Lost ? bannerFontSize : hintFontSize;
        }
        if (actionLabel != null)
        {
            // In Playing and None the caption keeps its last text, as the button is hidden then.
            actionLabel.Text = now switch
            {
                Phase.Warmup => "PLAY",
                Phase.Won => "NEXT",
                Phase.Lost => "RETRY",
                _ => actionLabel.Text,
            };
        }
        // Reached only on a phase change, so the fade-in is not restarted every frame.
        SetActionShown(now is Phase.Warmup or Phase.Won or Phase.Lost, instant: false);
    }

    private void RefreshLevel()
    {
        // The index is zero-based: index 0 reads "Level 1".
        long level = core!.CurrentLevelIdx + 1;
        // The level is remembered only once a label exists, so a label assigned later is still
        // filled.
        if (level == shownLevel || levelLabel == null)
        {
            return;
        }
        shownLevel = level;
        levelLabel.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshScore()
    {
        var scores = core!.scoreController;
        long score = scores != null ? scores.Score : 0;
        if (score == shownScore || scoreLabel == null)
        {
            return;
        }
        shownScore = score;
        scoreLabel.Text = score.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshStock()
    {
        var player = core!.CurrentPlayer;
        var stock = player != null ? player.stock : null;
        int count = stock != null ? stock.CurrentCount : 0;
        int max = stock != null && stock.def != null ? stock.def.maxCount : 0;
        // Both numbers are compared, since a new maximum alone changes the text and the gauge.
        if (count == shownStock && max == shownStockMax)
        {
            return;
        }
        shownStock = count;
        shownStockMax = max;
        if (stockLabel != null)
        {
            stockLabel.Text = "Army " + count.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);
        }
        if (stockFill != null)
        {
            // The cast avoids integer division: 30 of 40 gives 0.75, where integers would give 0.
            // A count above the maximum is held at 1, and a maximum of 0 gives an empty gauge
            // instead of a division by zero.
            float fraction = max > 0 ? Math.Clamp(count / (float)max, 0f, 1f) : 0f;
            stockFill.AnchorMax = new Vector2(fraction, stockFill.AnchorMax.Y);
        }
    }

    private void RefreshSound()
    {
        if (settings == null || soundLabel == null)
        {
            return;
        }
        int on = settings.AudioEnabled ? 1 : 0;
        if (on == shownSound)
        {
            return;
        }
        shownSound = on;
        soundLabel.Text = on == 1 ? "Sound on" : "Sound off";
    }

    private void SetActionShown(bool shown, bool instant)
    {
        if (actionGroup == null)
        {
            return;
        }
        // Out of the way at once when hidden: touches in play go to the ground.
        actionGroup.Interactable = shown;
        actionGroup.BlocksRaycasts = shown;
        // A shown button starts transparent unless instant is set, and FadeAction raises it from
        // there; hiding drops to 0 either way.
        fade = shown ? (instant ? 1f : 0f) : 0f;
        actionGroup.Alpha = fade;
    }

    private void FadeAction()
    {
        // BlocksRaycasts doubles as the "shown" flag set by SetActionShown, so a hidden button is
        // not faded in.
        if (actionGroup == null || !actionGroup.BlocksRaycasts || fade >= 1f)
        {
            return;
        }
        // Unscaled time keeps the fade running when game time is slowed or stopped. With 0.25
        // seconds, a frame of 0.05 adds 0.2, so five frames reach full; a duration of zero or less
        // jumps straight to 1.
        fade = fadeSeconds > 0f ? Math.Min(1f, fade + (Runtime.Clock.UnscaledDeltaTime / fadeSeconds)) : 1f;
        actionGroup.Alpha = fade;
    }
}
