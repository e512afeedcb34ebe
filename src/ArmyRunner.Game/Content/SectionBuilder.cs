using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// Builds a section template from its description: the section root, its walkable ground, the
/// templates placed as they are (towers, obstacles, the castle) and the groups that placement
/// patterns fill from the level seed at warm-up.
/// </summary>
public static class SectionBuilder
{
    public const float GroundThickness = 1f;

    /// <summary>Whether a group of sections.json may name this placement pattern.</summary>
    public static bool KnowsPattern(string pattern) => PatternBuilder.Names.Contains(pattern);

    /// <summary>The whole section template, built at once.</summary>
    public static Section Build(SectionDescription d, ContentLibrary library, ContentKit kit)
    {
        var section = Root(d);
        Fill(section.SceneObject, d, library, kit);
        return section;
    }

    /// <summary>
    /// The section template's root, with what the level generator reads before it places a
    /// section (its difficulty and length); the ground, scenery and placements are built the
    /// first time the template is needed. A level uses a few of the sections, and the first
    /// frame builds only those.
    /// </summary>
    public static Section BuildOnFirstUse(SectionDescription d, ContentLibrary library, ContentKit kit)
    {
        var section = Root(d);
        // Building a section takes seeds from the engine's generator (each scatter's authoring
        // generator is first seeded from it, then given its fixed seed). They are taken here, as
        // a build at once takes them, and the later build runs on a generator of its own: a
        // seeded run draws the same sequence whichever sections it builds, and whenever.
        foreach (var g in d.groups)
        {
            if (PatternBuilder.TakesHostSeed(g.pattern))
            {
                _ = new SeededRandom();
            }
        }
        section.SceneObject.BuildOnFirstUse(root => FillAside(root, d, library, kit));
        return section;
    }

    private static void FillAside(SceneObject root, SectionDescription d, ContentLibrary library, ContentKit kit)
    {
        var random = EngineRuntime.Current.Random;
        var hosts = random.Replace(new SeededRandom(d.name.Length));
        try
        {
            Fill(root, d, library, kit);
        }
        finally
        {
            random.Replace(hosts);
        }
    }

    private static Section Root(SectionDescription d)
    {
        var root = new SceneObject(d.name);
        var section = root.AddComponent<Section>();
        section.difficulty = d.difficulty;
        section.lenght = d.lenght;
        return section;
    }

    private static void Fill(SceneObject root, SectionDescription d, ContentLibrary library, ContentKit kit)
    {
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.SetParent(root.Transform, false);
        // The ground's top face is the plane y = 0 from the section's start to its end.
        ground.Transform.LocalPosition = new Vector3(0f, -GroundThickness / 2f, d.lenght / 2f);
        ground.Transform.LocalScale = new Vector3(d.width, GroundThickness, d.lenght + 0.6f);
        ground.AddComponent<BoxCollider>().Size = Vector3.One;
        CharacterBuilder.Renderer(ground, kit.Unit, kit.Track, shadows: false);
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, false);
        // The path's top stays well under the blob shadows' height, so the two never fight for depth.
        path.Transform.LocalPosition = new Vector3(0f, 0.005f, d.lenght / 2f);
        path.Transform.LocalScale = new Vector3(2.2f, 0.01f, d.lenght + 0.6f);
        CharacterBuilder.Renderer(path, kit.Unit, kit.PathMaterial, shadows: false);
        SceneryBuilder.Build(root, d, kit);

        foreach (var p in d.placed)
        {
            Place(root, library, d.name, p.template, p.at);
        }
        if (d.goal)
        {
            Place(root, library, d.name, "CastleGoal", new Vector2(0f, d.lenght - 8f));
        }
        int groupIndex = 0;
        foreach (var g in d.groups)
        {
            AddGroup(root, library, d, g, groupIndex++);
        }
    }

    private static void Place(SceneObject root, ContentLibrary library, string section, string template, Vector2 at)
    {
        var t = library.Template(template);
        if (t == null)
        {
            Log.Error($"sections.json: section '{section}' places '{template}', which is not a template");
            return;
        }
        var copy = EngineRuntime.Current.InstantiateLocal(t, root.Transform, new Vector3(at.X, 0f, at.Y), t.Transform.LocalRotation);
        copy.Name = template;
        copy.AddComponent<PatternLabel>().pattern = "placed";
    }

    private static void AddGroup(SceneObject root, ContentLibrary library, SectionDescription d, GroupDescription g, int index)
    {
        var obj = new SceneObject("Group" + index);
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(g.at.X, 0f, g.at.Y);
        string where = $"section '{d.name}' group {index}";
        var positions = PatternBuilder.Build(obj, g, where, index);
        obj.AddComponent<PatternLabel>().pattern = g.pattern == "poisson" ? "scatter" : g.pattern;
        var spawn = obj.AddComponent<SpawnAtPosition>();
        spawn.positions = positions;
        foreach (var entry in g.pool)
        {
            var t = library.Template(entry.template);
            if (t == null)
            {
                Log.Error($"sections.json: {where} draws '{entry.template}', which is not a template");
                continue;
            }
            spawn.prefabsPool.Add(new SpawnAtPosition.TreePoolElem { element = t, weight = entry.weight });
        }
    }
}
