/*
 * Assembles the game-over screen as a tree of UI objects under a canvas and hands the controls to
 * the UIGameOver component that Build creates. The heading with level and score sits directly on
 * the screen, while the revive offer and the retry controls each get a full-size container of
 * their own. UIGameOver receives both containers, the counters, the gauge and the buttons through
 * its fields, and only the revive container starts active. Build returns the component and the
 * four buttons, so a caller needn't search the tree.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the game-over screen over a dimmed scene: the title ribbon, the score and level, the
/// revive offer (a countdown ring with the seconds left, the revive control, "no thanks") and,
/// in its place once declined or expired, retry and menu.
/// </summary>
public static class GameOverBuilder
{
    /// <summary>
    /// Holds references to the same objects that Build stores on the menu, not copies, so a change
    /// made through either is seen by both.
    /// </summary>
    public readonly record struct Parts(UIGameOver Menu, Button Revive, Button NoThanks, Button Retry, Button Quit);

    public static Parts Build(SceneObject canvas)
    {
        // The screen is requested hidden, so building it shows nothing by itself.
        var menu = ScreensBuilder.Screen<UIGameOver>(canvas, "UIGameOver", startHidden: true);
        var obj = menu.SceneObject;
        // The veil becomes the first child of the screen, ahead of the heading and both
        // containers.
        Backdrop(obj);

        var ribbon = UiKit.Element(obj, "Ribbon", new Vector2(0.5f), new Vector2(0f, 300f), new Vector2(400f, 92f), new Vector2(0.5f));
        var ribbonImage = UiKit.Picture(ribbon, UiColors.Danger, SpriteShape.Panel, 22f);
        ribbonImage.OutlineColor = UiColors.DangerDeep;
        ribbonImage.OutlineWidth = 4f;
        // The text is created empty because Localize ties it to its UiText entry. The other
        // localized labels here follow the same pattern.
        UiKit.Localize(UiKit.Text(ribbon, "Title", "", 50f), UiText.GameOver);

        var level = UiKit.TextAt(obj, "Level", "LEVEL 1", 26f, new Vector2(0.5f), new Vector2(0f, 226f), new Vector2(300f, 34f));
        level.Color = UiColors.TextSoft;
        // The counter takes UiText.Level as its format, so the wording around the number comes
        // from there and not from the text given to the label.
        menu.levelCounter = UiKit.Counter(level, format: UiText.Level, pop: false);
        var caption = UiKit.TextAt(obj, "ScoreCaption", "", 24f, new Vector2(0.5f), new Vector2(0f, 180f), new Vector2(300f, 30f));
        caption.Color = UiColors.TextSoft;
        UiKit.Localize(caption, UiText.Score);
        var score = UiKit.TextAt(obj, "Score", "0", 72f, new Vector2(0.5f), new Vector2(0f, 126f), new Vector2(400f, 80f));
        // With a delay of 0.2 and a duration of 0.6, the score settles 0.8 after its counter
        // starts.
        menu.scoreCounter = UiKit.Counter(score, delay: 0.2f, duration: 0.6f);

        // The revive offer.
        var respawn = UiKit.Stretch(obj, "Respawn");
        // Everything from here to the "no thanks" control hangs under this container, so switching
        // that one object shows or hides the whole offer.
        var question = UiKit.TextAt(respawn, "Question", "", 36f, new Vector2(0.5f), new Vector2(0f, 56f), new Vector2(440f, 44f));
        question.Color = UiColors.Gold;
        UiKit.Localize(question, UiText.ReviveQuestion);
        var offer = UiKit.TextAt(respawn, "Offer", "", 20f, new Vector2(0.5f), new Vector2(0f, 22f), new Vector2(500f, 28f), bold: false);
        offer.Color = UiColors.TextSoft;
        UiKit.Localize(offer, UiText.ReviveOffer);
        var ring = UiKit.Element(respawn, "Countdown", new Vector2(0.5f), new Vector2(0f, -82f), new Vector2(170f), new Vector2(0.5f));
        UiKit.Picture(ring, new Color(0f, 0f, 0f, 0.4f), SpriteShape.Circle);
        var track = UiKit.Stretch(ring, "Track");
        UiKit.Picture(track, UiColors.Track, SpriteShape.Ring);
        // Track and Fill stretch over the same parent with the same ring shape, so the track shows
        // wherever the gold fill is drawn back.
        var fillObj = UiKit.Stretch(ring, "Fill");
        var fill = UiKit.Picture(fillObj, UiColors.Gold, SpriteShape.Ring);
        // Radial filling makes the ring open or close around its centre as the gauge changes the
        // image's fill.
        fill.FillMethod = FillMethod.Radial360;
        var gauge = ring.AddComponent<UIIncrementableGauge>();
        gauge.gaugeImage = fill;
        gauge.incSpeed = 4f;
        gauge.decSpeed = 4f;
        menu.respawnGauge = gauge;
        // Parented to the ring rather than to the container, so the number moves with the
        // countdown if the ring is repositioned.
        menu.countdownLabel = UiKit.Text(ring, "Seconds", "5", 70f);
        var revive = UiKit.ChunkyButton(respawn, "Revive", new Vector2(0.5f), new Vector2(0f, -232f), new Vector2(320f, 100f), UiColors.Action, UiColors.ActionDeep, UiText.Revive, 44f, out _, SpriteShape.Video);
        var noThanks = TextButton(respawn, "NoThanks", UiText.NoThanks, new Vector2(0f, -336f));
        menu.respawnCont = respawn;
        menu.reviveButton = revive;
        menu.noThanksButton = noThanks;

        // Retry and back to the menu.
        var retryCont = UiKit.Stretch(obj, "Retry");
        var retry = UiKit.ChunkyButton(retryCont, "Retry", new Vector2(0.5f), new Vector2(0f, -120f), new Vector2(320f, 104f), UiColors.Go, UiColors.GoDeep, UiText.Retry, 48f, out _, SpriteShape.Retry);
        var quit = UiKit.ChunkyButton(retryCont, "Quit", new Vector2(0.5f), new Vector2(0f, -250f), new Vector2(200f, 70f), UiColors.Blue, UiColors.BlueDeep, UiText.Menu, 30f, out _);
        // The two containers share the middle of the screen: the countdown is 170 high at y -82
        // and Retry is 104 high at y -120, so they would overlap if both were active. Retry
        // therefore starts inactive until the offer is over.
        retryCont.SetActive(false);
        menu.retryCont = retryCont;
        menu.retryButton = retry;
        menu.quitButton = quit;
        return new Parts(menu, revive, noThanks, retry, quit);
    }

    /// <summary>A dim veil over the scene that keeps every touch from the game.</summary>
    internal static void Backdrop(SceneObject screen)
    {
        // Stretched over the whole parent, so touches that land beside the controls meet the veil.
        // It is internal so that other screens in the assembly can use the same one.
        var veil = UiKit.Stretch(screen, "Backdrop");
        var image = UiKit.Picture(veil, UiColors.Dim);
        image.RaycastTarget = true;
        veil.AddComponent<UIInputBlocker>();
    }

    /// <summary>
    /// Makes a button without a drawn face. Its touch area is a fixed 240 by 56 whatever the length
    /// of the localized words, so a much longer translation may need a larger size here.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, string text, Vector2 position)
    {
        var obj = UiKit.Element(parent, name, new Vector2(0.5f), position, new Vector2(240f, 56f), new Vector2(0.5f));
        // Only words on screen: the touch target around them draws nothing.
        obj.AddComponent<UINonDrawingGraphic>().RaycastTarget = true;
        var button = obj.AddComponent<Button>();
        var label = UiKit.Text(obj, "Label", "", 28f, bold: false);
        label.Color = UiColors.TextSoft;
        UiKit.Localize(label, text);
        return button;
    }
}
