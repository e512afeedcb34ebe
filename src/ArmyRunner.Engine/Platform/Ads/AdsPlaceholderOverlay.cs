/*
 * Draws a simulated advertisement and a banner from plain UI objects, each under its own canvas
 * root that is built when first needed and then only switched on and off. Open builds the
 * full-screen root if needed, resets its texts and controls, activates it and runs a first Update;
 * after that the caller supplies the elapsed time, as no clock is kept here. Update derives the
 * gauge, stripe, countdown and controls from that time. Presses on close and skip only reach the
 * callbacks given to the constructor, and the caller ends the display with Hide. The banner has
 * its own root and does not depend on the full-screen state.
 */
using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// The simulated advertising service's screens on the UI canvas: a full-screen placeholder
/// advertisement (a "video" panel, a countdown, a progress bar, a close control once it has
/// played, a skip control where the placement allows it) and the banner strip at the bottom
/// centre. Owned by <see cref="SimulatedAdsSdk"/>, built on first use as two root objects of
/// the scene and rebuilt if something destroyed them. Object names are stable: the autoplay
/// player and the tests find the controls by them.
/// </summary>
public sealed class AdsPlaceholderOverlay
{
    public const string RootName = "AdsOverlay";
    public const string CloseName = "AdClose";
    public const string SkipName = "AdSkip";
    public const string CountdownName = "AdCountdown";
    public const string BannerName = "AdsBanner";

    /// <summary>Height of the banner strip in canvas units of the 540 x 960 reference, margin included.</summary>
    public const float BannerHeight = 72f;

    public const int OverlaySortingOrder = 1000;
    public const int BannerSortingOrder = 900;

    private static readonly Color Backdrop = new(0.03f, 0.03f, 0.06f, 0.97f);
    private static readonly Color VideoColor = new(0.16f, 0.34f, 0.62f);
    private static readonly Color StripeColor = new(0.98f, 0.74f, 0.20f);
    private static readonly Color GaugeBack = new(1f, 1f, 1f, 0.18f);
    private static readonly Color GaugeFill = new(0.98f, 0.74f, 0.20f);
    private static readonly Color ButtonColor = new(1f, 1f, 1f, 0.92f);
    private static readonly Color ButtonText = new(0.08f, 0.08f, 0.12f);
    private static readonly Color Muted = new(1f, 1f, 1f, 0.72f);
    private static readonly Color BannerColor = new(0.98f, 0.96f, 0.90f);
    private static readonly Color BannerAccent = new(0.90f, 0.36f, 0.18f);

    private readonly EngineRuntime runtime;
    private readonly Action close;
    private readonly Action skip;
    /// <summary>
    /// Texts for 0 to 99, made once so that a countdown change allocates no string; the length also
    /// caps the number shown.
    /// </summary>
    private readonly string[] seconds = new string[100];

    private SceneObject? root;
    private SceneObject? closeButton;
    private SceneObject? skipButton;
    private Label? title;
    private Label? subtitle;
    private Label? countdown;
    private RectTransform? gaugeFill;
    private RectTransform? stripe;
    /// <summary>
    /// The number now in the countdown label. -1 lies outside the 0 to 99 range, so it forces the
    /// next Update to write the text.
    /// </summary>
    private int shownSeconds = -1;
    private bool rewardedShow;

    private SceneObject? bannerRoot;

    /// <summary>
    /// Creates no scene objects, only the number texts; building waits for Open or ShowBanner.
    /// </summary>
    public AdsPlaceholderOverlay(EngineRuntime runtime, Action close, Action skip)
    {
        this.runtime = runtime;
        this.close = close;
        this.skip = skip;
        for (int i = 0; i < seconds.Length; i++)
        {
            seconds[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The full-screen placeholder's root object while it exists.</summary>
    public SceneObject? Root => root;

    /// <summary>
    /// Null until the first Open, and not cleared when the object is destroyed, so a caller holding
    /// it should check that it is alive.
    /// </summary>
    public SceneObject? CloseButton => closeButton;

    public SceneObject? SkipButton => skipButton;

    public SceneObject? Banner => bannerRoot;

    /// <summary>
    /// Tests for a live object and not just null, because the scene can destroy the root while this
    /// field still refers to it.
    /// </summary>
    public bool IsShowing => EngineObject.IsAlive(root) && root!.ActiveSelf;

    public bool IsBannerShowing => EngineObject.IsAlive(bannerRoot) && bannerRoot!.ActiveSelf;

    /// <summary>Shows the placeholder for a placement, with the countdown at <paramref name="duration"/>.</summary>
    public void Open(string placementId, bool rewarded, float duration)
    {
        // Must come first: it guarantees that the labels and buttons used below exist, including
        // after the old root was destroyed.
        EnsureBuilt();
        rewardedShow = rewarded;
        title!.Text = rewarded ? "Rewarded advertisement" : "Advertisement";
        subtitle!.Text = rewarded ? "Watch to the end to get your reward" : "Placement \"" + placementId + "\"";
        shownSeconds = -1;
        closeButton!.SetActive(false);
        skipButton!.SetActive(false);
        // The root has to be active before Update is called, as Update returns at once while
        // nothing is showing.
        root!.SetActive(true);
        Update(0f, duration, false);
    }

    /// <summary>Moves the countdown, the progress bar and the "video" on; shows the skip control when allowed.</summary>
    public void Update(float elapsed, float duration, bool skipAllowed)
    {
        if (!IsShowing)
        {
            return;
        }
        // A zero or negative duration counts as already played, which also avoids dividing by
        // zero. At 3 of 5 seconds progress is 0.6, and the gauge fills by moving its right anchor
        // to that fraction.
        float progress = duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);
        gaugeFill!.AnchorMax = new Vector2(progress, 1f);
        // Phase runs from 0 to 1 and restarts about every 1.67 seconds. The stripe is 0.2 of the
        // panel wide and its left edge stops short of 0.8, so it stays inside: at 3 seconds phase
        // is 0.8 and the stripe spans 0.64 to 0.84.
        float phase = (elapsed * 0.6f) % 1f;
        stripe!.AnchorMin = new Vector2(phase * 0.8f, 0f);
        stripe.AnchorMax = new Vector2((phase * 0.8f) + 0.2f, 1f);
        // Rounding up keeps 1 on display until the full duration has passed: 4.2 of 5 seconds
        // leaves 0.8, shown as 1. A 120 second duration shows 99 until fewer than 99 seconds
        // remain.
        int left = Math.Clamp((int)MathF.Ceiling(duration - elapsed), 0, seconds.Length - 1);
        if (left != shownSeconds)
        {
            shownSeconds = left;
            countdown!.Text = seconds[left];
        }
        // Taken from progress and not from the displayed number, so the close control depends on
        // the exact elapsed time.
        bool played = progress >= 1f;
        if (closeButton!.ActiveSelf != played)
        {
            closeButton.SetActive(played);
            countdown!.SceneObject.SetActive(!played);
            if (rewardedShow)
            {
                subtitle!.Text = played ? "Reward earned: close to collect it" : "Watch to the end to get your reward";
            }
        }
        // Skip is withdrawn once the advertisement has played, even if the placement allows it,
        // leaving close as the way out.
        bool showSkip = skipAllowed && !played;
        if (skipButton!.ActiveSelf != showSkip)
        {
            skipButton.SetActive(showSkip);
        }
    }

    /// <summary>
    /// Only deactivates the root, so the next Open reuses the same objects. Does nothing if the
    /// root was never built or has been destroyed.
    /// </summary>
    public void Hide()
    {
        if (EngineObject.IsAlive(root))
        {
            root!.SetActive(false);
        }
    }

    public void ShowBanner(string placementId, BannerPosition position)
    {
        EnsureBannerBuilt();
        // The strip is the canvas root's first child, an order EnsureBannerBuilt sets up; an
        // object created before the strip there would be moved in its place.
        var rt = bannerRoot!.Transform.Children[0].SceneObject.GetComponent<RectTransform>()!;
        // Any position other than TopCenter goes to the bottom. Using one point for both anchors
        // and the pivot makes the offset a 6 unit gap from that edge, hence negative at the top
        // and positive at the bottom.
        var anchor = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = new Vector2(0f, position == BannerPosition.TopCenter ? -6f : 6f);
        bannerRoot.SetActive(true);
    }

    public void HideBanner()
    {
        if (EngineObject.IsAlive(bannerRoot))
        {
            bannerRoot!.SetActive(false);
        }
    }

    private void EnsureBuilt()
    {
        // A live root means the other element fields are valid too, since they are all assigned in
        // the same build. After a destroyed root the whole tree is built again and every one of
        // them is replaced.
        if (EngineObject.IsAlive(root))
        {
            return;
        }
        var obj = runtime.Scene.CreateObject(RootName);
        // Kept inactive while its children are added; Open activates it once texts and controls
        // are set.
        obj.SetActive(false);
        obj.AddComponent<Canvas>().SortingOrder = OverlaySortingOrder;

        // The backdrop takes every touch, so nothing reaches the game while an advertisement plays.
        var screen = Element(obj, "Screen", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Fill(screen, Backdrop, 0f);
        screen.AddComponent<Button>();

        var badge = Element(screen, "Badge", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -20f), new Vector2(56f, 30f));
        Fill(badge, StripeColor, 8f);
        Text(badge, "Text", "AD", 18f, ButtonText);

        title = Text(Element(screen, "Title", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, 250f), new Vector2(-40f, 50f)), "Text", "Advertisement", 34f, Color.White);
        subtitle = Text(Element(screen, "Subtitle", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(0f, 205f), new Vector2(-40f, 34f)), "Text", "", 20f, Muted);

        var video = Element(screen, "Video", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(460f, 260f));
        Fill(video, VideoColor, 18f);
        // The anchors given here are only a starting point, as Update rewrites them on each call.
        var stripeObj = Element(video, "Stripe", Vector2.Zero, new Vector2(0.2f, 1f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Fill(stripeObj, new Color(0.32f, 0.56f, 0.90f), 18f);
        stripe = stripeObj.GetComponent<RectTransform>();
        Text(video, "Caption", "Your game here", 30f, Color.White);

        var gauge = Element(screen, "Progress", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -135f), new Vector2(460f, 14f));
        Fill(gauge, GaugeBack, 7f);
        // Both horizontal anchors start at 0, giving an empty bar; Update moves only the right
        // one.
        var fillObj = Element(gauge, "Fill", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        Fill(fillObj, GaugeFill, 7f);
        gaugeFill = fillObj.GetComponent<RectTransform>();

        var countdownObj = Element(screen, CountdownName, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(64f, 64f));
        Fill(countdownObj, new Color(1f, 1f, 1f, 0.16f), 32f);
        countdown = Text(countdownObj, "Text", "0", 30f, Color.White);

        closeButton = Element(screen, CloseName, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(150f, 64f));
        Fill(closeButton, ButtonColor, 32f);
        // The press only runs the callback. Nothing here hides the overlay in response, so the
        // owner has to call Hide.
        closeButton.AddComponent<Button>().onClick.AddListener(close);
        Text(closeButton, "Text", "Close  X", 26f, ButtonText);

        skipButton = Element(screen, SkipName, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-20f, 40f), new Vector2(170f, 64f));
        Fill(skipButton, ButtonColor, 32f);
        skipButton.AddComponent<Button>().onClick.AddListener(skip);
        Text(skipButton, "Text", "Skip  >>", 26f, ButtonText);

        // Assigned last, so a build that throws part way is not taken for a finished one on the
        // next call.
        root = obj;
    }

    private void EnsureBannerBuilt()
    {
        if (EngineObject.IsAlive(bannerRoot))
        {
            return;
        }
        var obj = runtime.Scene.CreateObject(BannerName);
        obj.SetActive(false);
        obj.AddComponent<Canvas>().SortingOrder = BannerSortingOrder;
        // The strip is 72 - 12 = 60 units high, which with a 6 unit gap at the edge and 6 above it
        // makes up BannerHeight.
        var strip = Element(obj, "Strip", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(468f, BannerHeight - 12f));
        Fill(strip, BannerColor, 6f);
        // The strip is the advertisement's own: a touch on it is not the game's.
        strip.AddComponent<Button>();
        var badge = Element(strip, "Badge", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(30f, 18f));
        Fill(badge, BannerAccent, 4f);
        Text(badge, "Text", "AD", 12f, Color.White);
        var icon = Element(strip, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(44f, 44f));
        Fill(icon, VideoColor, 10f);
        // Stretched over the strip, then narrowed by 120 and shifted right by 30: on the 468 wide
        // strip it starts at 90, just clear of the icon that ends at 88.
        var text = Element(strip, "Message", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(-120f, 0f));
        Text(text, "Text", "Banner advertisement", 22f, ButtonText);
        var cta = Element(strip, "Install", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(84f, 36f));
        Fill(cta, BannerAccent, 18f);
        Text(cta, "Text", "Open", 18f, Color.White);
        bannerRoot = obj;
    }

    /// <summary>
    /// Position is the pivot's offset from the anchors. Size is the element's own size where the
    /// two anchors coincide, but is added to the spanned size where they differ, so -40 across a
    /// full-width parent leaves 20 units free on each side.
    /// </summary>
    private SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = runtime.Scene.CreateObject(name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Adds a new Image on each call, so call it once per object.
    /// </summary>
    private static void Fill(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
    }

    /// <summary>
    /// The label goes on a child stretched over the parent, so it follows the parent's size and
    /// stays separate from any Image there. Callers keep the returned label only where the text
    /// changes later.
    /// </summary>
    private Label Text(SceneObject parent, string name, string text, float size, Color color)
    {
        var obj = runtime.Scene.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Stretch();
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        return label;
    }
}
