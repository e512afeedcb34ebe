/*
 * Supplies the recording component and the journal that the scene tests share. Each callback of a
 * `Probe` adds a "tag:callback" note to its journal, and the journal outlives the copying of
 * templates because it is a shared asset. `Steps` is a ready-made routine that logs its progress
 * around three kinds of wait.
 */
using System.Collections;

namespace ArmyRunner.Engine.Tests.Scene;

/// <summary>A shared list of callback notes (an asset, so copies of a template share it).</summary>
public sealed class Journal : DefinitionAsset
{
    public List<string> Notes { get; } = new();
}

/// <summary>Records every callback it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public Journal? journal;
    public string tag = "";
    public Probe? other;
    public SceneObject? child;
    public List<int> numbers = new();
    public bool throwOnUpdate;

    /// <summary>
    /// Without a journal the note is dropped, so a probe is silent until a test assigns one.
    /// </summary>
    private void Note(string what) => journal?.Notes.Add($"{tag}:{what}");

    protected internal override void OnCreate() => Note("create");

    protected internal override void OnEnable() => Note("enable");

    protected internal override void OnStart() => Note("start");

    protected internal override void OnUpdate()
    {
        // Noted before the throw, so a failing update still leaves its note when a journal is set.
        Note("update");
        if (throwOnUpdate)
        {
            throw new InvalidOperationException("boom");
        }
    }

    protected internal override void OnLateUpdate() => Note("late");

    protected internal override void OnPhysicsStep() => Note("physics");

    protected internal override void OnDisable() => Note("disable");

    protected internal override void OnDestroy() => Note("destroy");

    /// <summary>
    /// Logs r0 as soon as it is started, r1 in the next frame, r2 at the end of that frame and r3
    /// after half a second of game time.
    /// </summary>
    public static IEnumerator Steps(List<string> log)
    {
        log.Add("r0");
        yield return null;
        log.Add("r1");
        yield return Wait.EndOfFrame;
        log.Add("r2");
        yield return new WaitSeconds(0.5f);
        log.Add("r3");
    }
}
