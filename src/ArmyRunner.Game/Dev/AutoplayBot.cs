using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// A built-in player for demos, soak runs and the window smoke test. It acts only through the
/// input model, as a person would: it taps the controls of the screen shown (the main menu's
/// start control, revive when offered or retry after a loss, after a win the coin multiplier
/// when offered on one victory in four (the first, the fifth...: a watched video restarts the
/// interstitial capping, so the other matches still meet interstitials) and then continue, the close
/// control of an advertisement), and in play presses and drags on the ground ahead of the
/// leader, lifting the finger now and then. Each tap is logged as
/// "Autoplay press &lt;screen&gt;/&lt;control&gt;". Lives for the whole run.
/// </summary>
public sealed class AutoplayBot : Component
{
    public CoreController? core;
    public AppController? app;

    /// <summary>The finger the bot moves (the host reads the frame's touches from it).</summary>
    public ScriptedInput? input;

    /// <summary>The screens whose controls the bot taps.</summary>
    public ScreenSet? screens;

    public float aheadDistance = 7f;
    public float sweepWidth = 3.2f;
    public float pressSeconds = 2.5f;
    public float liftSeconds = 0.25f;

    /// <summary>How long a screen is looked at before its control is tapped (unscaled seconds).</summary>
    public float readSeconds = 0.8f;

    private float fingerTime;
    private bool lifted;
    private UIMenuBase? seenScreen;
    private float seenSince;
    private bool tapping;
    private bool watchingRewarded;
    private float adSince = -1f;

    public int MatchesStarted { get; private set; }

    /// <summary>Victory screens seen; the coin multiplier is taken on one in four (the first, the fifth...).</summary>
    public int VictoriesSeen { get; private set; }

    public int Presses { get; private set; }

    /// <summary>Presses per control ("UIMainMenu/Play" and so on).</summary>
    public Dictionary<string, int> PressCounts { get; } = new();

    protected override void OnUpdate()
    {
        if (core == null || input is null)
        {
            return;
        }
        if (tapping)
        {
            // The finger went down last frame on a control: lift it there (a tap).
            input.Release();
            tapping = false;
            return;
        }
        float now = Runtime.Clock.UnscaledTime;
        if (HandleAdvertisement(now))
        {
            return;
        }
        var screen = TopScreen();
        if (!ReferenceEquals(screen, seenScreen))
        {
            seenScreen = screen;
            seenSince = now;
            if (screens is not null && screen != null && ReferenceEquals(screen, screens.Victory))
            {
                VictoriesSeen++;
            }
        }
        // Without screens (a bench's bare match) the bot plays whenever the match is on.
        bool onTheHud = screens is null || ReferenceEquals(screen, screens.CoreGame);
        if (onTheHud && ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED))
        {
            Play(Runtime.Clock.DeltaTime);
            return;
        }
        if (input.IsDown)
        {
            input.Release();
            lifted = false;
            fingerTime = 0f;
            return;
        }
        if (screen == null || now - seenSince < readSeconds)
        {
            return;
        }
        var control = ControlToPress(screen);
        if (control != null && Tap(screen.SceneObject.Name, control))
        {
            seenSince = now;
            watchingRewarded = ReferenceEquals(control, screens!.Revive) || ReferenceEquals(control, screens.Multiply);
        }
    }

    /// <summary>
    /// An advertisement over the game: a rewarded one is watched to the end and closed (the
    /// revive depends on it), an interstitial is skipped as soon as it may be. True while one is up.
    /// </summary>
    private bool HandleAdvertisement(float now)
    {
        var ads = Runtime.GetSystem<SimulatedAdsSdk>();
        if (ads is null || !ads.Overlay.IsShowing)
        {
            adSince = -1f;
            return false;
        }
        if (input!.IsDown)
        {
            input.Release();
            return true;
        }
        if (adSince < 0f)
        {
            adSince = now;
        }
        if (now - adSince < readSeconds)
        {
            return true;
        }
        var overlay = ads.Overlay;
        var control = overlay.CloseButton;
        if (control == null || !control.ActiveInHierarchy)
        {
            control = watchingRewarded ? null : overlay.SkipButton;
        }
        if (control != null && control.ActiveInHierarchy)
        {
            var selectable = control.GetComponent<Selectable>();
            if (selectable != null && Tap(AdsPlaceholderOverlay.RootName, selectable))
            {
                watchingRewarded = false;
                adSince = now;
                // The answer of the advertisement reaches the game a few frames later: look at
                // the screen under it afresh before tapping anything there.
                seenSince = now;
            }
        }
        return true;
    }

    private UIMenuBase? TopScreen()
    {
        if (screens is null)
        {
            return null;
        }
        var stack = screens.Menus.PopupStack;
        return stack.Count > 0 ? stack[^1] : null;
    }

    private Button? ControlToPress(UIMenuBase screen)
    {
        var s = screens!;
        if (ReferenceEquals(screen, s.MainMenu))
        {
            return s.Play;
        }
        if (ReferenceEquals(screen, s.GameOver))
        {
            // Take the revive when it is offered, else try again.
            return s.Revive.SceneObject.ActiveInHierarchy ? s.Revive : s.Retry;
        }
        if (ReferenceEquals(screen, s.Victory))
        {
            // On the first of every four victories the coins are multiplied for a video, when offered:
            // a watched video restarts the interstitials' capping, so taking it more often leaves none due.
            bool multiply = VictoriesSeen % 4 == 1 && s.Victory.MultiplyOffered && s.Multiply.SceneObject.ActiveInHierarchy;
            return multiply ? s.Multiply : s.Continue;
        }
        return null;
    }

    /// <summary>Puts the finger on the control's centre when that is what a touch there would press.</summary>
    private bool Tap(string screen, Selectable control)
    {
        var rect = control.GetComponent<RectTransform>();
        if (rect == null || !control.IsInteractable())
        {
            return false;
        }
        var point = rect.GetScreenRect().Center;
        var hit = UISystem.Of(Runtime).ButtonAt(point);
        if (hit != control)
        {
            return false;
        }
        input!.Press(point);
        tapping = true;
        Presses++;
        string key = screen + "/" + control.SceneObject.Name;
        PressCounts[key] = PressCounts.TryGetValue(key, out int n) ? n + 1 : 1;
        if (screens is not null && ReferenceEquals(control, screens.Play))
        {
            MatchesStarted++;
        }
        Log.Info("Autoplay press " + key);
        return true;
    }

    private void Play(float dt)
    {
        var leader = core!.CurrentPlayer;
        var camera = Camera.Main;
        if (leader == null || camera == null)
        {
            input!.Release();
            return;
        }
        fingerTime += dt;
        if (lifted)
        {
            if (fingerTime > liftSeconds)
            {
                lifted = false;
                fingerTime = 0f;
            }
            return;
        }
        if (fingerTime > pressSeconds)
        {
            input!.Release();
            lifted = true;
            fingerTime = 0f;
            return;
        }
        var t = leader!.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float sweep = MathF.Sin(Runtime.Clock.Time * 1.7f) * sweepWidth;
        var aim = t.Position + (forward * aheadDistance) + (right * sweep);
        var screen = camera!.WorldToScreenPoint(aim);
        var size = camera.ScreenSize;
        var point = new Vector2(Math.Clamp(screen.X, 1f, size.X - 1f), Math.Clamp(screen.Y, 1f, size.Y - 1f));
        if (screen.Z <= 0f)
        {
            input!.Release();
            return;
        }
        if (input!.IsDown)
        {
            input.MoveTo(point);
        }
        else
        {
            input.Press(point);
        }
    }
}
