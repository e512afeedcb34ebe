namespace ArmyRunner.Engine;

/// <summary>
/// One running engine: its scene, clock, log, input, random generator, routines, registered
/// singletons and systems, and the frame loop that calls the components. Everything the game
/// reads "from anywhere" belongs to an instance, so several engines can run side by side
/// (one per thread; <see cref="Current"/> is the one the calling thread runs).
/// </summary>
public sealed partial class EngineRuntime
{
    [ThreadStatic]
    private static EngineRuntime? current;

    internal const int UpdateKind = 0;
    private const int LateKind = 1;
    private const int PhysicsKind = 2;
    // The second list of updates each updating component is in: the workers' pass of its
    // stage, or the walk on the engine's thread that comes before that pass.
    private const int SideKind = 3;
    // Likewise for late updates: the crowds' animators, or the walk on the engine's thread.
    private const int LateSideKind = 4;

    // The engine's own systems' places, first in the frame's walks.
    private const int PhysicsSlot = 0;
    private const int UISlot = 1;
    private const int AudioSlot = 2;

    private readonly CallbackList updates = new(UpdateKind);
    private readonly CallbackList serialUpdates = new(SideKind);
    private readonly CallbackList[] workerUpdates = NewWorkerUpdateLists();
    private readonly CallbackList lateUpdates = new(LateKind);
    private readonly CallbackList serialLateUpdates = new(LateSideKind);
    private readonly CallbackList crowdAnimators = new(LateSideKind);
    private readonly CallbackList physicsSteps = new(PhysicsKind);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<Component> startSwap = new(256);
    private readonly List<SceneObject> destroyQueue = new(256);
    private readonly List<SceneObject> destroySwap = new(256);
    // The frame's walks go over these slots by index, in the declared order (see the constructor).
    // The engine's own slots are filled the first time something asks for their system, which
    // never moves another slot, so a system made mid-frame (the first audio source of a run,
    // possibly from a contact callback) joins from the next walk; appended systems likewise.
    private readonly List<EngineSystem?> systems = new();
    private readonly List<EngineSystem> madeSystems = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<SceneObject> activationScratch = new(256);
    private float fixedAccumulator;

    /// <summary>
    /// Bumped whenever a transform in this engine's scene changes its pose, scale or parent, or
    /// an object joins the scene. Physics compares it with the value it saw at its last sync and
    /// skips the pass when nothing moved.
    /// </summary>
    internal int PoseStamp;

    /// <summary>
    /// Bumped whenever a physics body starts following a transform or a transform changes
    /// parent: what a pass on several threads checked about the transforms around a body or
    /// a bone is checked again.
    /// </summary>
    internal int WatchStamp;

    /// <summary>Bumped whenever an object in this engine's scenes changes its layer.</summary>
    internal int LayerStamp;

    /// <summary>An engine with the engine's own systems only (no drawing: headless).</summary>
    public EngineRuntime()
        : this(Array.Empty<EngineSystem>())
    {
    }

    /// <summary>
    /// An engine whose systems are, in this order and for its whole life: physics, UI, audio,
    /// then <paramref name="hostSystems"/> in the order given (a window host's renderers: the
    /// 3D scene, then the canvases over it). The frame calls systems in this order at each of
    /// its points (fixed step, late frame, render, shutdown), whatever code asks for one first.
    /// The engine's own three are made when first asked for (a physics world is not free, and
    /// many tools and tests never step one), each into its declared place.
    /// </summary>
    public EngineRuntime(IReadOnlyList<EngineSystem> hostSystems)
    {
        ArgumentNullException.ThrowIfNull(hostSystems);
        Clock = new GameClock();
        Log = new EngineLog(() => Clock.FrameCount);
        Random = new EngineRandom();
        Input = new InputState();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        Storage = new Storage(Log);
        MakeCurrent();
        systems.Add(null);
        systems.Add(null);
        systems.Add(null);
        for (int i = 0; i < hostSystems.Count; i++)
        {
            AddSystem(hostSystems[i] ?? throw new ArgumentException("A host system is null.", nameof(hostSystems)));
        }
    }

    /// <summary>The engine the calling thread runs.</summary>
    public static EngineRuntime Current
        => current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static EngineRuntime? CurrentOrNull => current;

    public GameClock Clock { get; }

    public EngineLog Log { get; }

    public EngineRandom Random { get; }

    public InputState Input { get; }

    public Scene Scene { get; }

    public RoutineRunner Routines { get; }

    /// <summary>The data folder, preferences, stored records and built-in resources of this engine.</summary>
    public Storage Storage { get; }

    /// <summary>False in authoring contexts (content tools) where objects are destroyed at once.</summary>
    public bool IsPlaying { get; set; } = true;

    /// <summary>Set by the game's app utilities; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Where the host reads the frame's touches and keys (null: none).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Components visited by the per-frame callback (for counts and tests).</summary>
    public int UpdateCount => updates.Count;

    public void MakeCurrent() => current = this;

    /// <summary>Puts back the engine that was current on this thread before a <see cref="MakeCurrent"/>.</summary>
    internal static void Restore(EngineRuntime? previous) => current = previous;

    public void Quit() => QuitRequested = true;

    /// <summary>The physics of this engine, made into its slot on first use.</summary>
    internal PhysicsSystem PhysicsSystem => (PhysicsSystem)(systems[PhysicsSlot] ?? Fill(PhysicsSlot, new PhysicsSystem()));

    /// <summary>The UI canvases of this engine, made into its slot on first use.</summary>
    internal UISystem UISystem => (UISystem)(systems[UISlot] ?? Fill(UISlot, UISystem.CreateFor(this)));

    /// <summary>The voices of this engine, made into its slot on first use.</summary>
    internal AudioSystem AudioSystem => (AudioSystem)(systems[AudioSlot] ?? Fill(AudioSlot, new AudioSystem()));

    private EngineSystem Fill(int slot, EngineSystem system)
    {
        system.Runtime = this;
        systems[slot] = system;
        RefreshMadeSystems();
        return system;
    }

    private void RefreshMadeSystems()
    {
        madeSystems.Clear();
        for (int si = 0; si < systems.Count; si++)
        {
            if (systems[si] is { } s)
            {
                madeSystems.Add(s);
            }
        }
    }

    /// <summary>
    /// Appends a system after the declared ones (a tool's or a test's own); it is called from the
    /// next walk of the frame on. Hosts pass theirs to the constructor instead.
    /// </summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (system.Runtime is not null && !ReferenceEquals(system.Runtime, this))
        {
            throw new InvalidOperationException($"{system.GetType().Name} already belongs to another engine.");
        }
        if (systems.Contains(system))
        {
            return system;
        }
        system.Runtime = this;
        systems.Add(system);
        RefreshMadeSystems();
        return system;
    }

    /// <summary>The system of type T: the engine's own are made on first ask; others are null until added.</summary>
    public T? GetSystem<T>() where T : EngineSystem
    {
        if (typeof(T) == typeof(PhysicsSystem))
        {
            return (T)(EngineSystem)PhysicsSystem;
        }
        if (typeof(T) == typeof(UISystem))
        {
            return (T)(EngineSystem)UISystem;
        }
        if (typeof(T) == typeof(AudioSystem))
        {
            return (T)(EngineSystem)AudioSystem;
        }
        for (int si = 0; si < systems.Count; si++)
        {
            if (systems[si] is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The systems made so far, in the order the frame calls them.</summary>
    public IReadOnlyList<EngineSystem> Systems => madeSystems;

    /// <summary>The registered singleton of type T, or null (a destroyed one compares equal to null).</summary>
    public T? GetSingleton<T>() where T : class
        => singletons.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public void SetSingleton<T>(T instance) where T : class => singletons[typeof(T)] = instance;

    private bool firstFrameShown;

    /// <summary>
    /// Runs one frame: clock, fixed steps, input, first-frame and per-frame callbacks, routines,
    /// late callbacks, rendering, end-of-frame routines, removal of destroyed objects.
    /// </summary>
    public void Tick(float realDeltaTime)
    {
        MakeCurrent();
        AdvanceClock(realDeltaTime);
        RunFixedSteps();
        InputSource?.Poll(Input, Clock.FrameCount);
        RunStarts();
        long scriptsStart = HostClock.Timestamp();
        RunUpdates();
        Routines.ResumeFrameRoutines();
        long lateStart = HostClock.Timestamp();
        RunLateUpdates();
        ReportScriptTimes(scriptsStart, lateStart);
        // Called directly, not through Guard: a method-group delegate would be allocated per call.
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            if (s is null)
            {
                continue;
            }
            try
            {
                s.LateFrame();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, s);
            }
        }
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            if (s is null)
            {
                continue;
            }
            try
            {
                s.Render();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, s);
            }
        }
        Routines.ResumeEndOfFrameRoutines();
        FlushDestroyed();
        if (!firstFrameShown)
        {
            // The first frame is out: from now on a type copied by the dozen is worth compiling.
            firstFrameShown = true;
            FieldCopier.FirstFrameShown();
        }
    }

    public void Shutdown()
    {
        for (int si = 0; si < systems.Count; si++)
        {
            if (systems[si] is { } s)
            {
                Guard(s.Shutdown, s);
            }
        }
        Storage.Dispose();
    }

    private void AdvanceClock(float realDeltaTime)
    {
        var clock = Clock;
        float unscaled = Math.Clamp(realDeltaTime, 0f, clock.MaximumDeltaTime);
        clock.UnscaledDeltaTime = unscaled;
        clock.UnscaledTime += unscaled;
        clock.DeltaTime = unscaled * clock.TimeScale;
        clock.Time += clock.DeltaTime;
        clock.FrameCount++;
    }

    private void RunFixedSteps()
    {
        var clock = Clock;
        float step = clock.FixedDeltaTime;
        fixedAccumulator += clock.DeltaTime;
        int n = 0;
        float frameDelta = clock.DeltaTime;
        // A frame of exactly one step (the usual fixed-delta host) always runs one step.
        while (fixedAccumulator >= step - 1e-6f && n < clock.MaxStepsPerFrame)
        {
            fixedAccumulator -= step;
            n++;
            clock.FixedTime += step;
            clock.InFixedStep = true;
            clock.DeltaTime = step;
            physicsSteps.Compact();
            int length = physicsSteps.Length;
            for (int i = 0; i < length; i++)
            {
                var c = physicsSteps[i];
                if (c is null || !c.live)
                {
                    continue;
                }
                try
                {
                    c.OnPhysicsStep();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, c);
                }
            }
            for (int si = 0; si < systems.Count; si++)
            {
                var s = systems[si];
                if (s is null)
                {
                    continue;
                }
                try
                {
                    s.FixedStep(step);
                    s.AfterFixedStep();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, s);
                }
            }
            clock.InFixedStep = false;
            clock.DeltaTime = frameDelta;
        }
        if (n == clock.MaxStepsPerFrame && fixedAccumulator > step)
        {
            // Too far behind: drop the backlog rather than spiral.
            fixedAccumulator = 0f;
        }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }
        startSwap.Clear();
        startSwap.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startSwap)
        {
            c.pendingStart = false;
            if (!c.live || c.started)
            {
                continue;
            }
            c.started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
            if (c.live)
            {
                Schedule(c);
            }
        }
    }

    internal const int CallbackPrefetchDistance = 4;

    private EngineStats? stats;

    private void ReportScriptTimes(long updatesStart, long lateStart)
    {
        stats ??= EngineStats.Of(this);
        stats.UpdateMilliseconds = HostClock.MillisecondsBetween(updatesStart, lateStart);
        stats.LateUpdateMilliseconds = HostClock.MillisecondsSince(lateStart);
    }

    private void RunLateUpdates()
    {
        var physics = systems[PhysicsSlot] as PhysicsSystem;
        if (physics is null || !physics.EngineWorkThreaded)
        {
            lateUpdates.Compact();
            WalkLateUpdates(lateUpdates, null);
            return;
        }
        // While the engine's work runs on the physics workers, the crowds' animators (kept in a
        // list of their own) go to one pass over them after the walk of the other late updates,
        // which reads none of them; an animator of the walk that has come to thin its work by
        // distance joins the pass from there.
        animatorPass ??= new AnimatorPass(this);
        lateUpdates.Compact();
        serialLateUpdates.Compact();
        crowdAnimators.Compact();
        animatorPass.Reserve(serialLateUpdates.Length + crowdAnimators.Length);
        AnimatorPass.Begin();
        WalkLateUpdates(serialLateUpdates, animatorPass);
        animatorPass.AddCrowd(crowdAnimators);
        try
        {
            animatorPass.Run(physics);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, physics);
        }
    }

    private void WalkLateUpdates(CallbackList list, AnimatorPass? pass)
    {
        int length = list.Length;
        for (int i = 0; i < length; i++)
        {
            // Crowds run to thousands of components, each a memory round trip.
            list.PrefetchAhead(i, CallbackPrefetchDistance);
            var c = list[i];
            if (c is null || !c.live)
            {
                continue;
            }
            if (pass is not null && c is Animator animator && animator.JoinsWorkerPass)
            {
                pass.Add(animator);
                continue;
            }
            try
            {
                c.OnLateUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private AnimatorPass? animatorPass;

    /// <summary>Animator passes run on the physics workers (for tests).</summary>
    internal int AnimatorPassesOnWorkers => animatorPass is null ? 0 : animatorPass.PassesOnWorkers;

    private void Schedule(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate)
        {
            c.prefetchesUpdate = info.HasUpdatePrefetch;
            c.workerStage = info.WorkerStage;
            updates.Add(c);
            SideUpdates(c).Add(c);
        }
        if (info.HasLateUpdate)
        {
            lateUpdates.Add(c);
            // Where it goes is settled once: an animator that thins its work by distance as it
            // is scheduled is a crowd's.
            c.lateWithCrowd = c is Animator animator && animator.JoinsWorkerPass;
            (c.lateWithCrowd ? crowdAnimators : serialLateUpdates).Add(c);
        }
        if (info.HasPhysicsStep)
        {
            physicsSteps.Add(c);
        }
    }

    private void Unschedule(Component c)
    {
        updates.Remove(c);
        SideUpdates(c).Remove(c);
        lateUpdates.Remove(c);
        (c.lateWithCrowd ? crowdAnimators : serialLateUpdates).Remove(c);
        physicsSteps.Remove(c);
    }

    private CallbackList SideUpdates(Component c) => c.workerStage >= 0 ? workerUpdates[c.workerStage] : serialUpdates;

    private void Guard(Action action, object context)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, context);
        }
    }
}
