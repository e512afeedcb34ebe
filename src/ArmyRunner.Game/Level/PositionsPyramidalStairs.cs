using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// Stairs of slots rising toward the local origin, widening at each step back. The list is not
/// saved: <see cref="Compute"/> fills it while authoring and a cache freezes the shape.
/// </summary>
public sealed class PositionsPyramidalStairs : PositionsDef
{
    public int maxZBack = 10;

    [RuntimeState]
    public List<Vector3> positions = new();

    public float xSpacing = 0.3f;
    public float ySpacing = 1f;
    public float zSpacing = 0.4f;

    // The loops test against 0 after repeated single-precision additions; the slot counts depend
    // on that rounding, so every step stays in float.
    public void Compute()
    {
        var list = new List<Vector3> { Vector3.Zero };
        var o = Vector3.Zero;
        for (int i = 0; i < maxZBack; i++)
        {
            o.Z -= zSpacing;
            list.Add(o);
            FillToTop(list, o);
        }
        positions = list;
    }

    private void FillToTop(List<Vector3> list, Vector3 q)
    {
        while (q.Z < 0f)
        {
            FillSides(list, q);
            q.Y += ySpacing;
            q.Z += zSpacing;
            list.Add(q);
        }
    }

    private void FillSides(List<Vector3> list, Vector3 q)
    {
        var left = q;
        var right = q;
        while (right.Z < 0f)
        {
            left.X -= xSpacing;
            left.Z += zSpacing;
            list.Add(left);
            right.X += xSpacing;
            right.Z += zSpacing;
            list.Add(right);
        }
    }

    public override Vector3 GetLocalPositionIndex(int index) => positions[index];

    public override int GetMaxCount() => positions.Count;
}
