/*
 * Forwards each call to the PhysicsSystem found through EngineRuntime.Current at that moment.
 * Nothing is cached here, so a change of current engine redirects the next call. Layer calls go on
 * to that system's PhysicsLayers, so names and collision pairs belong to one engine.
 */
using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>
/// Shortcuts to the physics of the engine running on this thread (<see cref="EngineRuntime.Current"/>).
/// </summary>
public static class Physics
{
    public const int AllLayers = PhysicsLayers.AllLayers;

    public static PhysicsSystem System => PhysicsSystem.For(EngineRuntime.Current);

    public static PhysicsLayers Layers => System.Layers;

    /// <inheritdoc cref="PhysicsSystem.AutoSyncTransforms"/>
    public static bool AutoSyncTransforms
    {
        get => System.AutoSyncTransforms;
        set => System.AutoSyncTransforms = value;
    }

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    public static void SyncTransforms() => System.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
        => System.Raycast(origin, direction, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
        => System.Raycast(ray, maxDistance, layerMask, out hit, includeTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => System.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
        => System.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    public static Vector3 ClosestPoint(Collider collider, Vector3 point) => System.ClosestPoint(collider, point);

    /// <summary>
    /// Matches ordinally, case included; a null, empty or unknown name gives -1, to be checked
    /// before shifting, since 1 &lt;&lt; -1 sets bit 31.
    /// </summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);

    /// <summary>
    /// An index outside 0 to 31 gives an empty string instead of throwing.
    /// </summary>
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>
    /// Ors one bit per known name: layers 0 and 3 give 1 | 8 = 9.
    /// </summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Layers.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>
    /// Wraps both indices with &amp; 31, so 32 reads as layer 0, whereas IgnoreLayerCollision
    /// throws for it.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Layers.GetIgnoreLayerCollision(layerA, layerB);
}
