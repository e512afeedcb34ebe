using System.Numerics;
using System.Text;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws the UI canvases over the 3D scene with raylib's 2D calls: images as (rounded)
/// rectangles, labels as text with the UI font (DejaVu Sans shipped next to the program, else
/// the system's copy, else raylib's built-in font). Texts are encoded once per change.
/// </summary>
public sealed unsafe class RaylibUIRenderer : EngineSystem
{
    /// <summary>The shipped font, relative to the program's folder.</summary>
    public const string BundledFontPath = "Fonts/DejaVuSans.ttf";

    /// <summary>Debian's fonts-dejavu-core copy, used when the shipped one is missing.</summary>
    public const string SystemFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // Glyphs are rasterised at this size and scaled (with mipmaps) to what a label asks.
    private const int FontBaseSize = 96;
    private const int CornerSegments = 8;

    private Font font;
    private bool fontLoaded;
    private bool ownsFont;
    private float spacingPerPixel;

    /// <summary>Name of the font in use (after the first frame).</summary>
    public string FontName { get; private set; } = "";

    public override void Render()
    {
        var ui = UISystem.Of(Runtime);
        if (ui.Canvases.Count == 0)
        {
            return;
        }
        EnsureFont();
        var stats = RenderRegistry.Of(Runtime).Stats;
        float screenHeight = Runtime.Input.ScreenSize.Y;
        var items = ui.CollectDrawItems();
        int calls = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, screenHeight);
                    calls++;
                    break;
                case Label label when label.Text.Length > 0 && label.FontSize > 0f:
                    calls += DrawLabel(label, item, screenHeight);
                    break;
            }
        }
        stats.UIDrawCalls = calls;
    }

    private static void DrawImage(Image image, in UIDrawItem item, float screenHeight)
    {
        var r = item.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var color = image.Color;
        if (image.SceneObject.GetComponent<Button>() is { IsPressed: true })
        {
            color *= 0.82f;
        }
        var bytes = RaylibConvert.ToBytes(color with { A = color.A * item.Alpha });
        var rec = new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
        float radius = image.CornerRadius * item.Units;
        float shorter = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shorter <= 0f)
        {
            Raylib.DrawRectangleRec(rec, bytes);
            return;
        }
        Raylib.DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shorter), CornerSegments, bytes);
    }

    private int DrawLabel(Label label, in UIDrawItem item, float screenHeight)
    {
        var cache = label.BackendData as TextCache;
        if (cache is null)
        {
            cache = new TextCache();
            label.BackendData = cache;
        }
        if (cache.Version != label.TextVersion || cache.Font != font.Texture.Id)
        {
            Encode(cache, label.Text);
            cache.Version = label.TextVersion;
        }
        float pixels = label.FontSize * item.Units;
        float spacing = pixels * spacingPerPixel;
        var size = cache.SizeAtBase * (pixels / FontBaseSize);
        var topLeft = Label.AlignIn(item.Rect, size, label.Alignment);
        var position = new Vector2(MathF.Round(topLeft.X), MathF.Round(screenHeight - topLeft.Y));
        int calls = 0;
        fixed (byte* text = cache.Utf8)
        {
            var shadow = label.ShadowColor;
            if (shadow.A > 0f)
            {
                float offset = MathF.Max(1f, MathF.Round(pixels * 0.06f));
                var shadowBytes = RaylibConvert.ToBytes(shadow with { A = shadow.A * item.Alpha });
                Raylib.DrawTextEx(font, (sbyte*)text, position + new Vector2(offset, offset), pixels, spacing, shadowBytes);
                calls++;
            }
            var color = label.Color;
            Raylib.DrawTextEx(font, (sbyte*)text, position, pixels, spacing, RaylibConvert.ToBytes(color with { A = color.A * item.Alpha }));
        }
        return calls + 1;
    }

    private void Encode(TextCache cache, string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        if (cache.Utf8.Length < length + 1)
        {
            cache.Utf8 = new byte[Math.Max(length + 1, cache.Utf8.Length * 2)];
        }
        Encoding.UTF8.GetBytes(text, 0, text.Length, cache.Utf8, 0);
        cache.Utf8[length] = 0;
        fixed (byte* bytes = cache.Utf8)
        {
            cache.SizeAtBase = Raylib.MeasureTextEx(font, (sbyte*)bytes, FontBaseSize, FontBaseSize * spacingPerPixel);
        }
        cache.Font = font.Texture.Id;
    }

    private void EnsureFont()
    {
        if (fontLoaded)
        {
            return;
        }
        fontLoaded = true;
        string bundled = Path.Combine(AppContext.BaseDirectory, BundledFontPath);
        string? path = File.Exists(bundled) ? bundled : File.Exists(SystemFontPath) ? SystemFontPath : null;
        if (path is not null)
        {
            var codepoints = LatinCodepoints();
            var loaded = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(loaded) && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                font = loaded;
                ownsFont = true;
                spacingPerPixel = 0f;
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                FontName = Path.GetFileName(path);
                return;
            }
            Runtime.Log.Warning($"UI font {path} could not be loaded; using the built-in font");
        }
        else
        {
            Runtime.Log.Warning($"UI font not found ({BundledFontPath}, {SystemFontPath}); using the built-in font");
        }
        font = Raylib.GetFontDefault();
        ownsFont = false;
        // The built-in bitmap font wants a gap of a tenth of its size between glyphs.
        spacingPerPixel = 0.1f;
        FontName = "raylib default";
    }

    // Printable ASCII, Latin-1 and Latin Extended-A: enough for the game's European languages.
    private static int[] LatinCodepoints()
    {
        var list = new List<int>(95 + 224);
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 383; c++)
        {
            list.Add(c);
        }
        return list.ToArray();
    }

    public override void Shutdown()
    {
        if (fontLoaded && ownsFont)
        {
            Raylib.UnloadFont(font);
        }
        fontLoaded = false;
        ownsFont = false;
    }

    private sealed class TextCache
    {
        public byte[] Utf8 = new byte[32];
        public int Version = -1;
        public uint Font = uint.MaxValue;
        public Vector2 SizeAtBase;
    }
}
