namespace ArmyRunner.Engine;

/// <summary>Where a <see cref="ParticleSystem"/>'s particles are born and where they head.</summary>
public sealed class ParticleShapeSettings
{
    public ParticleShapeKind kind = ParticleShapeKind.Cone;

    /// <summary>Radius of the sphere surface; for other shapes, particles are born within this radius of the centre.</summary>
    public float radius;

    /// <summary>Half-angle of the cone, in degrees.</summary>
    public float angle = 25f;
}
