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

    private const int UpdateKind = 0;
    private const int LateKind = 1;
    private const int PhysicsKind = 2;

    private readonly CallbackList updates = new(UpdateKind);
    private readonly CallbackList lateUpdates = new(LateKind);
    private readonly CallbackList physicsSteps = new(PhysicsKind);
    private readonly List<Component> pendingStart = new(256);
    private readonly List<Component> startSwap = new(256);
    private readonly List<SceneObject> destroyQueue = new(256);
    private readonly List<SceneObject> destroySwap = new(256);
    // Walked by index: a system may be added mid-frame (the first audio source of a run adds
    // the audio system, possibly from a contact callback), and it joins from the next walk.
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, object> singletons = new();
    private readonly List<SceneObject> activationScratch = new(256);
    private float fixedAccumulator;

    public EngineRuntime()
    {
        Clock = new GameClock();
        Log = new EngineLog(() => Clock.FrameCount);
        Random = new EngineRandom();
        Input = new InputState();
        Scene = new Scene(this);
        Routines = new RoutineRunner(this);
        Storage = new Storage(Log);
        MakeCurrent();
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

    public void Quit() => QuitRequested = true;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>The registered singleton of type T, or null (a destroyed one compares equal to null).</summary>
    public T? GetSingleton<T>() where T : class
        => singletons.TryGetValue(typeof(T), out var value) ? (T)value : null;

    public void SetSingleton<T>(T instance) where T : class => singletons[typeof(T)] = instance;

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
        RunUpdates();
        Routines.ResumeFrameRoutines();
        RunLateUpdates();
        // Called directly, not through Guard: a method-group delegate would be allocated per call.
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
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
    }

    public void Shutdown()
    {
        for (int si = 0; si < systems.Count; si++)
        {
            var s = systems[si];
            Guard(s.Shutdown, s);
        }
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

    private void RunUpdates()
    {
        updates.Compact();
        int length = updates.Length;
        for (int i = 0; i < length; i++)
        {
            var c = updates[i];
            if (c is null || !c.live)
            {
                continue;
            }
            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    private void RunLateUpdates()
    {
        lateUpdates.Compact();
        int length = lateUpdates.Length;
        for (int i = 0; i < length; i++)
        {
            var c = lateUpdates[i];
            if (c is null || !c.live)
            {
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

    private void Schedule(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate)
        {
            updates.Add(c);
        }
        if (info.HasLateUpdate)
        {
            lateUpdates.Add(c);
        }
        if (info.HasPhysicsStep)
        {
            physicsSteps.Add(c);
        }
    }

    private void Unschedule(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        physicsSteps.Remove(c);
    }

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
