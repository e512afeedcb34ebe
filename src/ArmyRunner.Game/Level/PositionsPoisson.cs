using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>A saved Poisson-disk scatter on the ground (x, 0, y), recomputed while authoring.</summary>
public sealed class PositionsPoisson : PositionsDef
{
    public List<Vector3> positions = new();
    public float maxRadius = 40f;
    public float spaceBetweenPositions = 2f;

    /// <summary>Authoring randomness only; each object has its own clock-seeded generator.</summary>
    [RuntimeState]
    public Random random = new SeededRandom();

    public void RecomputePositions()
    {
        var points = PoissonDisk.ComputePositionsInRadius(maxRadius, random, spaceBetweenPositions, 3);
        positions = new List<Vector3>(points.Count);
        // Indexed: a list's enumerator over the vector struct is one more framework type compiled while the content builds.
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            positions.Add(new Vector3(p.X, 0f, p.Y));
        }
    }

    public override Vector3 GetLocalPositionIndex(int index) => positions[index];

    public override int GetMaxCount() => positions.Count;
}
