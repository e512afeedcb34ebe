/*
 * Plays the developer panel inside the fully built game scene, on a headless host with its own
 * data folder. Touches go through the host at the screen centre of each control, so layout and hit
 * testing take part in every tap. The toggle decides whether the panel is open and whether its
 * protected part is unlocked; tests of the tools first go through the burst of taps and the
 * password. Results are read from the panel, the scene's core and services, and the log.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.UI.Debug;

/// <summary>
/// The developer panel in the real scene, played with scripted taps: the locked burst of taps,
/// the hold button, the password prompt, the tools and the section list.
/// </summary>
public sealed class DebugPanelTests : IDisposable
{
    /// <summary>
    /// Must equal the password that the panel in the built scene accepts. The password theory
    /// spells it out again in its rows, so a change has to be made in both places.
    /// </summary>
    private const string Password = "quib";

    /// <summary>
    /// The test framework creates a new instance for each test case, so the GUID gives each case an
    /// empty folder and saved progress cannot pass from one to another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-debug-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene scene;

    public DebugPanelTests()
    {
        host = new HeadlessHost(seed: 3);
        // Has to come before the scene is built, so that whatever the scene loads while starting
        // comes from this folder.
        host.Runtime.Storage.SetDataFolderOverride(folder);
        scene = GameScene.Build(host.Runtime);
        host.Step(2);
    }

    public void Dispose()
    {
        // Shut down before deleting, so that the runtime is finished with the folder when it goes.
        host.Runtime.Shutdown();
        // Directory.Delete throws when the folder does not exist, which is the case if nothing was
        // saved.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private UIDebugToggle Toggle => scene.DebugPanel;

    private UIDebug Debug => Toggle.GetComponent<UIDebug>()!;

    private static Vector2 CentreOf(SceneObject obj) => obj.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>One tap: pressed on one frame, lifted on the next (two frames in all).</summary>
    private void Tap(SceneObject obj) => host.HoldAt(CentreOf(obj), 1);

    private void TapToggle() => Tap(Toggle.debugToggle!.SceneObject);

    /// <summary>
    /// Fails the test with the missing name in the message, so callers can use the result without a
    /// null check.
    /// </summary>
    private SceneObject Named(string name)
    {
        var found = FindIn(Toggle.SceneObject.Transform, name);
        Assert.True(found is not null, $"no '{name}' in the panel");
        return found!.SceneObject;
    }

    /// <summary>
    /// Depth-first search that starts with `t` itself and takes children in order; the first match
    /// wins when a name occurs twice, and null means there was none.
    /// </summary>
    private static Transform? FindIn(Transform t, string name)
    {
        if (t.SceneObject.Name == name)
        {
            return t;
        }
        foreach (var child in t.Children)
        {
            var found = FindIn(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Focuses the field with a tap, fills it and taps Submit. The prompt has to be on screen
    /// already, so callers open the panel first.
    /// </summary>
    private void EnterPassword(string text)
    {
        var field = Toggle.passInput!;
        Tap(field.SceneObject);
        Assert.True(field.IsFocused);
        // Assigned to the focused field directly instead of being typed key by key; the tap on
        // Submit is what hands it over.
        field.Text = text;
        Tap(Named("Submit"));
    }

    [Fact]
    public void OnAPlayersDeviceThePanelStartsClosedLockedAndItsToggleInvisible()
    {
        Assert.True(Toggle.PasswordLocked);
        Assert.False(Toggle.IsVisible);
        Assert.Equal(0f, Toggle.debugToggle!.Alpha);
        Assert.False(Toggle.nonLockedPanel!.ActiveSelf);
        Assert.False(Toggle.passwordPanel!.ActiveSelf);
        Assert.False(Toggle.lockedPanel!.ActiveSelf);
    }

    // Frames of 1/60 s added after each two-frame tap before the next: 12 keeps the gap at
    // 14 frames (0.23 s, counted with the burst), 14 makes it 16 frames (0.27 s, a new burst).
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, true)]
    [InlineData(new[] { 12, 12, 12 }, true)]
    [InlineData(new[] { 0, 0 }, false)]
    [InlineData(new[] { 0, 0, 14 }, false)]
    [InlineData(new[] { 0, 0, 30 }, false)]
    [InlineData(new[] { 0, 0, 30, 0, 0, 0 }, true)]
    [InlineData(new[] { 14, 14, 14 }, false)]
    [InlineData(new[] { 0, 14, 0, 0 }, false)]
    [InlineData(new[] { 0, 14, 0, 0, 0 }, true)]
    public void ABurstOfQuickTapsOpensTheLockedPanelOnItsPrompt(int[] pauses, bool opens)
    {
        // The first tap has no pause before it, so n pauses make n + 1 taps. With { 0, 14, 0, 0 }
        // the taps count 1, 2 and then, after the long gap, 1, 2, 3: one short of the four needed.
        // The row with one more 0 supplies the fourth.
        TapToggle();
        foreach (int pause in pauses)
        {
            host.Step(pause);
            TapToggle();
        }
        Assert.Equal(opens, Toggle.IsVisible);
        Assert.Equal(opens, Toggle.passwordPanel!.ActiveSelf);
        Assert.Equal(opens, Toggle.nonLockedPanel!.ActiveSelf);
        Assert.False(Toggle.lockedPanel!.ActiveSelf);
        Assert.Equal(opens ? 1f : 0f, Toggle.debugToggle!.Alpha);
    }

    /// <summary>
    /// Four taps without pauses start two frames (0.03 s) apart and so form one burst. The panel
    /// must be closed and locked beforehand; once unlocked, each tap would alternate it instead.
    /// </summary>
    private void OpenByTaps()
    {
        for (int i = 0; i < 4; i++)
        {
            TapToggle();
        }
        Assert.True(Toggle.IsVisible);
    }

    [Fact]
    public void TheTapCountSurvivesClosingAndAQuickTapReopens()
    {
        OpenByTaps();
        TapToggle();
        Assert.False(Toggle.IsVisible);
        // The closing tap neither counted nor moved the time of the last counted tap: 0.07 s
        // after that one the count is already past four.
        TapToggle();
        Assert.True(Toggle.IsVisible);
        TapToggle();
        // Half a second is longer than a burst allows, so the next tap starts again at one and the
        // panel stays closed.
        host.Step(30);
        TapToggle();
        Assert.False(Toggle.IsVisible);
    }

    [Theory]
    [InlineData("quib", true)]
    [InlineData("Quib", false)]
    [InlineData("quib ", false)]
    [InlineData("qui", false)]
    [InlineData("", false)]
    public void OnlyTheExactPasswordUnlocksTheProtectedPart(string entered, bool unlocks)
    {
        OpenByTaps();
        EnterPassword(entered);
        Assert.Equal(!unlocks, Toggle.PasswordLocked);
        Assert.Equal(unlocks, Toggle.lockedPanel!.ActiveSelf);
        Assert.Equal(!unlocks, Toggle.passwordPanel!.ActiveSelf);
        Assert.True(Toggle.IsVisible);
        // Checked for right and wrong entries alike. Ignoring case also catches the attempt that
        // differs only in its capital letter.
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains(Password, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void EndingTheEditWithEnterSubmitsAndUnlockedTapsAlternate()
    {
        OpenByTaps();
        var field = Toggle.passInput!;
        Tap(field.SceneObject);
        field.Text = Password;
        // Ending the edit with the key is the only submission here; the Submit button is never
        // tapped.
        host.Input.TapKey(Key.Enter);
        host.Step(2);
        Assert.False(field.IsFocused);
        Assert.False(Toggle.PasswordLocked);
        Assert.True(Toggle.lockedPanel!.ActiveSelf);

        TapToggle();
        Assert.False(Toggle.IsVisible);
        // Unlocked: the closed toggle shows, and each tap alternates.
        Assert.Equal(1f, Toggle.debugToggle!.Alpha);
        host.Step(30);
        TapToggle();
        Assert.True(Toggle.IsVisible);
        Assert.True(Toggle.lockedPanel.ActiveSelf);
        host.Step(30);
        TapToggle();
        Assert.False(Toggle.IsVisible);
        Toggle.forceUnlockHideToggle = true;
        // The panel is already closed; the call makes the new flag take effect, and the toggle
        // that showed at alpha 1 when closed and unlocked is now at 0.
        Toggle.SetEnabled(false);
        Assert.Equal(0f, Toggle.debugToggle.Alpha);
    }

    [Fact]
    public void HoldingTheHoldButtonLongEnoughOpensThePanelOnce()
    {
        var holdObj = Toggle.holdUnlockButton!.SceneObject;
        int raised = 0;
        Toggle.holdUnlockButton.onHold.AddListener(() => raised++);
        // In seconds, turned into frames at 60 per second below. A duration of 1 s would give 30
        // frames for the early release and 124 for the long hold.
        float needed = Toggle.holdUnlockButton.holdDuration;
        // Keeps the early release meaningful: above 0.5 s, half the duration is at least 15
        // frames, which is a real hold and not a tap.
        Assert.True(needed > 0.5f);

        // Released early: nothing.
        host.HoldAt(CentreOf(holdObj), (int)(needed * 60f * 0.5f));
        Assert.False(Toggle.IsVisible);
        Assert.Equal(0, raised);

        // Held past the duration, and on for as long again: one event.
        host.HoldAt(CentreOf(holdObj), (int)(needed * 60f * 2f) + 4);
        Assert.True(Toggle.IsVisible);
        Assert.True(Toggle.passwordPanel!.ActiveSelf);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Leaves the panel open with its protected part showing, the state the tool tests need before
    /// they tap a tool's button.
    /// </summary>
    private void Unlock()
    {
        OpenByTaps();
        EnterPassword(Password);
        Assert.True(Toggle.lockedPanel!.ActiveSelf);
    }

    [Fact]
    public void TheLevelListOffersTheDefaultLevelsAndEverySectionAndTheLastChoiceWins()
    {
        // Read before anything is chosen, as the yardstick for the return to the default levels at
        // the end.
        int defaultCount = scene.Core.CurrentLevelPrefabs.Count;
        Unlock();
        Tap(Named("Levels"));
        var list = Debug.searchResultList!;
        var sections = scene.Core.CoreDef!.sections;
        host.Step();
        Assert.True(Debug.searchResultMenu!.SceneObject.ActiveInHierarchy);
        Assert.Equal(sections.Count + 1, list.ChildCount);
        // An entry can hold several labels; its caption is taken to be the first one with rich
        // text on. First throws if an entry has none.
        var captions = list.Children.Select(c => c.SceneObject.GetComponentsInChildren<Label>().First(l => l.RichText).Text).ToList();
        Assert.Equal(new[] { UIDebug.DefaultLevelsEntry }.Concat(sections.Select(s => s.SceneObject.Name)), captions);

        // Opening again rebuilds the list rather than adding to it.
        Debug.OpenLevels();
        host.Step(2);
        Assert.Equal(sections.Count + 1, list.ChildCount);

        // Entry 0 of the list is the default levels, so section i sits at entry i + 1. With 8
        // sections this picks section 4, tapped as entry 5.
        var chosen = sections[sections.Count / 2];
        Tap(list.Children[0].SceneObject);
        Tap(list.Children[1 + (sections.Count / 2)].SceneObject);
        var built = scene.Core.CurrentLevelPrefabs;
        // A single chosen section is built as three prefabs with the section in the middle. The
        // closing check that the default level has more than three is what lets the counts tell
        // the two apart.
        Assert.Equal(3, built.Count);
        Assert.Same(chosen, built[1]);

        // The default levels again: a generated level, not the lone section.
        Debug.OpenLevels();
        host.Step(2);
        Tap(list.Children[1 + (sections.Count / 2)].SceneObject);
        Tap(list.Children[0].SceneObject);
        Assert.Equal(defaultCount, scene.Core.CurrentLevelPrefabs.Count);
        Assert.True(defaultCount > 3);
    }

    // The level list is a menu of the panel: its back control and the back key (Escape in the
    // window, the host's back signal headless) close it, and nothing else; the screen under the
    // panel stays as it is.
    [Theory]
    [InlineData("control")]
    [InlineData("escape")]
    [InlineData("host")]
    public void TheBackControlOrTheBackKeyClosesTheLevelListOnly(string how)
    {
        Unlock();
        Tap(Named("Levels"));
        host.Step();
        var menu = Debug.searchResultMenu!;
        var panelMenus = menu.MenuController!;
        // The panel has a menus controller of its own, separate from the one that runs the game's
        // screens. A back request has to pop this stack and leave the other alone.
        Assert.Same(Toggle.GetComponent<UIMenusController>(), panelMenus);
        Assert.Equal(new UIMenuBase[] { menu }, panelMenus.PopupStack);
        var screens = scene.Screens!;
        // Copied, so that the later comparison is with the contents before the back request even
        // if the stack changes in place.
        var screenBefore = screens.Menus.PopupStack.ToArray();
        switch (how)
        {
            case "control":
                Tap(Named("Back"));
                break;
            case "escape":
                // Down for one frame and then released, to act as a single key press.
                host.Input.HoldKey(Key.Escape, true);
                host.Step();
                host.Input.HoldKey(Key.Escape, false);
                host.Step(2);
                break;
            default:
                host.SendBack();
                host.Step(2);
                break;
        }
        Assert.False(menu.SceneObject.ActiveSelf, "the level list is closed");
        Assert.Empty(panelMenus.PopupStack);
        Assert.True(Toggle.lockedPanel!.ActiveSelf, "the panel itself stays open");
        Assert.Equal(screenBefore, screens.Menus.PopupStack);
        Assert.True(screens.MainMenu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFpsButtonShowsAndHidesTheFrameRate()
    {
        var fps = scene.Services.Fps;
        Assert.False(fps.SceneObject.ActiveSelf, "hidden at start");
        Unlock();
        Tap(Named("Fps"));
        Assert.True(fps.SceneObject.ActiveSelf);
        // Two measuring windows at the host's fixed step of 1/60 s.
        host.Step((int)(fps.refreshRate * 60f * 2f) + 4);
        // The stored value and the visible label are checked separately; a step of 1/60 s has to
        // come out as 60 with no decimals.
        Assert.Equal("60", fps.LastFpsValue);
        Assert.Equal("60", fps.targetText!.Text);
        Tap(Named("Fps"));
        Assert.False(fps.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideUIFadesTheGameUIButLeavesItsTouches()
    {
        Unlock();
        var group = Debug.ui!;
        Tap(Named("HideUI"));
        Assert.Equal(0f, group.Alpha);
        // Guards against hiding the UI by switching touches off as well: only the opacity may
        // change.
        Assert.True(group.BlocksRaycasts);
        Tap(Named("ShowUI"));
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void TheVersionLineAndTheLanguageButtons()
    {
        Unlock();
        // The built-in version record in full: numbers, build run, branch and commit.
        var version = ZORV.KestroToolkit.VersionUtils.GetVersionData();
        Assert.Equal("Version : " + version.GetFullDebugVersion(), Debug.infos!.text);
        // The branch may contain hyphens but the last part may not. `Version :
        // 1.2.3-45-main-x-abc123` matches, with `main-x` as the branch.
        Assert.Matches(@"^Version : \d+\.\d+\.\d+-\d+-[^-].*-[^-]+$", Debug.infos.text);
        Tap(Named("LangFR"));
        // The lookup key and the English text are the same word, so the French check comes first:
        // it shows that the language really changed before the English button is tried.
        Assert.Equal("JOUER", scene.Localization.Localize("PLAY"));
        Tap(Named("LangEN"));
        Assert.Equal("PLAY", scene.Localization.Localize("PLAY"));
    }

    [Fact]
    public void NextLevelAndResetDataReachTheAppShell()
    {
        Unlock();
        // Compared by difference for the next-level tool. That tool also lifts the level above 0,
        // so the reset afterwards has something to undo.
        long level = scene.App!.GetPlayerLevel();
        Tap(Named("NextLevel"));
        Assert.Equal(level + 1, scene.App!.GetPlayerLevel());
        Tap(Named("ResetData"));
        Assert.Equal(0, scene.App!.GetPlayerLevel());
    }
}
