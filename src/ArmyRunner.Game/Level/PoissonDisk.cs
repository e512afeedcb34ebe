using System.Numerics;

/// <summary>Poisson-disk scatter on a plane: points at least a given distance apart, grown from the centre.</summary>
public static class PoissonDisk
{
    private const float TwoPi = 6.2831855f;
    private const float InvTwoPow31 = 4.656613E-10f;

    public enum Result
    {
        Success = 0,
        NotFound = 1,
    }

    /// <summary>
    /// A point just outside <paramref name="radius"/> of <paramref name="nearPoint"/> that is at
    /// least <paramref name="radius"/> from every existing point. The attempts are spread evenly
    /// around the circle from one random phase (one draw).
    /// </summary>
    public static (Result result, Vector2 position) ComputeNewPosition(IReadOnlyList<Vector2> existingPoints, Vector2 nearPoint, float radius, int nbAttempts, Random random)
    {
        float offset = random.Next(0, int.MaxValue) * InvTwoPow31;
        float radiusSq = radius * radius;
        for (int a = 0; a < nbAttempts; a++)
        {
            float angle = (offset + (a / (float)nbAttempts)) * TwoPi;
            var candidate = nearPoint + ((radius + 0.001f) * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            bool free = true;
            for (int i = 0; i < existingPoints.Count; i++)
            {
                if (Vector2.DistanceSquared(existingPoints[i], candidate) < radiusSq)
                {
                    free = false;
                    break;
                }
            }
            if (free)
            {
                return (Result.Success, candidate);
            }
        }
        return (Result.NotFound, Vector2.Zero);
    }

    /// <summary>
    /// A disc of points within <paramref name="radiusMax"/> of the origin, at least
    /// <paramref name="distanceBetweenPositions"/> apart, the origin first. A distance that is not
    /// positive would never stop adding points: the result is then the origin alone.
    /// </summary>
    public static List<Vector2> ComputePositionsInRadius(float radiusMax, Random random, float distanceBetweenPositions, int nbAttempts)
    {
        var points = new List<Vector2> { Vector2.Zero };
        if (!(distanceBetweenPositions > 0f))
        {
            ArmyRunner.Engine.Log.Error("PoissonDisk needs a positive distance between positions: only the centre is placed");
            return points;
        }
        int cursor = 0;
        while (cursor < points.Count)
        {
            var (result, p) = ComputeNewPosition(points, points[cursor], distanceBetweenPositions, nbAttempts, random);
            if (result == Result.Success && p.Length() <= radiusMax)
            {
                points.Add(p);
            }
            else
            {
                cursor++;
            }
        }
        return points;
    }
}
