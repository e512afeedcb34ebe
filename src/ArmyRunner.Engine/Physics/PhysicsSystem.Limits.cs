using System.Globalization;
using System.Numerics;

namespace ArmyRunner.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>No coordinate of a body, a shape's bounds or a query may lie farther than this from the origin.</summary>
    public const float WorldLimit = 100_000f;

    /// <summary>No body may move faster than this (units per second): the fastest fighter runs at about 10.</summary>
    public const float SpeedLimit = 10_000f;

    /// <summary>Scale components a collider takes (a zero or a huge scale is no shape the solver can hold).</summary>
    public const float ScaleLimit = 10_000f;

    internal static bool WithinWorld(Vector3 v) => Within(v, WorldLimit);

    internal static bool WithinSpeed(Vector3 v) => Within(v, SpeedLimit);

    internal static bool WithinScale(Vector3 v) => Within(v, ScaleLimit);

    internal static bool WithinWorld(Quaternion q)
        => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    private static bool Within(Vector3 v, float limit)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            && MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    /// <summary>
    /// Says once per object that a value was kept out of the simulation: the object keeps its
    /// previous value and the game goes on. A value that is not finite, or is past the world's
    /// limits, would otherwise spread through the solver and the query grid.
    /// </summary>
    internal static void Refuse(EngineLog log, EngineObject who, ref bool reported, string what, Vector3 value, float limit)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Physics refused {what} ({value.X}, {value.Y}, {value.Z}) of '{NameOf(who)}': not finite or past {limit}; it keeps its last value (reported once for this object)"), who);
    }

    internal static void Refuse(EngineLog log, EngineObject who, ref bool reported, string what, Quaternion value)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        log.Error(string.Create(CultureInfo.InvariantCulture,
            $"Physics refused {what} ({value.X}, {value.Y}, {value.Z}, {value.W}) of '{NameOf(who)}': not a finite rotation; it keeps its last value (reported once for this object)"), who);
    }

    private static string NameOf(EngineObject who) => who is Component c ? c.SceneObject.Name : who.ToString() ?? "?";
}
