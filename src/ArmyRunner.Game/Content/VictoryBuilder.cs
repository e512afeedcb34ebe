/*
 * Assembles the victory screen once under a canvas and hands its live pieces to the UIVictory
 * menu, which drives them afterwards. Build works from back to front, confetti and glow before
 * stars and texts, so creation order is also layering order. Star adds each animator to the menu's
 * list, and the counters, best marker and multiplier group are stored in menu fields. The menu and
 * its two buttons come back in Parts for the caller to wire up.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the victory screen: three stars, the title, the level cleared, the score counting up,
/// the new-best marker, confetti, the coin multiplier offer (a video button), and the continue
/// control.
/// </summary>
public static class VictoryBuilder
{
    public readonly record struct Parts(UIVictory Menu, Button Continue, Button Multiply);

    private const int ConfettiPieces = 48;

    /// <summary>
    /// One controller serves all the stars; each star has its own Animator.
    /// </summary>
    private static readonly AnimatorController StarPop = BuildStarPop();

    /// <summary>A star that grows in with a little overshoot when its "Shown" turns on.</summary>
    private static void Star(UIVictory menu, SceneObject parent, string name, Vector2 position, float size)
    {
        var star = UiKit.Icon(parent, name, SpriteShape.Star, UiColors.Gold, new Vector2(0.5f), position, size);
        // Zero width and height keep the star invisible until StarPop plays. Z stays 1 because the
        // motion's axis leaves it alone.
        star.SceneObject.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var animator = star.SceneObject.AddComponent<Animator>();
        // Unscaled time lets the star grow even while game time is slowed or stopped.
        animator.useUnscaledTime = true;
        animator.Controller = StarPop;
        menu.stars.Add(animator);
    }

    private static AnimatorController BuildStarPop()
    {
        // A bool with a Hold motion, unlike the one-shot triggers of UiKit's controllers, so the
        // star stays grown while the parameter is on. The curve passes 1.25 at 65% of the 0.3
        // seconds, about 0.2 s in, then settles at 1.
        var c = new AnimatorController("StarPop").AddBool(UIVictory.StarShownParameter);
        c.AddMotion(new AnimatorMotion
        {
            parameter = UIVictory.StarShownParameter,
            channel = MotionChannel.Scale,
            kind = MotionKind.Hold,
            axis = new Vector3(1f, 1f, 0f),
            amplitude = 1f,
            duration = 0.3f,
            curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.65f, 1.25f), new Keyframe(1f, 1f)),
        });
        return c;
    }

    public static Parts Build(SceneObject canvas)
    {
        var menu = ScreensBuilder.Screen<UIVictory>(canvas, "UIVictory", startHidden: true);
        var obj = menu.SceneObject;
        GameOverBuilder.Backdrop(obj);

        // Behind the stars and the texts, so the numbers stay readable through the burst.
        var confetti = UiKit.Stretch(obj, "Confetti");
        var burst = confetti.AddComponent<UIConfetti>();
        for (int i = 0; i < ConfettiPieces; i++)
        {
            // The two remainders vary the pieces without randomness: widths 10, 13 or 16 and
            // heights 16, 19, 22 or 25. Piece 5 is 16 by 19. The 48 pieces cover all 12
            // combinations four times each.
            var piece = UiKit.Element(confetti, "Piece" + i, Vector2.Zero, Vector2.Zero, new Vector2(10f + (i % 3 * 3f), 16f + (i % 4 * 3f)), new Vector2(0.5f));
            UiKit.Picture(piece, Color.White, SpriteShape.Confetti);
        }
        menu.confetti = burst;

        // A soft glow behind the stars.
        var glow = UiKit.Element(obj, "Glow", new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(360f), new Vector2(0.5f));
        UiKit.Picture(glow, new Color(1f, 0.85f, 0.3f, 0.16f), SpriteShape.Circle);
        // These calls fix the order of menu.stars: left, middle, right.
        Star(menu, obj, "StarLeft", new Vector2(-118f, 282f), 92f);
        Star(menu, obj, "StarMiddle", new Vector2(0f, 318f), 130f);
        Star(menu, obj, "StarRight", new Vector2(118f, 282f), 92f);

        var title = UiKit.TextAt(obj, "Title", "", 76f, new Vector2(0.5f), new Vector2(0f, 190f), new Vector2(520f, 90f));
        title.Color = UiColors.Gold;
        title.ShadowColor = new Color(0.35f, 0.18f, 0f, 0.85f);
        UiKit.Localize(title, UiText.Victory);
        // The text here is only a placeholder until the counter writes the localised line with its
        // number.
        var level = UiKit.TextAt(obj, "Level", "LEVEL 1 CLEARED", 28f, new Vector2(0.5f), new Vector2(0f, 124f), new Vector2(440f, 36f));
        menu.levelCounter = UiKit.Counter(level, format: UiText.LevelCleared, pop: false);

        var panel = UiKit.Element(obj, "ScorePanel", new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(340f, 130f), new Vector2(0.5f));
        var panelImage = UiKit.Picture(panel, UiColors.PanelSolid, SpriteShape.Panel, 26f);
        panelImage.OutlineColor = UiColors.PanelEdge;
        panelImage.OutlineWidth = 3f;
        var caption = UiKit.TextAt(panel, "Caption", "", 22f, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(300f, 28f));
        caption.Color = UiColors.TextSoft;
        UiKit.Localize(caption, UiText.Score);
        var score = UiKit.TextAt(panel, "Score", "0", 64f, new Vector2(0.5f), new Vector2(0f, -12f), new Vector2(320f, 72f));
        // Waits 0.3 s and counts for 0.8 s, so the final score stands about 1.1 s after the count
        // is started.
        menu.scoreCounter = UiKit.Counter(score, delay: 0.3f, duration: 0.8f);

        var best = UiKit.Element(obj, "Best", new Vector2(0.5f), new Vector2(0f, -74f), new Vector2(250f, 50f), new Vector2(0.5f));
        var bestImage = UiKit.Picture(best, UiColors.Gold, SpriteShape.Panel, 25f);
        bestImage.OutlineColor = UiColors.GoldDeep;
        bestImage.OutlineWidth = 3f;
        UiKit.Icon(best, "Crown", SpriteShape.Crown, new Color(0.55f, 0.3f, 0f), new Vector2(0f, 0.5f), new Vector2(34f, 2f), 32f);
        var bestLabel = UiKit.Localize(UiKit.Text(best, "Label", "", 28f), UiText.NewBest);
        // Beside the crown, inside the pill.
        bestLabel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-76f, 0f);
        // The label is 250 - 76 = 174 wide, and shifted 24 right it spans 62 to 236 within the
        // pill. The crown ends at 34 + 16 = 50, which leaves a gap of 12.
        bestLabel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(24f, 0f);
        bestLabel.Color = new Color(0.4f, 0.2f, 0f);
        bestLabel.ShadowColor = new Color(1f, 1f, 1f, 0.35f);
        menu.best = best;

        // The coin multiplier for a video: shown only while it can be taken.
        var multiply = UiKit.Stretch(obj, "Multiply");
        var pitch = UiKit.TextAt(multiply, "Offer", "", 20f, new Vector2(0.5f), new Vector2(0f, -128f), new Vector2(500f, 28f), bold: false);
        pitch.Color = UiColors.Text;
        UiKit.Localize(pitch, UiText.MultiplyOffer);
        var multiplyButton = UiKit.ChunkyButton(multiply, "MultiplyCoins", new Vector2(0.5f), new Vector2(0f, -196f), new Vector2(340f, 96f), UiColors.Action, UiColors.ActionDeep, null, 34f, out var factorLabel, SpriteShape.Video);
        menu.multiplierCounter = UiKit.Counter(factorLabel, format: UiText.MultiplyCoins, pop: false);
        // Hides the offer line and button together, since both are children of this object.
        multiply.SetActive(false);
        menu.multiplyCont = multiply;
        menu.multiplyButton = multiplyButton;

        // Spans -270 to -366, below the multiply button's lower edge at -244, so both fit when the
        // offer is shown.
        var cont = UiKit.ChunkyButton(obj, "Continue", new Vector2(0.5f), new Vector2(0f, -318f), new Vector2(300f, 96f), UiColors.Go, UiColors.GoDeep, UiText.Continue, 38f, out _, SpriteShape.Play);
        menu.continueButton = cont;

        return new Parts(menu, cont, multiplyButton);
    }
}
