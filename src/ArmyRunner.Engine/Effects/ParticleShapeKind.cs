namespace ArmyRunner.Engine;

/// <summary>Where particles are born and which way they start moving (local axes of the system).</summary>
public enum ParticleShapeKind
{
    /// <summary>Born at the centre, moving in a random direction.</summary>
    Sphere,

    /// <summary>Born at the centre, moving along +Y spread up to the cone's angle.</summary>
    Cone,

    /// <summary>Born on a random point of the sphere's surface, moving outward.</summary>
    SphereSurface,
}
