using System.Numerics;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>The land beside every real section: all around the track, never under it, no cracks where its pieces meet.</summary>
public class LandLayoutTests
{
    private readonly record struct Footprint(float X0, float X1, float Z0, float Z1)
    {
        public bool HoldsWell(float x, float z, float inset) => x > X0 + inset && x < X1 - inset && z > Z0 + inset && z < Z1 - inset;

        public static Footprint Of(SceneObject obj)
        {
            var p = obj.Transform.LocalPosition;
            var s = obj.Transform.LocalScale;
            return new Footprint(p.X - (s.X / 2f), p.X + (s.X / 2f), p.Z - (s.Z / 2f), p.Z + (s.Z / 2f));
        }
    }

    private static IEnumerable<Section> Sections()
    {
        // Placed templates are copied into the sections by a running engine.
        _ = new HeadlessHost(seed: 5);
        var content = ContentLibrary.Load();
        foreach (var template in content.Templates.Values)
        {
            var section = template.GetComponent<Section>();
            if (section != null)
            {
                yield return section;
            }
        }
    }

    private static List<SceneObject> Children(Section section, string name)
    {
        var found = new List<SceneObject>();
        foreach (var child in section.Transform.Children)
        {
            if (child.SceneObject.Name == name)
            {
                found.Add(child.SceneObject);
            }
        }
        return found;
    }

    [Fact]
    public void LandSurroundsEveryTrackWithoutGapsOrCracksAndStaysOutFromUnderIt()
    {
        int checkedSections = 0;
        foreach (var section in Sections())
        {
            var ground = Children(section, "Ground");
            Assert.Single(ground);
            var track = Footprint.Of(ground[0]);
            var land = Children(section, "Land");
            Assert.NotEmpty(land);
            foreach (var piece in land)
            {
                // Every piece's top is the land's level, a raised road's height under the track's.
                var p = piece.Transform.LocalPosition;
                Assert.Equal(-SceneryBuilder.LandDepth, p.Y + (piece.Transform.LocalScale.Y / 2f), 4);
                Assert.Equal(Quaternion.Identity, piece.Transform.LocalRotation);
            }
            var pieces = land.ConvertAll(Footprint.Of);
            float far = pieces.Max(f => f.Z1);
            Assert.True(far >= section.lenght + 12f, $"{section.Name}: the land ends {far - section.lenght} past the section");
            Assert.True(pieces.Min(f => f.Z0) <= -12f, $"{section.Name}: the land starts after -12");
            Assert.True(pieces.Min(f => f.X0) <= -SceneryBuilder.LandWidth / 2f && pieces.Max(f => f.X1) >= SceneryBuilder.LandWidth / 2f);

            // A grid that falls on every seam: each point lies well inside the track or a piece
            // (a point on a seam of two pieces that only touch is inside neither, so a crack shows).
            const float step = 0.25f;
            const float inset = SceneryBuilder.LandOverlap / 4f;
            for (float z = -12f + step; z < far; z += step)
            {
                for (float x = (-SceneryBuilder.LandWidth / 2f) + step; x < SceneryBuilder.LandWidth / 2f; x += step)
                {
                    bool underTrack = track.HoldsWell(x, z, SceneryBuilder.LandOverlap + 0.01f);
                    bool covered = track.HoldsWell(x, z, 0f);
                    foreach (var piece in pieces)
                    {
                        bool inside = piece.HoldsWell(x, z, 0f);
                        Assert.False(underTrack && inside, $"{section.Name}: land under the track at ({x}, {z})");
                        covered |= piece.HoldsWell(x, z, inset);
                    }
                    Assert.True(covered, $"{section.Name}: nothing covers ({x}, {z})");
                }
            }
            checkedSections++;
        }
        Assert.True(checkedSections >= 18, $"only {checkedSections} sections");
    }
}
