using ArmyRunner.Engine;

/// <summary>
/// Gives each group of five levels its own colours: land, track, path, trees and rocks, the
/// sky, the haze and the light, so level 10 does not look like level 1. Lives on the main
/// scene beside the match controller and repaints the shared materials at every warm-up.
/// </summary>
public sealed class LevelTheme : Component
{
    /// <summary>The colours of one group of levels.</summary>
    public readonly record struct Colors(
        string Name, Color Land, Color Track, Color TrackEdge, Color Path, Color Foliage, Color Rock,
        Color SkyTop, Color Horizon, Color Ambient);

    public const int LevelsPerTheme = 5;

    public static readonly Colors[] Themes =
    [
        new("Meadow", new(0.30f, 0.54f, 0.26f), new(0.58f, 0.78f, 0.42f), new(0.40f, 0.50f, 0.30f), new(0.86f, 0.76f, 0.54f),
            new(0.20f, 0.50f, 0.22f), new(0.58f, 0.58f, 0.60f), new(0.33f, 0.60f, 0.93f), new(0.80f, 0.90f, 0.97f), new(0.44f, 0.47f, 0.54f)),
        new("Autumn", new(0.52f, 0.44f, 0.22f), new(0.76f, 0.68f, 0.40f), new(0.50f, 0.40f, 0.26f), new(0.80f, 0.62f, 0.44f),
            new(0.84f, 0.40f, 0.14f), new(0.52f, 0.48f, 0.46f), new(0.45f, 0.55f, 0.80f), new(0.98f, 0.86f, 0.70f), new(0.50f, 0.44f, 0.42f)),
        new("Desert", new(0.84f, 0.68f, 0.42f), new(0.94f, 0.84f, 0.62f), new(0.70f, 0.52f, 0.34f), new(0.74f, 0.56f, 0.36f),
            new(0.42f, 0.58f, 0.30f), new(0.76f, 0.52f, 0.36f), new(0.30f, 0.58f, 0.90f), new(0.98f, 0.92f, 0.78f), new(0.52f, 0.48f, 0.44f)),
        new("Snow", new(0.84f, 0.89f, 0.95f), new(0.55f, 0.61f, 0.71f), new(0.34f, 0.40f, 0.50f), new(0.72f, 0.66f, 0.58f),
            new(0.14f, 0.36f, 0.32f), new(0.46f, 0.50f, 0.58f), new(0.44f, 0.56f, 0.78f), new(0.90f, 0.93f, 0.98f), new(0.52f, 0.56f, 0.64f)),
        new("Dusk", new(0.30f, 0.26f, 0.36f), new(0.54f, 0.46f, 0.54f), new(0.34f, 0.26f, 0.36f), new(0.70f, 0.54f, 0.46f),
            new(0.36f, 0.22f, 0.42f), new(0.36f, 0.32f, 0.40f), new(0.22f, 0.18f, 0.42f), new(0.96f, 0.56f, 0.44f), new(0.44f, 0.36f, 0.48f)),
        new("Volcano", new(0.22f, 0.18f, 0.18f), new(0.46f, 0.40f, 0.38f), new(0.80f, 0.36f, 0.14f), new(0.86f, 0.42f, 0.18f),
            new(0.30f, 0.26f, 0.22f), new(0.20f, 0.17f, 0.17f), new(0.28f, 0.12f, 0.12f), new(0.86f, 0.42f, 0.26f), new(0.46f, 0.36f, 0.34f)),
    ];

    public CoreController? core;
    public Camera? cam;
    public Material? land;
    public Material? track;
    public Material? trackEdge;
    public Material? path;
    public Material? trackJoint;
    public Material? foliage;
    public Material? rock;

    /// <summary>The theme of a zero-based level index: one per five levels, starting again after the last.</summary>
    public static Colors For(long levelIdx) => Themes[(int)(Math.Max(0L, levelIdx) / LevelsPerTheme % Themes.Length)];

    protected override void OnCreate()
    {
        if (core != null)
        {
            core.onWarmup.AddListener(Apply);
        }
        Apply();
    }

    public void Apply()
    {
        var t = For(core != null ? core.CurrentLevelIdx : 0);
        Paint(land, t.Land);
        Paint(track, t.Track);
        Paint(trackEdge, t.TrackEdge);
        Paint(trackJoint, t.Track);
        Paint(path, t.Path);
        Paint(foliage, t.Foliage);
        Paint(rock, t.Rock);
        var settings = RenderRegistry.Of(Runtime).Settings;
        settings.SkyGradient = true;
        settings.SkyTopColor = t.SkyTop;
        settings.SkyHorizonColor = t.Horizon;
        settings.FogColor = t.Horizon;
        settings.FogStart = 32f;
        settings.FogEnd = 95f;
        settings.AmbientColor = t.Ambient;
        if (cam != null)
        {
            cam.BackgroundColor = t.Horizon;
        }
    }

    private static void Paint(Material? material, Color color)
    {
        if (material != null)
        {
            material.Color = color;
        }
    }
}
