using System.Numerics;
using System.Text;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws the UI canvases over the 3D scene with raylib's 2D calls: images as (rounded)
/// rectangles, labels as text with the UI font (DejaVu Sans shipped next to the program, else
/// the system's copy, else raylib's built-in font). Texts are encoded once per change. The
/// font's atlas starts with printable ASCII and Latin-1 (every text the game ships) and is
/// rebuilt, once per new glyph set, when a text needs a Latin Extended-A letter it lacks.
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

    // Codepoints the atlas may hold: printable ASCII, Latin-1 and Latin Extended-A.
    private const int LastSupportedCodepoint = 383;

    private readonly bool[] inAtlas = new bool[LastSupportedCodepoint + 1];
    private readonly List<int> atlasCodepoints = new(LastSupportedCodepoint);
    private string? fontPath;
    private Font font;
    private bool fontLoaded;
    private bool ownsFont;
    private float spacingPerPixel;

    // Bumped whenever the font changes: texts measured with another one are measured again.
    private int fontGeneration;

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
        if (cache.Version != label.TextVersion || cache.Font != fontGeneration)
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
        if (ownsFont && NeedsGlyphs(text))
        {
            ReloadFont();
        }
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
        cache.Font = fontGeneration;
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
            AddRange(32, 126);
            AddRange(160, 255);
            fontPath = path;
            if (LoadAtlas())
            {
                FontName = Path.GetFileName(path);
                return;
            }
            Runtime.Log.Warning($"UI font {path} could not be loaded; using the built-in font");
        }
        else
        {
            Runtime.Log.Warning($"UI font not found ({BundledFontPath}, {SystemFontPath}); using the built-in font");
        }
        UseBuiltInFont();
    }

    private void UseBuiltInFont()
    {
        font = Raylib.GetFontDefault();
        ownsFont = false;
        fontGeneration++;
        // The built-in bitmap font wants a gap of a tenth of its size between glyphs.
        spacingPerPixel = 0.1f;
        FontName = "raylib default";
    }

    private bool LoadAtlas()
    {
        if (fontPath is null || !FontAtlas.TryLoad(fontPath, FontBaseSize, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(atlasCodepoints), out var loaded))
        {
            return false;
        }
        font = loaded;
        ownsFont = true;
        fontGeneration++;
        spacingPerPixel = 0f;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    // A supported letter the atlas lacks is added (with every other one the text uses).
    private bool NeedsGlyphs(string text)
    {
        bool missing = false;
        foreach (char c in text)
        {
            if (c <= LastSupportedCodepoint && !inAtlas[c])
            {
                inAtlas[c] = true;
                atlasCodepoints.Add(c);
                missing = true;
            }
        }
        return missing;
    }

    private void ReloadFont()
    {
        Raylib.UnloadFont(font);
        ownsFont = false;
        if (!LoadAtlas())
        {
            Runtime.Log.Warning($"UI font {fontPath} could not be rebuilt with new letters; using the built-in font");
            UseBuiltInFont();
        }
    }

    private void AddRange(int first, int last)
    {
        for (int c = first; c <= last; c++)
        {
            if (!inAtlas[c])
            {
                inAtlas[c] = true;
                atlasCodepoints.Add(c);
            }
        }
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
        public int Font = -1;
        public Vector2 SizeAtBase;
    }
}
