/*
 * Averages frame times, gathers engine statistics into lines of text and shows them in an ImGui
 * window, followed by whatever the game's registered drawers add. CountFrame feeds the sums
 * whether or not the window is visible; BeginFrame opens the ImGui frame, and Draw fills and
 * renders it. Draw does nothing until a visible BeginFrame has created the backend, so BeginFrame
 * has to come first. The text stays in one list between refreshes, and Draw reprints it each
 * visible frame.
 */
using System.Globalization;
using ImGuiNET;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The developer overlay (F1): frame and physics times, draw calls, object counts and the
/// game's own lines. Its text is rebuilt a few times a second, not every frame.
/// </summary>
internal sealed class DebugOverlay : IDisposable
{
    private const float RefreshSeconds = 0.25f;

    private readonly EngineRuntime runtime;
    private readonly List<string> lines = new(32);
    private readonly List<string> gameLines = new(16);
    private ImGuiBackend? backend;
    private ImGuiDebugGui? gui;
    /// <summary>
    /// Starts at the full interval, so the first visible Draw refreshes at once instead of showing
    /// an empty window.
    /// </summary>
    private float sinceRefresh = RefreshSeconds;
    private double frameSum;
    private int frameSamples;

    public DebugOverlay(EngineRuntime runtime)
    {
        this.runtime = runtime;
    }

    public bool Visible { get; set; }

    /// <summary>True when the overlay is under the mouse.</summary>
    public bool WantsMouse => Visible && backend is { WantsMouse: true };

    /// <summary>Counts one frame's duration (also while hidden, so the first figures are right).</summary>
    public void CountFrame(float seconds)
    {
        frameSum += seconds;
        frameSamples++;
        sinceRefresh += seconds;
    }

    /// <summary>Starts the overlay's frame (before the game runs, so it can tell whether it holds the mouse).</summary>
    public void BeginFrame(float deltaTime)
    {
        if (!Visible)
        {
            return;
        }
        // Created on first showing, so a run that never opens the overlay sets up no ImGui
        // backend.
        backend ??= new ImGuiBackend();
        backend.NewFrame(deltaTime);
    }

    /// <summary>Draws the overlay over everything else.</summary>
    public void Draw()
    {
        if (!Visible || backend is null)
        {
            return;
        }
        // Tested only while drawing: after a longer hidden spell the first Draw refreshes at once,
        // with an average over all the frames counted meanwhile.
        if (sinceRefresh >= RefreshSeconds)
        {
            Refresh();
        }
        ImGui.SetNextWindowPos(new System.Numerics.Vector2(8, 8), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowBgAlpha(0.7f);
        if (ImGui.Begin("Debug", ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoFocusOnAppearing | ImGuiWindowFlags.NoSavedSettings))
        {
            foreach (var line in lines)
            {
                ImGui.TextUnformatted(line);
            }
            DrawGameTools();
        }
        // ImGui requires End after Begin even when Begin returns false for a collapsed window, so
        // this stays outside the if.
        ImGui.End();
        backend.Render();
    }

    // The game's developer strips (the language buttons, for one), drawn inside this window.
    private void DrawGameTools()
    {
        var drawers = runtime.DebugGuiDrawers;
        if (drawers.Count == 0)
        {
            return;
        }
        gui ??= new ImGuiDebugGui();
        // Published only while the drawers run and set back to null after the loop.
        runtime.DebugGui = gui;
        for (int i = 0; i < drawers.Count; i++)
        {
            // Caught per drawer, so one that throws neither stops the later ones nor skips the
            // reset below and the caller's ImGui.End.
            try
            {
                drawers[i](gui);
            }
            catch (Exception ex)
            {
                runtime.Log.Exception(ex, drawers[i].Target);
            }
        }
        runtime.DebugGui = null;
    }

    private void Refresh()
    {
        var c = CultureInfo.InvariantCulture;
        // Mean over the frames since the last refresh: 15 frames totalling 0.25 s give 16.67 ms,
        // shown as 60 fps. With no frames counted both figures are 0, which avoids dividing by
        // zero.
        double frameMs = frameSamples > 0 ? frameSum * 1000.0 / frameSamples : 0;
        frameSum = 0;
        frameSamples = 0;
        sinceRefresh = 0;
        var registry = RenderRegistry.Of(runtime);
        var render = registry.Stats;
        var stats = EngineStats.Of(runtime);
        lines.Clear();
        lines.Add(string.Format(c, "frame {0:0.00} ms ({1:0} fps)", frameMs, frameMs > 0 ? 1000.0 / frameMs : 0));
        // A negative time means there is no measurement: physics then reads "n/a", while the
        // scripts line is left out altogether.
        lines.Add(stats.PhysicsMilliseconds >= 0
            ? string.Format(c, "physics {0:0.00} ms, {1} steps, {2} bodies", stats.PhysicsMilliseconds, stats.PhysicsSteps, stats.PhysicsBodies)
            : "physics n/a");
        if (stats.UpdateMilliseconds >= 0)
        {
            lines.Add(string.Format(c, "scripts {0:0.00} ms, late {1:0.00} ms", stats.UpdateMilliseconds, stats.LateUpdateMilliseconds));
        }
        lines.Add(string.Format(c, "render {0:0.00} ms, {1} draw calls, {2} batches, {3} UI shapes", render.RenderMilliseconds, render.DrawCalls, render.Batches, render.UIDrawCalls));
        lines.Add(string.Format(c, "{0} renderers, {1} shadows, {2} particles, {3} triangles", render.RenderersDrawn, render.ShadowsDrawn, render.ParticlesDrawn, render.Triangles));
        lines.Add(string.Format(c, "{0} objects, {1} updating components", CountObjects(runtime.Scene), runtime.UpdateCount));
        gameLines.Clear();
        stats.CollectDebugLines(gameLines, runtime.Log);
        if (gameLines.Count > 0)
        {
            lines.Add("");
            lines.AddRange(gameLines);
        }
    }

    private static int CountObjects(Scene scene)
    {
        int n = 0;
        foreach (var root in scene.Roots)
        {
            n += CountObjects(root.Transform);
        }
        return n;
    }

    /// <summary>
    /// Counts the transform itself plus its descendants, so a root with two childless children
    /// gives 3.
    /// </summary>
    private static int CountObjects(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++)
        {
            n += CountObjects(t.GetChild(i));
        }
        return n;
    }

    /// <summary>
    /// Clearing the field makes a later Draw return early and a repeated Dispose harmless.
    /// </summary>
    public void Dispose()
    {
        backend?.Dispose();
        backend = null;
    }
}
