/*
 * Pins down the order and conditions of component callbacks: creation, enabling, start, frame
 * updates, disabling and destruction. Each test attaches a `Probe` to an object, gives it a
 * journal and a tag, steps a headless host, and compares the notes in order. `AddComponent` on an
 * active scene object runs create and enable at once, before the journal can be assigned, so those
 * two notes are missing unless the probe comes from a copied template.
 */
namespace ArmyRunner.Engine.Tests.Scene;

public class LifecycleTests
{
    private static (HeadlessHost host, Journal journal) NewHost() => (new HeadlessHost(), new Journal());

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        var (host, journal) = NewHost();
        var obj = host.Scene.CreateObject("A");
        var probe = obj.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "a";
        // Added before the journal was set: creation and enable ran already.
        host.Step();
        host.Step();
        // Start comes once, ahead of the first update. The physics note appears only in the second
        // frame, before that frame's update.
        Assert.Equal(new[] { "a:start", "a:update", "a:late", "a:physics", "a:update", "a:late" }, journal.Notes);
    }

    [Fact]
    public void TemplateGetsNoCallbacksUntilACopyEntersTheScene()
    {
        var (host, journal) = NewHost();
        var template = new SceneObject("T");
        var probe = template.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "t";
        // A frame passes while only the template exists; its probe already has a journal, so any
        // callback would have left a note.
        host.Step();
        Assert.Empty(journal.Notes);
        var copy = host.Runtime.Instantiate(template);
        // No frame is stepped after `Instantiate`, so create and enable must have run before it
        // returned.
        Assert.Equal(new[] { "t:create", "t:enable" }, journal.Notes);
        Assert.NotSame(template, copy);
        Assert.Same(journal, copy.GetComponent<Probe>()!.journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingDoesNotCreateAgain()
    {
        var (host, journal) = NewHost();
        var parent = host.Scene.CreateObject("P");
        var child = host.Scene.CreateObject("C", parent.Transform);
        var probe = child.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "c";
        // Only the parent is switched, yet the child's probe gets disable and then enable. There
        // is no create note, and start still waits for the first frame.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "c:disable", "c:enable", "c:start", "c:update", "c:late" }, journal.Notes);
    }

    [Fact]
    public void DestroyedObjectComparesNullAtOnceAndIsRemovedAtEndOfFrame()
    {
        var (host, journal) = NewHost();
        var parent = host.Scene.CreateObject("P");
        var obj = host.Scene.CreateObject("A", parent.Transform);
        var probe = obj.AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "a";
        host.Step();
        // Drops the notes of the first frame so that only those caused by the destruction remain.
        journal.Notes.Clear();
        host.Runtime.Destroy(obj);
        // The local still holds a reference; equality with null is overloaded to report a
        // destroyed object. The child count stays 1 until the frame ends, so code walking children
        // can still meet it.
        Assert.True(obj == null);
        Assert.True(probe == null);
        Assert.Null(parent.GetComponentInChildren<Probe>());
        Assert.Equal(1, parent.Transform.ChildCount);
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        // No update note: an object waiting for removal takes no further part in the frame.
        Assert.Equal(new[] { "a:disable", "a:destroy" }, journal.Notes);
    }

    [Fact]
    public void ExceptionInOneCallbackIsLoggedAndTheFrameGoesOn()
    {
        var (host, journal) = NewHost();
        var bad = host.Scene.CreateObject("Bad").AddComponent<Probe>();
        // This probe has no journal, so it leaves no notes and is seen only through the logged
        // exception, whose context must be the probe itself.
        bad.throwOnUpdate = true;
        var good = host.Scene.CreateObject("Good").AddComponent<Probe>();
        good.journal = journal;
        good.tag = "g";
        host.Step();
        Assert.Contains("g:update", journal.Notes);
        Assert.Contains("g:late", journal.Notes);
        var entry = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Same(bad, entry.Context);
    }

    [Fact]
    public void DisabledComponentGetsNoFrameCallbacks()
    {
        var (host, journal) = NewHost();
        var probe = host.Scene.CreateObject("A").AddComponent<Probe>();
        probe.journal = journal;
        probe.tag = "a";
        probe.Enabled = false;
        host.Step(3);
        // Three frames add nothing after the disable note. Start is put off as well and comes in
        // the first frame after enabling.
        Assert.Equal(new[] { "a:disable" }, journal.Notes);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "a:disable", "a:enable", "a:start", "a:update", "a:late" }, journal.Notes);
    }
}
