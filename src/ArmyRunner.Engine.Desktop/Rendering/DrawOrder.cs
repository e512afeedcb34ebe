using System.Numerics;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The order of the opaque batches, chosen so that software GL shades as few hidden pixels as it
/// can (the depth test keeps the picture right whatever the order; the order only decides how
/// many pixels are shaded and then covered). On the ground: smallest first, so figures, trees
/// and rocks go before the boxes of the ground and the track, which then fail the depth test
/// behind them before they are shaded. Under the ground (instances whose every point lies below
/// it: the land beside a raised track, the plates that fill the wedges of turned joints): after
/// everything on it, highest first, so what covers them has already been drawn and their hidden
/// parts fail the depth test instead of being shaded and then painted over. Stateless.
/// </summary>
internal static class DrawOrder
{
    /// <summary>How far under the ground an instance's top must lie to count as under it.</summary>
    public const float UnderlayDepth = 0.001f;

    /// <summary>
    /// The world height of the highest point of a mesh's bounding box drawn with <paramref name="model"/>
    /// (a raylib model matrix, whose second row gives world heights).
    /// </summary>
    public static float Top(in Matrix4x4 model, Vector3 boundsCenter, Vector3 boundsExtents)
    {
        float centre = (model.M21 * boundsCenter.X) + (model.M22 * boundsCenter.Y) + (model.M23 * boundsCenter.Z) + model.M24;
        return centre + (MathF.Abs(model.M21) * boundsExtents.X) + (MathF.Abs(model.M22) * boundsExtents.Y) + (MathF.Abs(model.M23) * boundsExtents.Z);
    }

    /// <summary>True when an opaque instance whose top is at <paramref name="top"/> lies wholly under the ground at <paramref name="ground"/>.</summary>
    public static bool IsUnderlay(float top, float ground) => top < ground - UnderlayDepth;

    /// <summary>Puts the batches on the ground smallest first and those under it highest first (both stable).</summary>
    public static void Sort(List<RenderBatch> onGround, List<RenderBatch> underlays)
    {
        StableSort(onGround, BySize);
        StableSort(underlays, ByDepth);
    }

    /// <summary>Puts transparent batches in their sorting order (stable: equal orders keep the order they came in).</summary>
    public static void SortTransparent(List<RenderBatch> batches) => StableSort(batches, BySortingOrder);

    private static readonly Func<RenderBatch, float> BySize = b => b.LargestRadius;
    private static readonly Func<RenderBatch, float> ByDepth = b => -b.HighestTop;
    private static readonly Func<RenderBatch, float> BySortingOrder = b => b.SortingOrder;

    // An insertion sort: stable, and all but free on the nearly sorted lists a frame hands it.
    private static void StableSort(List<RenderBatch> batches, Func<RenderBatch, float> key)
    {
        for (int i = 1; i < batches.Count; i++)
        {
            var item = batches[i];
            float k = key(item);
            int j = i - 1;
            while (j >= 0 && key(batches[j]) > k)
            {
                batches[j + 1] = batches[j];
                j--;
            }
            batches[j + 1] = item;
        }
    }
}
