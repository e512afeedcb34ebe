using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// The world beside a section's track: the land it crosses, round joints that close the gap
/// where turned sections meet, and trees and rocks set a little away from the edges. Every
/// tree (and every rock) of the level shares one mesh and one material, so the whole of the
/// scenery is a handful of instanced draws. Laid out once per section template from its name,
/// so a section looks the same in every run.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>How far the land reaches either side of the track.</summary>
    public const float LandWidth = 150f;

    /// <summary>The land lies this far below the track's top: the track reads as a raised road.</summary>
    public const float LandDepth = 0.45f;

    /// <summary>How far the land's pieces reach under the track and into each other.</summary>
    public const float LandOverlap = 0.5f;

    public static void Build(SceneObject root, SectionDescription d, ContentKit kit)
    {
        // The land runs from 12 before the section to 12 past it (past the goal, on to the fog, so
        // the view never reaches the world's edge), but never under the track, where nobody could
        // see it: two strips beside the track and a piece before and after it. The pieces reach a
        // little under the track and into each other, so no crack opens where they meet.
        float beyond = d.goal ? 160f : 12f;
        float half = d.width / 2f;
        float start = -0.3f;
        float end = d.lenght + 0.3f;
        Land(root, kit, -LandWidth / 2f, -half + LandOverlap, -12f, d.lenght + beyond);
        Land(root, kit, half - LandOverlap, LandWidth / 2f, -12f, d.lenght + beyond);
        Land(root, kit, -half - LandOverlap, half + LandOverlap, -12f, start + LandOverlap);
        Land(root, kit, -half - LandOverlap, half + LandOverlap, end - LandOverlap, d.lenght + beyond);

        // A turn leaves a wedge open on the outer side of the joint: a disc of the track's
        // half-width at the section's start covers it, and one of the path's half-width its strip.
        var joint = CharacterBuilder.Child(root, "Joint");
        joint.Transform.LocalPosition = new Vector3(0f, -0.5f - 0.004f, 0f);
        joint.Transform.LocalScale = new Vector3(d.width, 1f, d.width);
        CharacterBuilder.Renderer(joint, kit.Joint, kit.TrackJoint, shadows: false);
        joint.AddComponent<TrackJoint>().width = d.width;
        var pathJoint = CharacterBuilder.Child(root, "PathJoint");
        pathJoint.Transform.LocalPosition = new Vector3(0f, 0.003f, 0f);
        pathJoint.Transform.LocalScale = new Vector3(2.2f, 0.008f, 2.2f);
        CharacterBuilder.Renderer(pathJoint, kit.Joint, kit.PathMaterial, shadows: false);

        // Curbs along both edges: the track's outline reads from above even where the land is alike.
        foreach (float side in new[] { -1f, 1f })
        {
            var curb = CharacterBuilder.Child(root, "Curb");
            curb.Transform.LocalPosition = new Vector3(side * ((d.width / 2f) - 0.2f), 0.03f, d.lenght / 2f);
            curb.Transform.LocalScale = new Vector3(0.4f, 0.08f, d.lenght + 0.6f);
            CharacterBuilder.Renderer(curb, kit.Unit, kit.TrackEdge, shadows: false);
        }

        var random = new SeededRandom(StableHash(d.name));
        float edge = d.width / 2f;
        int trees = (int)(d.lenght / 3.2f);
        for (int i = 0; i < trees; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (edge + 1.4f + (float)(random.NextDouble() * random.NextDouble() * 12f));
            float z = (float)random.NextDouble() * d.lenght;
            var tree = CharacterBuilder.Child(root, "Tree");
            tree.Transform.LocalPosition = new Vector3(x, -LandDepth, z);
            tree.Transform.LocalRotation = MathUtil.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            tree.Transform.LocalScale = new Vector3(0.8f + ((float)random.NextDouble() * 0.7f));
            CharacterBuilder.Renderer(tree, kit.Tree, kit.Foliage);
        }
        int rocks = (int)(d.lenght / 9f);
        for (int i = 0; i < rocks; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            float x = side * (edge + 1.2f + ((float)random.NextDouble() * 6f));
            float z = (float)random.NextDouble() * d.lenght;
            var rock = CharacterBuilder.Child(root, "Rock");
            rock.Transform.LocalPosition = new Vector3(x, -LandDepth, z);
            rock.Transform.LocalRotation = MathUtil.Euler(0f, (float)random.NextDouble() * 360f, 0f);
            float s = 0.6f + ((float)random.NextDouble() * 0.9f);
            rock.Transform.LocalScale = new Vector3(s, s * 0.7f, s);
            CharacterBuilder.Renderer(rock, kit.Rock, kit.RockMaterial, shadows: false);
        }
    }

    // A box of land, its top LandDepth under the track's, over [x0, x1] × [z0, z1] of the section.
    private static void Land(SceneObject root, ContentKit kit, float x0, float x1, float z0, float z1)
    {
        var land = CharacterBuilder.Child(root, "Land");
        land.Transform.LocalPosition = new Vector3((x0 + x1) / 2f, -LandDepth - 0.5f, (z0 + z1) / 2f);
        land.Transform.LocalScale = new Vector3(x1 - x0, 1f, z1 - z0);
        CharacterBuilder.Renderer(land, kit.Unit, kit.Land, shadows: false);
    }

    // string.GetHashCode changes from run to run; the scenery must not.
    private static int StableHash(string s)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in s)
            {
                h = (h ^ c) * 16777619;
            }
            return h & 0x7fffffff;
        }
    }
}
