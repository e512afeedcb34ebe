using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Pooling;

/// <summary>Effect templates: pooled bursts of particles with a sound, released after they played.</summary>
public static class EffectsContent
{
    /// <summary>
    /// A burst effect. A pooled one (the default) is played by spawning a copy that goes back to
    /// its pool once played; an in-place one sits in a template and only fires its particles.
    /// </summary>
    public static FX Burst(string name, Color color, int count, float speed, float lifetime, float size, AudioClip? clip, AudioMixerGroup? group, string cameraTrigger = "", bool pooled = true)
    {
        var root = new SceneObject(name);
        if (pooled)
        {
            root.AddComponent<PooledObject>();
        }
        var particles = root.AddComponent<ParticleSystem>();
        particles.main.looping = false;
        particles.main.duration = 0.2f;
        particles.main.playOnAwake = false;
        particles.main.startLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        particles.main.startSpeed = new ParticleRange(speed * 0.5f, speed);
        particles.main.startSize = new ParticleRange(size * 0.6f, size);
        particles.main.startColor = new Vector4(color.R, color.G, color.B, 1f);
        particles.main.gravityModifier = 1.2f;
        particles.main.maxParticles = count;
        particles.emission.rateOverTime = 0f;
        particles.emission.bursts = [new ParticleBurst(0f, count)];
        particles.shape.kind = ParticleShapeKind.Sphere;
        particles.shape.radius = 0.3f;
        var fx = root.AddComponent<FX>();
        fx.particlesArray = [particles];
        fx.cameraTrigger = cameraTrigger;
        if (clip is not null)
        {
            fx.soundFx = new SFX { clip = clip, group = group };
        }
        if (pooled)
        {
            root.AddComponent<DelayedDestroy>().delay = lifetime + 0.3f;
        }
        return fx;
    }

    /// <summary>
    /// Adds a burst of the same shape in each of <paramref name="colours"/> beside the effect's
    /// own, on child objects, so the effect throws confetti of several colours at once.
    /// </summary>
    public static void AddColours(FX fx, params Color[] colours)
    {
        var main = fx.particlesArray![0];
        var systems = new List<ParticleSystem>(fx.particlesArray);
        foreach (var c in colours)
        {
            var child = new SceneObject(fx.SceneObject.Name + "Colour");
            child.Transform.SetParent(fx.Transform, false);
            var p = child.AddComponent<ParticleSystem>();
            p.main.looping = false;
            p.main.duration = main.main.duration;
            p.main.playOnAwake = false;
            p.main.startLifetime = main.main.startLifetime;
            p.main.startSpeed = main.main.startSpeed;
            p.main.startSize = main.main.startSize;
            p.main.startColor = new Vector4(c.R, c.G, c.B, 1f);
            p.main.gravityModifier = main.main.gravityModifier;
            p.main.maxParticles = main.main.maxParticles;
            p.emission.rateOverTime = 0f;
            p.emission.bursts = [new ParticleBurst(0f, main.main.maxParticles)];
            p.shape.kind = main.shape.kind;
            p.shape.radius = main.shape.radius;
            systems.Add(p);
        }
        fx.particlesArray = systems.ToArray();
    }
}
