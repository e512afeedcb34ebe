/*
 * Assembles the menu screen under a canvas and stores the handles that UIMainMenu needs in its
 * fields. Build does the layout and calls Toggle for the two round switches and BuildTutorial for
 * the soldier row. Movement comes from animator controllers built once in static fields, so a
 * change to one reaches each object that uses it. The tutorial works only while the driver's
 * events, the hand's sweep and the spacing of the soldiers, set in separate methods, agree.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the main menu: the title, the level to play, the best score, the tutorial of soldiers
/// appearing under a dragging hand, the big start control, the sound and vibration toggles as
/// icons, and the version.
/// </summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// PlayLabel is carried here because the button's label comes back through an out argument and
    /// Build does not store it on the menu.
    /// </summary>
    public readonly record struct Parts(UIMainMenu Menu, Button Play, Label PlayLabel, Toggle Sound, Toggle Vibration);

    /// <summary>
    /// The count feeds the row's duration but not its layout: the start at -175, the spacing of 70
    /// and the hand's travel of 350 fit six soldiers and must change with it.
    /// </summary>
    private const int TutorialSoldiers = 6;
    private const float TutorialStep = 0.42f;

    /// <summary>
    /// Offsets run from the anchor: at (0.5, 1), the top centre, a negative y goes down; at (0.5,
    /// 0), the bottom centre, a positive y goes up. Build itself attaches no click or toggle
    /// handlers.
    /// </summary>
    public static Parts Build(SceneObject canvas)
    {
        var menu = ScreensBuilder.Screen<UIMainMenu>(canvas, "UIMainMenu", startHidden: false);
        var obj = menu.SceneObject;

        // Title, in two lines, gold over white.
        var title = UiKit.TextAt(obj, "Title", "ARMY", 104f, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(520f, 110f));
        title.Color = UiColors.Gold;
        UiKit.Localize(title, UiText.Title);
        // The title breathes gently, like the start control.
        var titleAnim = title.SceneObject.AddComponent<Animator>();
        // Unscaled time keeps the title moving even when the game's time scale is zero.
        titleAnim.useUnscaledTime = true;
        titleAnim.Controller = PlayPulse;
        title.ShadowColor = new Color(0.35f, 0.18f, 0f, 0.8f);
        var subtitle = UiKit.TextAt(obj, "Subtitle", "RUNNER", 62f, new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(520f, 70f));
        subtitle.ShadowColor = new Color(0.05f, 0.1f, 0.3f, 0.8f);
        UiKit.Localize(subtitle, UiText.Subtitle);

        // Level and best score.
        var levelPill = UiKit.Pill(obj, "Level", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(210f, 54f));
        // With a centred pivot the offset places the pill's middle: this one covers -273 to -327,
        // and the best-score pill below covers -340 to -384, which leaves a gap of 13.
        levelPill.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        menu.level = UiKit.Counter(UiKit.Text(levelPill, "Value", "LEVEL 1", 30f), format: UiText.Level, pop: false);
        var best = UiKit.Pill(obj, "BestScore", new Vector2(0.5f, 1f), new Vector2(0f, -362f), new Vector2(210f, 44f), new Color(0.1f, 0.08f, 0.02f, 0.5f));
        best.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f);
        best.AddComponent<UIBestScorePanel>();
        UiKit.Icon(best, "Crown", SpriteShape.Crown, UiColors.Gold, new Vector2(0f, 0.5f), new Vector2(30f, 2f), 30f);
        var bestLabel = UiKit.Text(best, "Value", "BEST 0", 24f, TextAnchor.MiddleCenter);
        // The label is 64 narrower than the 210-wide pill and sits 20 right of centre, which keeps
        // 52 free on the left for the crown and 12 on the right.
        bestLabel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-64f, 0f);
        bestLabel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(20f, 0f);
        bestLabel.Color = new Color(1f, 0.9f, 0.55f);
        menu.bestScore = UiKit.Counter(bestLabel, format: UiText.Best, pop: false);
        // The panel was added before its counter existed, so it is connected here, to the same
        // counter the menu holds.
        best.GetComponent<UIBestScorePanel>()!.scoreCounter = menu.bestScore;

        menu.uiTuto = BuildTutorial(obj);

        // The call to action: big, low, thumb-reachable; its touch area reaches past its face.
        var play = UiKit.ChunkyButton(obj, "Play", new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(320f, 108f), UiColors.Go, UiColors.GoDeep, UiText.Play, 54f, out var playLabel, SpriteShape.Play);
        // Centred on the 320 by 108 button, this adds 30 of touch reach on each side and 21 above
        // and below.
        var reach = UiKit.Element(play.SceneObject, "TouchArea", new Vector2(0.5f), Vector2.Zero, new Vector2(380f, 150f), new Vector2(0.5f));
        reach.AddComponent<UITouchable>().RaycastTarget = true;
        // A soft breathing pulse invites the tap.
        var pulse = play.SceneObject.AddComponent<Animator>();
        pulse.useUnscaledTime = true;
        pulse.Controller = PlayPulse;
        menu.playButton = play;

        // Clear of the top-left corner, where the developer panel keeps its hidden switch.
        var sound = Toggle(obj, "Sound", new Vector2(104f, -52f), SpriteShape.SoundOn, SpriteShape.SoundOff);
        var vibration = Toggle(obj, "Vibration", new Vector2(184f, -52f), SpriteShape.Vibration, SpriteShape.VibrationOff);
        menu.soundsToggle = sound;
        menu.vibrationToggle = vibration;

        // Above the banner's strip.
        var version = UiKit.TextAt(obj, "Version", "", 18f, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(400f, 26f), bold: false);
        version.Color = UiColors.TextSoft;
        menu.version = version.SceneObject.AddComponent<TextWrapper>();
        return new Parts(menu, play, playLabel, sound, vibration);
    }

    /// <summary>
    /// Both icons lie on the same face; the toggle drives the on icon as its graphic, and
    /// UIToggleOffGraphic holds the off one.
    /// </summary>
    private static Toggle Toggle(SceneObject parent, string name, Vector2 position, SpriteShape on, SpriteShape off)
    {
        var obj = UiKit.RoundBase(parent, name, new Vector2(0f, 1f), position, 66f, UiColors.Blue, UiColors.BlueDeep);
        // Takes the last child as the face, so this relies on RoundBase adding the face after its
        // other children.
        var face = obj.Transform.Children[^1].SceneObject;
        var onImage = UiKit.Icon(face, "On", on, UiColors.Text, new Vector2(0.5f), Vector2.Zero, 40f);
        var offImage = UiKit.Icon(face, "Off", off, new Color(1f, 1f, 1f, 0.7f), new Vector2(0.5f), Vector2.Zero, 40f);
        var toggle = obj.AddComponent<Toggle>();
        toggle.graphic = onImage;
        var offGraphic = obj.AddComponent<UIToggleOffGraphic>();
        offGraphic.OffGraphic = offImage;
        return toggle;
    }

    /// <summary>Six soldiers pop up one by one along a row under a hand that drags across, then the row starts over.</summary>
    private static UISoldiersTutoAnim BuildTutorial(SceneObject parent)
    {
        var panel = UiKit.Element(parent, "Tutorial", new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(440f, 160f), new Vector2(0.5f));
        var backdrop = UiKit.Picture(panel, UiColors.Panel, SpriteShape.Panel, 28f);
        backdrop.OutlineColor = UiColors.PanelEdge;
        backdrop.OutlineWidth = 2f;
        var caption = UiKit.TextAt(panel, "Caption", "", 21f, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(420f, 34f));
        caption.Color = new Color(1f, 0.95f, 0.8f);
        UiKit.Localize(caption, UiText.Tutorial);
        var tuto = panel.AddComponent<UISoldiersTutoAnim>();
        var soldierAnim = SoldierAppear;
        for (int i = 0; i < TutorialSoldiers; i++)
        {
            // Slots run left to right, from -175 for the first to 175 for the sixth, and join the
            // list in that order, the way the hand travels.
            float x = -175f + (i * 70f);
            var slot = UiKit.Element(panel, "Soldier" + i, new Vector2(0.5f), new Vector2(x, 22f), new Vector2(48f), new Vector2(0.5f));
            UiKit.Picture(slot, UiColors.Blue, SpriteShape.Soldier);
            // Flat in x and y, the soldier stays unseen until SoldierAppear scales it up; z is 1
            // because that motion leaves z alone.
            slot.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            var animator = slot.AddComponent<Animator>();
            animator.useUnscaledTime = true;
            animator.Controller = soldierAnim;
            tuto.soldiers.Add(animator);
        }
        // The driver sits on the same object as the UISoldiersTutoAnim whose events it names.
        var driver = panel.AddComponent<Animator>();
        driver.useUnscaledTime = true;
        driver.Controller = TutorialDriver;

        var hand = UiKit.Icon(panel, "Hand", SpriteShape.Hand, new Color(1f, 0.86f, 0.72f), new Vector2(0.5f), new Vector2(-175f, -22f), 60f);
        var handAnim = hand.SceneObject.AddComponent<Animator>();
        handAnim.useUnscaledTime = true;
        handAnim.Controller = HandSweep;
        return tuto;
    }

    private static readonly AnimatorController SoldierAppear = BuildSoldierAppear();
    private static readonly AnimatorController TutorialDriver = BuildTutorialDriver();
    private static readonly AnimatorController HandSweep = BuildHandSweep();
    private static readonly AnimatorController PlayPulse = BuildPlayPulse();

    /// <summary>
    /// The scale overshoots to 1.18 at 70% of the time, then settles at 1. At 0.18 the pop is over
    /// well before the next soldier's turn at 0.42.
    /// </summary>
    private static AnimatorController BuildSoldierAppear()
    {
        var c = new AnimatorController("TutoSoldier").AddBool(UISoldiersTutoAnim.VisibleParameter).AddTrigger(UISoldiersTutoAnim.HardResetTrigger);
        c.AddMotion(new AnimatorMotion
        {
            parameter = UISoldiersTutoAnim.VisibleParameter,
            channel = MotionChannel.Scale,
            kind = MotionKind.Hold,
            axis = new Vector3(1f, 1f, 0f),
            amplitude = 1f,
            duration = 0.18f,
            curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.18f), new Keyframe(1f, 1f)),
        });
        return c;
    }

    /// <summary>
    /// Both loops serve to raise events, and Play starts true so they run without being switched
    /// on. One cycles every 0.42 for the next soldier, the other every 0.42 × 8 = 3.36 to reset the
    /// row: six steps for soldiers and two to spare.
    /// </summary>
    private static AnimatorController BuildTutorialDriver()
    {
        var c = new AnimatorController("TutoDriver").AddBool("Play", true);
        c.AddMotion(new AnimatorMotion { parameter = "Play", channel = MotionChannel.Float, property = "tutoStep", kind = MotionKind.Loop, duration = TutorialStep, eventName = UISoldiersTutoAnim.NextSoldierEvent });
        c.AddMotion(new AnimatorMotion { parameter = "Play", channel = MotionChannel.Float, property = "tutoRow", kind = MotionKind.Loop, duration = TutorialStep * (TutorialSoldiers + 2), eventName = UISoldiersTutoAnim.ResetSoldiersEvent });
        return c;
    }

    /// <summary>
    /// Uses the row's 3.36 duration so that hand and soldiers stay in step. It moves 350 from its
    /// start at -175 to the last soldier at 175 by 75% of the time (2.52, six steps), rests there
    /// until 87%, then returns.
    /// </summary>
    private static AnimatorController BuildHandSweep()
    {
        var c = new AnimatorController("TutoHand").AddBool("Play", true);
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Play",
            channel = MotionChannel.Position,
            kind = MotionKind.Loop,
            axis = new Vector3(1f, 0f, 0f),
            amplitude = 350f,
            duration = TutorialStep * (TutorialSoldiers + 2),
            curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.75f, 1f), new Keyframe(0.87f, 1f), new Keyframe(1f, 0f)),
        });
        return c;
    }

    /// <summary>
    /// Shared by the title and the start control, so retuning it changes both; z has no part in the
    /// swing.
    /// </summary>
    private static AnimatorController BuildPlayPulse()
    {
        var c = new AnimatorController("PlayPulse").AddFloat("Breath", 0.8f);
        c.AddMotion(new AnimatorMotion { parameter = "Breath", channel = MotionChannel.Scale, kind = MotionKind.Bob, axis = new Vector3(1f, 1f, 0f), amplitude = 0.035f, duration = 1.1f });
        return c;
    }
}
