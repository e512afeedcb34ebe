/*
 * Runs a particle emitter that both ages its live particles and creates new ones. OnUpdate picks a
 * clock delta and passes it to Simulate, which steps the live particles first, then emission, then
 * decides whether playing has ended. Play, Stop and the enable and disable hooks set the playing
 * and emitting flags that steer this path, while Emit adds particles without touching them. Both
 * emission routes size the buffer and read the emitter pose before calling EmitOne, which relies
 * on both. Live particles occupy the first count entries of the buffer.
 */
using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// A particle emitter simulated on the CPU each frame: emission over time and in bursts, start
/// values, gravity, drag and changes over lifetime. Particles live in a preallocated buffer of
/// <see cref="ParticleMainSettings.maxParticles"/> entries that a renderer reads through
/// <see cref="Particles"/>; stepping allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    public ParticleMainSettings main = new();
    public ParticleEmissionSettings emission = new();
    public ParticleShapeSettings shape = new();
    public ParticleLifetimeSettings lifetime = new();

    // One empty buffer for every system not yet played: an empty collection literal over the
    // particle struct calls framework code that start-up would compile for it.
#pragma warning disable CA1825 // Array.Empty<T> over an engine struct is the framework code this avoids
    private static readonly Particle[] NoParticles = new Particle[0];
#pragma warning restore CA1825

    /// <summary>
    /// Entries from count onward are stale leftovers and must not be read as particles.
    /// </summary>
    private Particle[] buffer = NoParticles;
    private int count;
    private bool playing;
    private bool emitting;
    private float cycleTime;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate, carried from step to step so that
    /// low rates are not rounded away.
    /// </summary>
    private float rateAccumulator;
    /// <summary>
    /// Runs parallel to emission.bursts: entry b tells whether burst b has already fired in the
    /// current cycle.
    /// </summary>
    private bool[] burstFired = [];
    /// <summary>
    /// Reused by each walk over the child systems; it is filled by CollectChildren and emptied
    /// again when the walk ends.
    /// </summary>
    private readonly List<ParticleSystem> childScratch = new(4);

    internal int registryIndex = -1;

    // World pose of the emitter, read once per emission batch.
    private Vector3 emitPosition;
    private Quaternion emitRotation;
    private Vector3 emitScale;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a one-cycle system has no particle left.</summary>
    public bool IsPlaying => playing;

    /// <summary>True while the system emits by itself (a playing system past its last cycle does not).</summary>
    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles, in no particular order; valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => new(buffer, 0, count);

    /// <summary>The world position of a particle of this system.</summary>
    public Vector3 GetWorldPosition(in Particle particle)
        => main.simulationSpace == ParticleSimulationSpace.Local ? Transform.TransformPoint(particle.Position) : particle.Position;

    /// <summary>Starts emitting from the start of a cycle (a system already playing carries on).</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            // Children get PlaySelf rather than Play, so they do not each start a walk of their
            // own.
            ForEachChild(static (c, _) => c.PlaySelf(), false);
        }
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles go too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior == ParticleStopBehavior.StopEmittingAndClear);
        if (withChildren)
        {
            ForEachChild(static (c, clear) => c.StopSelf(clear), behavior == ParticleStopBehavior.StopEmittingAndClear);
        }
    }

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren)
        {
            ForEachChild(static (c, _) => c.count = 0, false);
        }
    }

    /// <summary>True while playing or while particles are left (here and, optionally, in the child systems).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (playing || count > 0)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        bool alive = false;
        CollectChildren();
        foreach (var c in childScratch)
        {
            alive |= c.playing || c.count > 0;
        }
        childScratch.Clear();
        return alive;
    }

    /// <summary>Emits <paramref name="particleCount"/> particles now, whether playing or not (as many as the buffer takes).</summary>
    public void Emit(int particleCount)
    {
        if (particleCount <= 0)
        {
            return;
        }
        // The loop below takes its limit from buffer.Length, so a changed maxParticles has to be
        // applied first.
        EnsureBuffer();
        ReadEmitterPose();
        var random = Runtime.Random;
        for (int i = 0; i < particleCount && count < buffer.Length; i++)
        {
            EmitOne(random);
        }
    }

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }
        // Ageing comes before emission, so slots freed by dying particles can be refilled in the
        // same step, and newborn particles are first moved in the next one.
        if (count > 0)
        {
            StepParticles(deltaTime);
        }
        if (emitting)
        {
            StepEmission(deltaTime);
        }
        // Reached by a one-cycle system once its last particle has died. A looping system keeps
        // emitting set, so it goes on playing even when empty.
        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    protected internal override void OnCreate() => EnsureBuffer();

    protected internal override void OnEnable()
    {
        RenderRegistry.Of(Runtime).Add(this);
        if (main.playOnAwake)
        {
            // OnDisable has cleared both flags, so enabling again begins a new cycle with no
            // particles instead of resuming the old one.
            PlaySelf();
        }
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.Of(Runtime).Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void OnDestroy() => RenderRegistry.Of(Runtime).Remove(this);

    protected internal override void OnUpdate()
    {
        // Tests count as well as playing, because particles from Emit or left after Stop still
        // have to live out their time.
        if (!playing && count == 0)
        {
            return;
        }
        var clock = Runtime.Clock;
        Simulate(main.useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    private void PlaySelf()
    {
        // Both flags are needed: a one-cycle system that has finished emitting but still has live
        // particles is restarted here, and keeps those particles.
        if (playing && emitting)
        {
            return;
        }
        EnsureBuffer();
        playing = true;
        emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        playing = false;
        emitting = false;
        if (clear)
        {
            count = 0;
        }
    }

    private void StepEmission(float dt)
    {
        // The floor of a millisecond makes each pass of the loop consume time even when the
        // duration is zero or negative.
        float duration = MathF.Max(main.duration, 1e-3f);
        float remaining = dt;
        var random = Runtime.Random;
        bool posed = false;
        // A long frame may span several cycles; a bounded number is replayed.
        for (int cycles = 0; cycles < 8 && remaining > 0f && emitting; cycles++)
        {
            // Each pass covers the time up to the frame's end or the cycle's end, whichever is
            // first. With a duration of 1, cycleTime 0.75 and dt 0.5, the first pass runs from
            // 0.75 to 1 and, when looping, the second from 0 to 0.25. Time left after eight passes
            // is dropped.
            float start = cycleTime;
            float end = MathF.Min(start + remaining, duration);
            remaining -= end - start;
            cycleTime = end;
            if (emission.enabled)
            {
                int due = 0;
                var bursts = emission.bursts;
                if (bursts is not null)
                {
                    // The bursts array can be replaced while playing, so the flags must match its
                    // length before they are indexed.
                    if (burstFired.Length != bursts.Length)
                    {
                        burstFired = new bool[bursts.Length];
                    }
                    for (int b = 0; b < bursts.Length; b++)
                    {
                        // A burst exactly at the end of a step waits for the next one, unless the
                        // cycle ends there too and no later step would catch it. With a duration
                        // of 1, a burst at 0.5 is passed over by a step ending at 0.5, while a
                        // burst at 1 fires in the step that reaches 1. Bursts timed beyond the
                        // duration do not fire.
                        if (!burstFired[b] && bursts[b].time <= end && (bursts[b].time < end || end >= duration))
                        {
                            burstFired[b] = true;
                            due += bursts[b].count;
                        }
                    }
                }
                rateAccumulator += MathF.Max(0f, emission.rateOverTime) * (end - start);
                // The cast keeps whole particles and the rest stays owed. At 10 per second and
                // steps of 0.25, the first step gives 2.5, emitting 2 and keeping 0.5; the second
                // gives 3 and emits 3.
                int fromRate = (int)rateAccumulator;
                rateAccumulator -= fromRate;
                due += fromRate;
                if (due > 0)
                {
                    // The pose is read only once something is due, and at most once per step, so
                    // particles of one step share it even across cycles.
                    if (!posed)
                    {
                        EnsureBuffer();
                        ReadEmitterPose();
                        posed = true;
                    }
                    // Particles that find no room are dropped, not postponed: the accumulator and
                    // burst flags have already been settled.
                    for (int i = 0; i < due && count < buffer.Length; i++)
                    {
                        EmitOne(random);
                    }
                }
            }
            if (cycleTime >= duration)
            {
                if (main.looping)
                {
                    // Only the time and the burst flags start over; the fraction in
                    // rateAccumulator carries into the next cycle.
                    cycleTime = 0f;
                    ResetBursts();
                }
                else
                {
                    emitting = false;
                }
            }
        }
    }

    private void StepParticles(float dt)
    {
        var span = buffer;
        var gravity = Gravity * main.gravityModifier;
        if (main.simulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            // Gravity is given in world axes, so it is turned into the emitter's axes to keep
            // pulling down in the world when the emitter is rotated.
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        // Drag 2 over 0.1 s keeps 0.8 of the velocity. Once drag times dt reaches 1 the factor
        // stays at 0, which stops the particle instead of reversing it.
        float keep = lifetime.drag > 0f ? MathF.Max(0f, 1f - (lifetime.drag * dt)) : 1f;
        var sizeCurve = lifetime.sizeOverLifetime is { Length: > 0 } sc ? sc : null;
        var alphaCurve = lifetime.alphaOverLifetime is { Length: > 0 } ac ? ac : null;
        int i = 0;
        while (i < count)
        {
            ref var p = ref span[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f)
            {
                // Swap the last live particle into the hole.
                p = span[--count];
                // The index stays put because the particle moved in has not been stepped yet. With
                // three live and slot 0 dying, old slot 2 lands in slot 0 and is handled next.
                continue;
            }
            // Velocity changes before position, so the move below already includes this step's
            // gravity and drag.
            p.Velocity = (p.Velocity + (gravity * dt)) * keep;
            p.Position += p.Velocity * dt;
            if (sizeCurve is not null || alphaCurve is not null)
            {
                float age = p.NormalizedAge;
                if (sizeCurve is not null)
                {
                    // Scales the start value, not the current one, which would compound the curve
                    // from step to step.
                    p.Size = p.StartSize * sizeCurve.Evaluate(age);
                }
                if (alphaCurve is not null)
                {
                    p.Color.W = p.StartColor.W * alphaCurve.Evaluate(age);
                }
            }
            i++;
        }
    }

    /// <summary>
    /// Callers must make sure there is a free slot and, for world simulation, that the pose has
    /// been read.
    /// </summary>
    private void EmitOne(EngineRandom random)
    {
        Vector3 direction;
        Vector3 offset = Vector3.Zero;
        switch (shape.kind)
        {
            case ParticleShapeKind.Sphere:
                direction = RandomDirection(random);
                if (shape.radius > 0f)
                {
                    offset = random.InsideUnitSphere * shape.radius;
                }
                break;
            case ParticleShapeKind.SphereSurface:
                direction = RandomDirection(random);
                // Offset and heading share one direction, which is what makes the particle move
                // outward; the Sphere case draws them separately.
                offset = direction * shape.radius;
                break;
            default:
                {
                    float spread = Math.Clamp(shape.angle, 0f, 180f) * MathUtil.Deg2Rad;
                    // Uniform over the spherical cap around +Y.
                    float cos = 1f - (random.Value * (1f - MathF.Cos(spread)));
                    // An angle of 0 gives cos 1 and sin 0, straight up; 90 spreads cos over 0 to
                    // 1. The Max keeps rounding from putting a negative number under the root.
                    float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
                    float around = random.Value * MathF.PI * 2f;
                    direction = new Vector3(sin * MathF.Cos(around), cos, sin * MathF.Sin(around));
                    if (shape.radius > 0f)
                    {
                        var disc = random.InsideUnitCircle * shape.radius;
                        offset = new Vector3(disc.X, 0f, disc.Y);
                    }
                    break;
                }
        }
        float speed = main.startSpeed.Evaluate(random);
        float size = main.startSize.Evaluate(random);
        // The floor keeps StartLifetime above zero, so a zero setting still gives a particle that
        // is born and then expires.
        float life = MathF.Max(1e-4f, main.startLifetime.Evaluate(random));
        Vector3 position;
        Vector3 velocity;
        if (main.simulationSpace == ParticleSimulationSpace.Local)
        {
            // The pose is left out here; GetWorldPosition applies the transform when the particle
            // is read.
            position = offset;
            velocity = direction * speed;
        }
        else
        {
            // The offset is scaled, rotated, then moved to the emitter. Velocity below is only
            // rotated, so the emitter's scale does not change the speed.
            position = emitPosition + Vector3.Transform(offset * emitScale, emitRotation);
            velocity = Vector3.Transform(direction, emitRotation) * speed;
        }
        var color = main.startColor;
        var startColor = color;
        float startSize = size;
        // Applies the curves at age 0, because a newborn particle can be read before its first
        // step.
        if (lifetime.sizeOverLifetime is { Length: > 0 } sc)
        {
            size *= sc.Evaluate(0f);
        }
        if (lifetime.alphaOverLifetime is { Length: > 0 } ac)
        {
            color.W *= ac.Evaluate(0f);
        }
        buffer[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Size = size,
            StartSize = startSize,
            Color = color,
            StartColor = startColor,
            RemainingLifetime = life,
            StartLifetime = life,
        };
    }

    private static Vector3 RandomDirection(EngineRandom random)
    {
        var v = random.InsideUnitSphere;
        float len = v.Length();
        // A vector too short to normalise reliably falls back to straight up.
        return len > 1e-4f ? v / len : Vector3.UnitY;
    }

    private void ReadEmitterPose()
    {
        var t = Transform;
        emitPosition = t.Position;
        emitRotation = t.Rotation;
        emitScale = t.LossyScale;
    }

    private void EnsureBuffer()
    {
        int size = Math.Max(0, main.maxParticles);
        if (buffer.Length == size)
        {
            return;
        }
        var next = new Particle[size];
        // Shrinking keeps the first entries: with 300 alive and a new limit of 256, the last 44
        // are lost.
        count = Math.Min(count, size);
        Array.Copy(buffer, next, count);
        buffer = next;
    }

    private void ResetBursts()
    {
        int n = emission.bursts?.Length ?? 0;
        if (burstFired.Length != n)
        {
            burstFired = new bool[n];
        }
        else
        {
            Array.Clear(burstFired);
        }
    }

    private void CollectChildren()
    {
        childScratch.Clear();
        SceneObject.GetComponentsInChildren(false, childScratch);
        // Callers treat this system themselves, so it is taken out of the list if the search
        // returned it.
        childScratch.Remove(this);
    }

    /// <summary>
    /// The extra argument carries the caller's state into static lambdas, which cannot capture it
    /// and so need no closure.
    /// </summary>
    private void ForEachChild(Action<ParticleSystem, bool> action, bool arg)
    {
        CollectChildren();
        foreach (var c in childScratch)
        {
            action(c, arg);
        }
        childScratch.Clear();
    }
}
