/*
 * A frame runs as NewFrame, then the caller's widget calls, then Render, which closes the ImGui
 * frame and passes its geometry to Draw. The constructor needs an open raylib window, because it
 * uploads the font atlas as a GPU texture. That texture's id is handed to ImGui and comes back in
 * the draw commands, where Draw binds it. WantsMouse changes only in Render, so code that reads it
 * earlier in a frame gets the previous frame's answer.
 */
using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Dear ImGui on raylib: the font atlas as a raylib texture, the mouse fed in, and the draw
/// lists drawn as rlgl triangles with one scissor rectangle per command.
/// </summary>
internal sealed unsafe class ImGuiBackend : IDisposable
{
    private readonly IntPtr context;
    private Texture2D fontTexture;
    private bool disposed;

    public ImGuiBackend()
    {
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // With a null file name ImGui neither loads nor saves its window layout on disk.
        io.NativePtr->IniFilename = null;
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height);
        var image = new Raylib_cs.Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        fontTexture = Raylib.LoadTextureFromImage(image);
        io.Fonts.SetTexID(new IntPtr(fontTexture.Id));
        // ImGui owns these pixels, so they can be dropped only after the upload above has copied
        // them.
        io.Fonts.ClearTexData();
        ImGui.StyleColorsDark();
    }

    /// <summary>True when the mouse is over a debug window (the game should not see that click).</summary>
    public bool WantsMouse { get; private set; }

    public void NewFrame(float deltaTime)
    {
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // ImGui requires a positive time step, so a zero or negative one becomes a sixtieth of a
        // second.
        io.DeltaTime = deltaTime > 0f ? deltaTime : 1f / 60f;
        var mouse = Raylib.GetMousePosition();
        io.AddMousePosEvent(mouse.X, mouse.Y);
        io.AddMouseButtonEvent(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        io.AddMouseButtonEvent(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            io.AddMouseWheelEvent(wheel.X, wheel.Y);
        }
        ImGui.NewFrame();
    }

    public void Render()
    {
        ImGui.Render();
        WantsMouse = ImGui.GetIO().WantCaptureMouse;
        Draw(ImGui.GetDrawData());
    }

    private static void Draw(ImDrawDataPtr data)
    {
        // Flushes what is already batched, so it is drawn before the culling and scissor state
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        int screenHeight = Raylib.GetScreenHeight();
        var origin = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdListsRange[n];
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                var cmd = list.CmdBuffer[c];
                var clip = cmd.ClipRect;
                int x = (int)(clip.X - origin.X);
                int y = (int)(clip.Y - origin.Y);
                // ClipRect holds two corners, not a size: X 10 and Z 110 give a width of 100.
                int w = (int)(clip.Z - clip.X);
                int h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0)
                {
                    continue;
                }
                Rlgl.EnableScissorTest();
                // GL measures the scissor from the bottom edge: screen height 960, y 100 and h 200
                // give 660.
                Rlgl.Scissor(x, screenHeight - (y + h), w, h);
                // Begin picks the default texture when the draw mode changes: set ours after it.
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture((uint)cmd.TextureId);
                for (uint i = 0; i < cmd.ElemCount; i++)
                {
                    int index = list.IdxBuffer[(int)(cmd.IdxOffset + i)];
                    var v = list.VtxBuffer[(int)cmd.VtxOffset + index];
                    uint col = v.col;
                    // Red sits in the lowest byte and alpha in the highest, so 0xFF0000FF is
                    // opaque red.
                    Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                    Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                    Rlgl.Vertex2f(v.pos.X, v.pos.Y);
                }
                Rlgl.End();
                // Drawing is deferred, so the batch must go out here, while this command's scissor
                // still applies.
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Frees the font texture (before the window closes) and the ImGui context.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Raylib.UnloadTexture(fontTexture);
        ImGui.DestroyContext(context);
    }
}
