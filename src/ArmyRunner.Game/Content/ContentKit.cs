using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// The meshes, materials and animation controllers the templates share: built once per
/// library, so every fighter of a team draws with the same mesh and material (one instanced
/// draw per part, whatever the crowd size).
/// </summary>
public sealed class ContentKit
{
    public ContentKit()
    {
        Lit = new Material("Lit") { Color = Color.White };
        // A fighter is a torso with a head and helmet (or horns) in one mesh, two legs that
        // swing from the hips and a weapon arm: a soldier's silhouette in a handful of triangles.
        PlayerBody = MeshBuilder.Capsule(0.27f, 0.62f, 8, 2, Palette.PlayerBody, "PlayerBody");
        PlayerHead = MeshBuilder.Sphere(0.2f, 8, 5, Palette.PlayerHead, "PlayerHead");
        PlayerHelmet = MeshBuilder.Cone(0.24f, 0.22f, 8, Palette.PlayerHelmet, "PlayerHelmet");
        PlayerArm = MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.45f), Palette.Spike, "Sword");
        Crown = MeshBuilder.Cylinder(0.22f, 0.14f, 8, Palette.LeaderCrown, "Crown");
        EnemyBody = MeshBuilder.Capsule(0.27f, 0.62f, 8, 2, Palette.EnemyBody, "EnemyBody");
        EnemyHead = MeshBuilder.Sphere(0.2f, 8, 5, Palette.EnemyHead, "EnemyHead");
        EnemyHorn = MeshBuilder.Cone(0.06f, 0.22f, 6, Palette.EnemyHorn, "EnemyHorn");
        EnemyArm = MeshBuilder.Box(new Vector3(0.12f, 0.12f, 0.4f), Palette.EnemyHorn, "Club");
        var head = Matrix4x4.CreateTranslation(0f, 0.55f, 0f);
        PlayerFigure = MeshBuilder.Combine(
            "PlayerFigure",
            (PlayerBody, Matrix4x4.Identity),
            (MeshBuilder.Box(new Vector3(0.62f, 0.16f, 0.3f), Palette.PlayerHelmet, "PlayerShoulders"), Matrix4x4.CreateTranslation(0f, 0.26f, 0f)),
            (PlayerHead, head),
            (PlayerHelmet, Matrix4x4.CreateTranslation(0f, 0.67f, 0f)));
        EnemyFigure = MeshBuilder.Combine(
            "EnemyFigure",
            (EnemyBody, Matrix4x4.Identity),
            (MeshBuilder.Box(new Vector3(0.62f, 0.16f, 0.3f), Palette.EnemyHead, "EnemyShoulders"), Matrix4x4.CreateTranslation(0f, 0.26f, 0f)),
            (EnemyHead, head),
            (EnemyHorn, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 0f, 25f)) * Matrix4x4.CreateTranslation(-0.14f, 0.69f, 0f)),
            (EnemyHorn, Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0f, 0f, -25f)) * Matrix4x4.CreateTranslation(0.14f, 0.69f, 0f)));
        // Legs hang from their hip pivot: the box reaches from the hip down to the ground.
        var hang = Matrix4x4.CreateTranslation(0f, -LegLength / 2f, 0f);
        PlayerLeg = MeshBuilder.Combine("PlayerLeg", (MeshBuilder.Box(new Vector3(0.15f, LegLength, 0.17f), Palette.PlayerHelmet, "PlayerLegBox"), hang));
        EnemyLeg = MeshBuilder.Combine("EnemyLeg", (MeshBuilder.Box(new Vector3(0.15f, LegLength, 0.17f), Palette.EnemyHead, "EnemyLegBox"), hang));
        Unit = MeshBuilder.Box(Vector3.One, Color.White, "UnitBox");
        Spike = MeshBuilder.Cone(0.25f, 0.7f, 6, Palette.Spike, "Spike");
        Tower = MeshBuilder.Cylinder(0.9f, 3.2f, 8, Palette.Tower, "Tower");
        TowerRoof = MeshBuilder.Cone(1.2f, 1.1f, 8, Palette.Roof, "TowerRoof");
        CastleKeep = MeshBuilder.Box(new Vector3(5f, 4f, 3f), Palette.Stone, "CastleKeep");
        CastleTower = MeshBuilder.Cylinder(0.9f, 5.5f, 8, Palette.Stone, "CastleTower");
        CastleRoof = MeshBuilder.Cone(1.2f, 1.6f, 8, Palette.Roof, "CastleRoof");
        FlagPole = MeshBuilder.Cylinder(0.06f, 2.2f, 5, Palette.Spike, "FlagPole");
        Flag = MeshBuilder.Box(new Vector3(0.9f, 0.6f, 0.05f), Palette.Flag, "Flag");
        Banner = MeshBuilder.Combine("Banner", (MeshBuilder.Cylinder(0.45f, 0.06f, 8, Palette.Roof, "BannerDisc"), Matrix4x4.CreateRotationX(MathF.PI / 2f)));
        RotatorHub = MeshBuilder.Cylinder(0.45f, 1.2f, 8, Palette.Obstacle, "RotatorHub");
        Joint = MeshBuilder.Cylinder(0.5f, 1f, 20, Color.White, "Joint");
        Tree = MeshBuilder.Combine(
            "Tree",
            (MeshBuilder.Cylinder(0.16f, 1.1f, 6, new Color(0.45f, 0.32f, 0.22f), "Trunk"), Matrix4x4.CreateTranslation(0f, 0.55f, 0f)),
            (MeshBuilder.Cone(1.0f, 1.6f, 7, Color.White, "Crown"), Matrix4x4.CreateTranslation(0f, 1.0f, 0f)),
            (MeshBuilder.Cone(0.75f, 1.3f, 7, Color.White, "Top"), Matrix4x4.CreateTranslation(0f, 1.9f, 0f)));
        Rock = MeshBuilder.Sphere(0.8f, 6, 4, Color.White, "Rock");
        Flash = new Material("Flash") { Color = new Color(3f, 3f, 3f) };
        Land = new Material("Land") { Color = new Color(0.36f, 0.62f, 0.30f) };
        Track = new Material("Track") { Color = Palette.Track };
        TrackEdge = new Material("TrackEdge") { Color = Palette.TrackEdge };
        TrackJoint = new Material("TrackJoint") { Color = Palette.Track };
        PathMaterial = new Material("Path") { Color = Palette.Path };
        Foliage = new Material("Foliage") { Color = new Color(0.20f, 0.50f, 0.22f) };
        RockMaterial = new Material("Rock") { Color = new Color(0.58f, 0.58f, 0.60f) };
        Walker = BuildWalkerController();
        Castle = new AnimatorController("Castle").AddBool("IsWin");
        Castle.AddMotion(new AnimatorMotion
        {
            parameter = "IsWin",
            target = "Flag",
            channel = MotionChannel.Position,
            kind = MotionKind.Hold,
            axis = Vector3.UnitY,
            amplitude = 1.8f,
            duration = 1.2f,
        });
        Castle.AddMotion(new AnimatorMotion
        {
            parameter = "IsWin",
            channel = MotionChannel.Float,
            kind = MotionKind.Hold,
            property = "colorRatio",
            amplitude = 1f,
            duration = 1.2f,
        });
    }

    public Material Lit { get; }

    public Mesh PlayerBody { get; }

    public Mesh PlayerHead { get; }

    public Mesh PlayerHelmet { get; }

    public Mesh PlayerArm { get; }

    public Mesh Crown { get; }

    public Mesh EnemyBody { get; }

    public Mesh EnemyHead { get; }

    public Mesh EnemyHorn { get; }

    public Mesh EnemyArm { get; }

    /// <summary>Height of a fighter's hips above the ground (unscaled).</summary>
    public const float LegLength = 0.5f;

    /// <summary>One leg of the player's fighters, hanging from its hip.</summary>
    public Mesh PlayerLeg { get; }

    /// <summary>One leg of the enemies, hanging from its hip.</summary>
    public Mesh EnemyLeg { get; }

    /// <summary>Body, head and helmet of the player's fighters in one mesh.</summary>
    public Mesh PlayerFigure { get; }

    /// <summary>Body, head and horns of the enemies in one mesh.</summary>
    public Mesh EnemyFigure { get; }

    /// <summary>A unit cube with white vertices, tinted by its material (ground, obstacles).</summary>
    public Mesh Unit { get; }

    public Mesh Spike { get; }

    public Mesh Tower { get; }

    public Mesh TowerRoof { get; }

    public Mesh CastleKeep { get; }

    public Mesh CastleTower { get; }

    public Mesh CastleRoof { get; }

    public Mesh FlagPole { get; }

    public Mesh Flag { get; }

    /// <summary>A round shield that faces the camera over an enemy spawner's door.</summary>
    public Mesh Banner { get; }

    public Mesh RotatorHub { get; }

    /// <summary>A flat disc of unit diameter and height, for the joints between sections.</summary>
    public Mesh Joint { get; }

    /// <summary>A low-poly fir: trunk and two cones, drawn white and tinted by <see cref="Foliage"/>.</summary>
    public Mesh Tree { get; }

    public Mesh Rock { get; }

    /// <summary>What a struck body is drawn with for a moment: far brighter than white, so it shows white.</summary>
    public Material Flash { get; }

    /// <summary>Materials the level's colour theme repaints at every warm-up (shared by every section).</summary>
    public Material Land { get; }

    public Material Track { get; }

    public Material TrackEdge { get; }

    public Material TrackJoint { get; }

    public Material PathMaterial { get; }

    public Material Foliage { get; }

    public Material RockMaterial { get; }

    public AnimatorController Walker { get; }

    public AnimatorController Castle { get; }

    // A handful of colours, searched in order: plain arrays keep a table keyed by the colour
    // struct (framework code compiled at start-up) off the content's build.
    private Color[] tintColours = new Color[16];
    private Material[] tintMaterials = new Material[16];
    private int tintCount;

    /// <summary>One shared material per colour, for meshes drawn white.</summary>
    public Material Tint(Color color)
    {
        for (int i = 0; i < tintCount; i++)
        {
            // Compared component by component: the colour record's own equality goes through
            // the framework's comparer over floats, compiled at start-up.
            var known = tintColours[i];
            if (known.R == color.R && known.G == color.G && known.B == color.B && known.A == color.A)
            {
                return tintMaterials[i];
            }
        }
        if (tintCount == tintColours.Length)
        {
            var colours = new Color[tintCount * 2];
            var materials = new Material[tintCount * 2];
            Array.Copy(tintColours, colours, tintCount);
            Array.Copy(tintMaterials, materials, tintCount);
            tintColours = colours;
            tintMaterials = materials;
        }
        var m = new Material("Lit " + color) { Color = color };
        tintColours[tintCount] = color;
        tintMaterials[tintCount] = m;
        tintCount++;
        return m;
    }

    private static void AddStride(AnimatorController c, string leg, float sign)
        => c.AddMotion(new AnimatorMotion
        {
            parameter = "Speed",
            target = leg,
            channel = MotionChannel.Rotation,
            kind = MotionKind.Bob,
            axis = Vector3.UnitX,
            amplitude = 38f * sign,
            duration = 1.3f,
        });

    private static AnimatorController BuildWalkerController()
    {
        var c = new AnimatorController("Walker").AddFloat("Speed").AddTrigger("Attack").AddTrigger("Win");
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Speed",
            target = "Visual/Body",
            channel = MotionChannel.Position,
            kind = MotionKind.Bob,
            axis = Vector3.UnitY,
            amplitude = 0.015f,
            duration = 0.32f,
        });
        // A stride every 1.3 units walked: the legs swing in opposite phase, faster as the fighter runs.
        AddStride(c, "Visual/LegL", 1f);
        AddStride(c, "Visual/LegR", -1f);
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Speed",
            target = "Visual/Body",
            channel = MotionChannel.Rotation,
            kind = MotionKind.Bob,
            axis = Vector3.UnitZ,
            amplitude = 4f,
            duration = 1.3f,
        });
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Attack",
            target = "Visual/Body/Arm",
            channel = MotionChannel.Rotation,
            kind = MotionKind.OneShot,
            axis = Vector3.UnitX,
            amplitude = 80f,
            duration = 0.25f,
        });
        c.AddMotion(new AnimatorMotion
        {
            parameter = "Win",
            target = "Visual/Body",
            channel = MotionChannel.Position,
            kind = MotionKind.Loop,
            axis = Vector3.UnitY,
            amplitude = 0.6f,
            duration = 0.45f,
        });
        return c;
    }
}
