/*
 * Checks three separate UI widgets, with each test building its own state. The soldier and toggle
 * tests assemble bare objects in a headless host, while the section strip test runs the whole app,
 * so its labels come from a real level. Each test steps the host after setting up, before its
 * first assertion, and then drives the widget through direct calls, property changes or events.
 */
using ArmyRunner.Engine;
using ArmyRunner.Game.Tests.App;
using ZORV.KestroToolkit;

namespace ArmyRunner.Game.Tests.UI;

/// <summary>The small widgets: the tutorial's soldiers, the section strip, a toggle's off picture.</summary>
public sealed class WidgetTests
{
    [Fact]
    public void TheTutorialShowsItsSoldiersInTurnAndStartsOver()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Tuto");
        var tuto = obj.AddComponent<UISoldiersTutoAnim>();
        var controller = new AnimatorController("Soldier").AddBool(UISoldiersTutoAnim.VisibleParameter).AddTrigger(UISoldiersTutoAnim.HardResetTrigger);
        for (int i = 0; i < 3; i++)
        {
            var animator = host.Scene.CreateObject("Soldier" + i).AddComponent<Animator>();
            // The animators share one controller, yet each keeps its own parameter values;
            // otherwise FindIndex below could not tell the soldiers apart.
            animator.Controller = controller;
            tuto.soldiers.Add(animator);
        }
        host.Step();
        var shown = new List<int>();
        // Five calls over three soldiers go past the end of the list once, so the fourth call must
        // show soldier 0 again.
        for (int call = 0; call < 5; call++)
        {
            // Cleared by hand between calls, so the soldier each call shows stands out.
            tuto.soldiers.ForEach(a => a.SetBool(UISoldiersTutoAnim.VisibleParameter, false));
            tuto.NextSoldier();
            shown.Add(tuto.soldiers.FindIndex(a => a.GetBool(UISoldiersTutoAnim.VisibleParameter)));
        }
        Assert.Equal([0, 1, 2, 0, 1], shown);
        // The last call showed soldier 1, so soldier 0 appearing next proves that the reset
        // rewinds the turn as well as hiding the soldiers.
        tuto.ResetSoldiers();
        Assert.Equal(0, tuto.CurrentIndex);
        Assert.All(tuto.soldiers, a => Assert.False(a.GetBool(UISoldiersTutoAnim.VisibleParameter)));
        tuto.NextSoldier();
        Assert.True(tuto.soldiers[0].GetBool(UISoldiersTutoAnim.VisibleParameter));
        tuto.HardReset();
        Assert.Equal(0, tuto.CurrentIndex);
        Assert.All(tuto.soldiers, s => Assert.False(s.GetBool(UISoldiersTutoAnim.VisibleParameter)));
        // An empty list must neither throw nor move the index.
        tuto.soldiers.Clear();
        tuto.NextSoldier();
        Assert.Equal(0, tuto.CurrentIndex);
    }

    [Fact]
    public void TheSectionStripNamesThisLevelAndTheNextAndMarksTheSectionsPassed()
    {
        using var app = new AppFixture();
        // Four advances from level 1 reach level 5, hence "5" at the start of the strip and "6" on
        // its last section.
        for (int i = 0; i < 4; i++)
        {
            app.Scene.App!.DebugNextLevel();
        }
        app.Host.Step(2);
        var core = app.Scene.Core;
        core.Go();
        app.Host.Step();
        var strip = app.Scene.Screens!.CoreGame.sections!;
        int count = core.CurrentLevelPrefabs.Count;
        Assert.True(count >= 3);
        Assert.Equal(count, strip.Sections.Count);
        Assert.Equal("5", strip.StartSection!.levelTxt!.text);
        Assert.True(strip.StartSection.IsComplete);
        Assert.Equal("6", strip.Sections[^1].levelTxt!.text);
        Assert.False(strip.Sections[0].levelCont!.ActiveSelf);

        core.CurrentSectionIndex = 2;
        // True counts the current section as passed, so 0 to 2 are complete; false, further down,
        // leaves section 2 current but incomplete.
        strip.RefreshSections(true);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(i == 2, strip.Sections[i].IsCurrent);
            Assert.Equal(i <= 2, strip.Sections[i].IsComplete);
        }
        strip.RefreshSections(false);
        Assert.False(strip.Sections[2].IsComplete);
        // The match's own section events drive it.
        core.CurrentSectionIndex = 3;
        // Nothing calls RefreshSections here, so section 2 turning complete shows that the strip
        // listens to the event.
        core.onSectionChanged.Invoke();
        Assert.True(strip.Sections[3].IsCurrent);
        Assert.True(strip.Sections[2].IsComplete);
    }

    [Fact]
    public void AToggleShowsItsOffPictureExactlyWhileOff()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("Toggle");
        obj.AddComponent<RectTransform>();
        var toggle = obj.AddComponent<Toggle>();
        var off = new SceneObject("Off");
        off.Transform.SetParent(obj.Transform, false);
        var offImage = off.AddComponent<Image>();
        obj.AddComponent<UIToggleOffGraphic>().OffGraphic = offImage;
        // Switched off before joining the scene, so the widget must read the starting state
        // itself.
        toggle.SetIsOnWithoutNotify(false);
        host.Scene.Add(obj);
        host.Step();
        Assert.True(off.ActiveSelf);
        toggle.IsOn = true;
        Assert.False(off.ActiveSelf);
        // Click turns the toggle off again, covering user input as well as the setter.
        toggle.Click();
        Assert.True(off.ActiveSelf);
    }
}
