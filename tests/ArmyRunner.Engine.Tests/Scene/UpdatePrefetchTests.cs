namespace ArmyRunner.Engine.Tests.Scene;

/// <summary>The hint a component may give ahead of its per-frame update.</summary>
public class UpdatePrefetchTests
{
    private sealed class Hinting : Component
    {
        public Journal? journal;
        public string tag = "";
        public bool throwOnHint;

        protected internal override void OnPrefetchUpdate()
        {
            journal?.Notes.Add($"{tag}:hint");
            if (throwOnHint)
            {
                throw new InvalidOperationException("hint");
            }
        }

        protected internal override void OnUpdate() => journal?.Notes.Add($"{tag}:update");
    }

    // A hint without an update of its own is never asked for: only the update walk asks.
    private sealed class HintOnly : Component
    {
        public Journal? journal;

        protected internal override void OnPrefetchUpdate() => journal?.Notes.Add("only:hint");

        protected internal override void OnLateUpdate() => journal?.Notes.Add("only:late");
    }

    [Fact]
    public void HintsComeBeforeTheirUpdatesAndNeverForDisabledOrFailingOnes()
    {
        var host = new HeadlessHost();
        var journal = new Journal();
        var hinting = new List<Hinting>();
        for (int i = 0; i < 6; i++)
        {
            var c = host.Scene.CreateObject($"H{i}").AddComponent<Hinting>();
            c.journal = journal;
            c.tag = $"h{i}";
            hinting.Add(c);
        }
        host.Scene.CreateObject("Only").AddComponent<HintOnly>().journal = journal;
        hinting[3].Enabled = false;
        hinting[4].throwOnHint = true;
        // One frame to start everything, one to watch (a failing hint is logged in each).
        host.Step();
        journal.Notes.Clear();
        host.Step();

        var notes = journal.Notes;
        Assert.DoesNotContain("h3:hint", notes);
        Assert.DoesNotContain("h3:update", notes);
        Assert.DoesNotContain("only:hint", notes);
        // The walk asks a couple of components ahead: those after the first two get a hint,
        // each before its own update; a failing hint is logged and its update still runs.
        foreach (var tag in new[] { "h2", "h4", "h5" })
        {
            int hint = notes.IndexOf($"{tag}:hint");
            Assert.True(hint >= 0, $"{tag} got no hint: {string.Join(", ", notes)}");
            Assert.True(hint < notes.IndexOf($"{tag}:update"), string.Join(", ", notes));
        }
        var failures = host.Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(2, failures.Count);
        Assert.All(failures, e => Assert.Same(hinting[4], e.Context));
    }
}
