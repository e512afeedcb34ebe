/*
 * Walks the UI's draw items in the order UISystem collects them, so later items paint over earlier
 * ones. Render loads the fonts on its first frame with a canvas, then passes images to DrawImage
 * and labels to DrawLabel, which calls Encode only when the label's cached text is out of date.
 * Item rectangles have Y pointing up, while raylib's Y points down from the top, so both paths
 * flip it with screenHeight. PrepareFonts can rasterise the fonts early on worker threads;
 * EnsureFont then collects and uploads the results, and Shutdown frees what is left.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws the UI canvases over the 3D scene with raylib's 2D calls: images as (rounded)
/// rectangles, discs or procedural icons, cut by their fill amount (pressed controls shaded), labels as text with the UI font (DejaVu Sans shipped next to the program, else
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

    /// <summary>The bold face shipped next to the regular one.</summary>
    public const string BundledBoldFontPath = "Fonts/DejaVuSans-Bold.ttf";

    public const string SystemBoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Scratch list that Encode clears and refills for each label, so that encoding does not
    /// allocate a new list; its contents mean nothing between calls.
    /// </summary>
    private readonly List<TextRun> parsedRuns = new(8);
    private Font font;
    private Font boldFont;
    private bool ownsBold;
    /// <summary>
    /// Says that loading was attempted, not that a shipped font was found: it is also true when the
    /// built-in font is in use.
    /// </summary>
    private bool fontLoaded;
    /// <summary>
    /// True only for a font uploaded here. Raylib's built-in font belongs to raylib, so Shutdown
    /// must not unload it.
    /// </summary>
    private bool ownsFont;
    /// <summary>
    /// Gap between glyphs as a fraction of the text size, so measured widths scale in step with the
    /// size drawn.
    /// </summary>
    private float spacingPerPixel;
    private Task<FontRaster?>? regularRaster;
    private Task<FontRaster?>? boldRaster;

    /// <summary>Name of the font in use (after the first frame).</summary>
    public string FontName { get; private set; } = "";

    public override void Render()
    {
        var ui = UISystem.Of(Runtime);
        // With no canvas the font load is put off too, so fonts cost nothing until there is UI to
        // draw.
        if (ui.Canvases.Count == 0)
        {
            return;
        }
        EnsureFont();
        var stats = RenderRegistry.Of(Runtime).Stats;
        float screenHeight = Runtime.Input.ScreenSize.Y;
        var items = ui.CollectDrawItems();
        // Counts one per image item and one per text run, or two per run when the label has a
        // shadow.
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
                // Empty labels and sizes of zero or less are skipped here, before any cache is
                // made for them.
                case Label label when label.Text.Length > 0 && label.FontSize > 0f:
                    calls += DrawLabel(label, item, screenHeight);
                    break;
            }
        }
        stats.UIDrawCalls = calls;
    }

    /// <summary>
    /// Paints one image: icons go to UISpritePainter, while panels are drawn here as a sector, a
    /// plain rectangle or a rounded one. The outline follows the fill so that it lies on top.
    /// </summary>
    private static void DrawImage(Image image, in UIDrawItem item, float screenHeight)
    {
        var r = item.Rect;
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        var color = image.Color * item.Shade;
        var bytes = RaylibConvert.ToBytes(color with { A = color.A * item.Alpha });
        // Flips the rectangle to raylib's top-left origin: with a screen 720 high, a rectangle at
        // Y 20 and 50 high gets its top edge at 720 - 70 = 650.
        var full = new Rectangle(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);
        if (image.Sprite != SpriteShape.Panel)
        {
            // These cases need no scissor: the painter takes the radial sweep as an argument, and
            // a full image has nothing to cut. Without a fill method the image counts as full,
            // whatever FillAmount holds.
            if (image.FillMethod == FillMethod.Radial360 || image.FillMethod == FillMethod.None || image.FillAmount >= 1f)
            {
                float amount = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
                UISpritePainter.Draw(image.Sprite, full, bytes, image.FillMethod, amount);
                DrawOutline(image, item, full, screenHeight);
                return;
            }
            // A straight fill of an icon: cut it with the scissor.
            var cut = image.FilledRect(r);
            // The scissor takes whole pixels, so the corner is truncated and the size rounded up.
            // The icon is still laid out in the full rectangle, so it is cut off rather than
            // squeezed as the fill drops.
            Raylib.BeginScissorMode((int)cut.X, (int)(screenHeight - (cut.Y + cut.Height)), (int)MathF.Ceiling(cut.Width), (int)MathF.Ceiling(cut.Height));
            UISpritePainter.Draw(image.Sprite, full, bytes, FillMethod.None, 1f);
            Raylib.EndScissorMode();
            return;
        }
        if (image.FillMethod == FillMethod.Radial360)
        {
            var centre = new System.Numerics.Vector2(full.X + (full.Width * 0.5f), full.Y + (full.Height * 0.5f));
            float radius0 = MathF.Min(full.Width, full.Height) * 0.5f;
            // Raylib measures angles from the right and, with Y down, clockwise; -90 is therefore
            // the top. A FillAmount of 0.25 sweeps from -90 to 0, the upper right quarter.
            Raylib.DrawCircleSector(centre, radius0, -90f, -90f + (360f * image.FillAmount), 36, bytes);
            return;
        }
        var filled = image.FillMethod == FillMethod.None ? r : image.FilledRect(r);
        // An empty fill still shows its frame, because the outline follows the full rectangle and
        // not the filled part.
        if (filled.Width <= 0f || filled.Height <= 0f)
        {
            DrawOutline(image, item, full, screenHeight);
            return;
        }
        var rec = new Rectangle(filled.X, screenHeight - (filled.Y + filled.Height), filled.Width, filled.Height);
        float radius = image.CornerRadius * item.Units;
        float shorter = MathF.Min(rec.Width, rec.Height);
        if (radius <= 0.5f || shorter <= 0f)
        {
            Raylib.DrawRectangleRec(rec, bytes);
        }
        else
        {
            // Raylib wants roundness as a share of half the shorter side, not a radius. A radius
            // of 10 on a side of 40 gives 2 * 10 / 40 = 0.5; the cap at 1 turns larger radii into
            // a capsule.
            Raylib.DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shorter), CornerSegments, bytes);
        }
        DrawOutline(image, item, full, screenHeight);
    }

    /// <summary>
    /// Strokes the edge of the full rectangle, scaled, shaded and faded by the item like the fill.
    /// A transparent colour or a width of zero draws nothing.
    /// </summary>
    private static void DrawOutline(Image image, in UIDrawItem item, Rectangle full, float screenHeight)
    {
        var outline = image.OutlineColor;
        float thick = image.OutlineWidth * item.Units;
        if (outline.A <= 0f || thick <= 0f)
        {
            return;
        }
        outline *= item.Shade;
        var bytes = RaylibConvert.ToBytes(outline with { A = outline.A * item.Alpha });
        if (image.Sprite is SpriteShape.Circle or SpriteShape.Ring or SpriteShape.Coin)
        {
            var centre = new System.Numerics.Vector2(full.X + (full.Width * 0.5f), full.Y + (full.Height * 0.5f));
            float radius0 = MathF.Min(full.Width, full.Height) * 0.5f;
            // The ring grows inwards from the disc's edge, so a thicker outline does not make the
            // icon larger.
            Raylib.DrawRing(centre, radius0 - thick, radius0, 0f, 360f, 36, bytes);
            return;
        }
        float radius = image.CornerRadius * item.Units;
        float shorter = MathF.Min(full.Width, full.Height);
        // Guards the division for a rectangle without a shorter side, and turns the radius into
        // roundness the same way as the fill, so that both corners match.
        Raylib.DrawRectangleRoundedLinesEx(full, shorter > 0f ? MathF.Min(1f, 2f * radius / shorter) : 0f, CornerSegments, thick, bytes);
    }

    /// <summary>
    /// Draws the label's runs from left to right on one line and returns the number of text calls
    /// made. Colours, alpha and position are worked out on each call, so changing them needs no new
    /// encoding.
    /// </summary>
    private int DrawLabel(Label label, in UIDrawItem item, float screenHeight)
    {
        var cache = label.BackendData as TextCache;
        if (cache is null)
        {
            cache = new TextCache();
            label.BackendData = cache;
        }
        // The font's texture id is part of the key because the measured sizes belong to one font,
        // and the font size because RichText.Parse is given it when it builds the runs.
        if (cache.Version != label.TextVersion || cache.Font != font.Texture.Id || cache.Bold != label.Bold || cache.BaseSize != label.FontSize)
        {
            Encode(cache, label);
            cache.Version = label.TextVersion;
        }
        float pixels = label.FontSize * item.Units;
        // Sizes are measured once at FontBaseSize and scaled from there: a label of 24 at 2 pixels
        // per unit is 48 pixels, so a measured width of 400 becomes 400 * 48 / 96 = 200.
        var size = cache.SizeAtBase * (pixels / FontBaseSize);
        if (label.ShrinkToFit && size.X > item.Rect.Width)
        {
            // FittedSize works in canvas units, so both widths are divided by Units on the way in
            // and its answer is multiplied back to pixels. The size must then be worked out again,
            // since alignment uses it.
            pixels = label.FittedSize(size.X / item.Units, item.Rect.Width / item.Units) * item.Units;
            size = cache.SizeAtBase * (pixels / FontBaseSize);
        }
        var topLeft = Label.AlignIn(item.Rect, size, label.Alignment);
        // Whole pixels for the line's corner keep its glyphs from blurring between two pixels;
        // later runs may still start at a fraction.
        var position = new Vector2(MathF.Round(topLeft.X), MathF.Round(screenHeight - topLeft.Y));
        int calls = 0;
        var shadow = label.ShadowColor;
        // The shadow moves with the label's size but by no less than one pixel: 48 pixels give
        // 2.88, rounded to 3, while 10 pixels give 1. All runs share the offset, whatever their
        // own scale.
        float offset = MathF.Max(1f, MathF.Round(pixels * 0.06f));
        float x = position.X;
        for (int i = 0; i < cache.Runs.Count; i++)
        {
            var run = cache.Runs[i];
            var runFont = run.Bold ? boldFont : font;
            float runPixels = pixels * run.SizeScale;
            float spacing = runPixels * spacingPerPixel;
            // Runs of different sizes share the line's bottom.
            var at = new Vector2(x, position.Y + size.Y - (run.SizeAtBase.Y * (pixels / FontBaseSize)));
            // Pins the array so that the garbage collector cannot move it while raylib reads the
            // pointer.
            fixed (byte* text = run.Utf8)
            {
                if (shadow.A > 0f)
                {
                    var shadowBytes = RaylibConvert.ToBytes(shadow with { A = shadow.A * item.Alpha });
                    Raylib.DrawTextEx(runFont, (sbyte*)text, at + new Vector2(offset, offset), runPixels, spacing, shadowBytes);
                    calls++;
                }
                // A run without a colour of its own takes the label's current one at draw time.
                var color = (run.Color ?? label.Color) * item.Shade;
                Raylib.DrawTextEx(runFont, (sbyte*)text, at, runPixels, spacing, RaylibConvert.ToBytes(color with { A = color.A * item.Alpha }));
                calls++;
            }
            x += run.SizeAtBase.X * (pixels / FontBaseSize);
        }
        return calls;
    }

    /// <summary>
    /// Rebuilds the cached runs of a label: splits the text, converts each run to UTF-8 and
    /// measures it. Needs the fonts loaded, since it measures with them. DrawLabel stores the text
    /// version afterwards.
    /// </summary>
    private void Encode(TextCache cache, Label label)
    {
        cache.Bold = label.Bold;
        cache.BaseSize = label.FontSize;
        cache.Font = font.Texture.Id;
        string plain = label.Text;
        parsedRuns.Clear();
        if (label.RichText)
        {
            plain = RichText.Parse(label.Text, label.Bold, label.FontSize, parsedRuns);
        }
        else
        {
            parsedRuns.Add(new TextRun(0, plain.Length, label.Bold, null, 1f));
        }
        // Brings the cache to exactly one entry per run while keeping existing entries, so their
        // byte buffers are reused.
        while (cache.Runs.Count < parsedRuns.Count)
        {
            cache.Runs.Add(new RunCache());
        }
        cache.Runs.RemoveRange(parsedRuns.Count, cache.Runs.Count - parsedRuns.Count);
        var total = Vector2.Zero;
        for (int i = 0; i < parsedRuns.Count; i++)
        {
            var src = parsedRuns[i];
            var run = cache.Runs[i];
            run.Bold = src.Bold;
            run.Color = src.Color;
            run.SizeScale = src.SizeScale;
            int length = Encoding.UTF8.GetByteCount(plain.AsSpan(src.Start, src.Length));
            if (run.Utf8.Length < length + 1)
            {
                // Grows at least twofold, so a text that lengthens bit by bit seldom allocates: 40
                // bytes plus the terminator do not fit in 32, and the new buffer has 64.
                run.Utf8 = new byte[Math.Max(length + 1, run.Utf8.Length * 2)];
            }
            Encoding.UTF8.GetBytes(plain, src.Start, src.Length, run.Utf8, 0);
            // Raylib reads a C string, so the zero marks the end. Without it a shorter text in a
            // reused buffer would run on into the old one.
            run.Utf8[length] = 0;
            var runFont = run.Bold ? boldFont : font;
            float basePixels = FontBaseSize * run.SizeScale;
            fixed (byte* bytes = run.Utf8)
            {
                run.SizeAtBase = Raylib.MeasureTextEx(runFont, (sbyte*)bytes, basePixels, basePixels * spacingPerPixel);
            }
            // Runs stand side by side, so widths add up, while the tallest run sets the height of
            // the line.
            total.X += run.SizeAtBase.X;
            total.Y = MathF.Max(total.Y, run.SizeAtBase.Y);
        }
        cache.SizeAtBase = total;
    }

    /// <summary>
    /// Starts rasterising the regular and bold UI fonts on worker threads (CPU work only, no GL),
    /// so that the first frame only uploads them. The host calls it just before it opens the
    /// window, which takes longer than the rasterising; without it the first frame rasterises
    /// them itself. Calling it again, or after the fonts are loaded, does nothing.
    /// </summary>
    public void PrepareFonts()
    {
        if (fontLoaded || regularRaster is not null)
        {
            return;
        }
        // Both workers share this array and must only read it.
        var codepoints = LatinCodepoints();
        string? regular = RegularFontPath();
        string? bold = BoldFontPath();
        regularRaster = regular is null ? null : Task.Run(() => FontRaster.Rasterise(regular, FontBaseSize, codepoints));
        boldRaster = bold is null ? null : Task.Run(() => FontRaster.Rasterise(bold, FontBaseSize, codepoints));
    }

    /// <summary>Frees fonts rasterised by <see cref="PrepareFonts"/> that were never uploaded (waiting for them first); safe to call more than once.</summary>
    public void ReleasePreparedFonts()
    {
        Take(ref regularRaster)?.Free();
        Take(ref boldRaster)?.Free();
    }

    private static string? RegularFontPath()
    {
        // Resolved from the program's folder, not the working directory, so the place it is
        // started from does not matter. Null means neither copy exists.
        string bundled = Path.Combine(AppContext.BaseDirectory, BundledFontPath);
        return File.Exists(bundled) ? bundled : File.Exists(SystemFontPath) ? SystemFontPath : null;
    }

    private static string? BoldFontPath()
    {
        string bundled = Path.Combine(AppContext.BaseDirectory, BundledBoldFontPath);
        return File.Exists(bundled) ? bundled : File.Exists(SystemBoldFontPath) ? SystemBoldFontPath : null;
    }

    /// <summary>The raster a worker made (null when none was started or it failed), and the task forgotten.</summary>
    private FontRaster? Take(ref Task<FontRaster?>? task)
    {
        // The field is cleared before waiting, so a raster is handed out once and cannot be both
        // uploaded and freed as left over.
        var started = task;
        task = null;
        if (started is null)
        {
            return null;
        }
        try
        {
            // Blocks until the worker is done and rethrows its own exception, not an
            // AggregateException, so the log shows the real message.
            return started.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Runtime.Log.Warning($"UI font could not be rasterised ahead of the first frame: {ex.Message}");
            return null;
        }
    }

    /// <summary>The font from <paramref name="path"/>: the one rasterised ahead when there is one, else rasterised now; uploaded either way.</summary>
    private bool TryLoadFont(string path, int[] codepoints, ref Task<FontRaster?>? prepared, out Font loaded)
    {
        loaded = default;
        // A worker that failed or was never started leads to a second try here, on the calling
        // thread.
        var raster = Take(ref prepared) ?? FontRaster.Rasterise(path, FontBaseSize, codepoints);
        return raster is not null && raster.TryUpload(out loaded);
    }

    private void EnsureFont()
    {
        if (fontLoaded)
        {
            return;
        }
        // Set before the attempt, so a missing or broken font is reported once and not searched
        // for again every frame.
        fontLoaded = true;
        string? path = RegularFontPath();
        if (path is not null)
        {
            var codepoints = LatinCodepoints();
            if (TryLoadFont(path, codepoints, ref regularRaster, out var loaded))
            {
                font = loaded;
                ownsFont = true;
                spacingPerPixel = 0f;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                FontName = Path.GetFileName(path);
                LoadBold(codepoints);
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
        // Bold runs always need a usable font, so they share the built-in one. A bold raster
        // already under way stays with its task until ReleasePreparedFonts.
        boldFont = font;
        ownsBold = false;
    }

    private void LoadBold(int[] codepoints)
    {
        // Starts from the regular font, so bold text still draws when no bold face loads. ownsBold
        // stays false then, which keeps Shutdown from unloading the same font twice.
        boldFont = font;
        ownsBold = false;
        string? path = BoldFontPath();
        if (path is null)
        {
            return;
        }
        if (TryLoadFont(path, codepoints, ref boldRaster, out var loaded))
        {
            boldFont = loaded;
            ownsBold = true;
            Raylib.SetTextureFilter(boldFont.Texture, TextureFilter.Trilinear);
        }
    }

    // Printable ASCII, Latin-1 and Latin Extended-A: enough for the game's European languages.
    private static int[] LatinCodepoints()
    {
        // 126 - 32 + 1 = 95 and 383 - 160 + 1 = 224 codepoints; the gap from 127 to 159 holds only
        // control codes.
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

    /// <summary>
    /// Frees rasters never uploaded, then the uploaded fonts. Unloading a font deletes its texture,
    /// so the GL context must still exist.
    /// </summary>
    public override void Shutdown()
    {
        ReleasePreparedFonts();
        if (fontLoaded && ownsBold)
        {
            Raylib.UnloadFont(boldFont);
        }
        if (fontLoaded && ownsFont)
        {
            Raylib.UnloadFont(font);
        }
        ownsBold = false;
        fontLoaded = false;
        ownsFont = false;
    }

    /// <summary>
    /// What is kept for a label between frames, held in its BackendData. The starting Version and
    /// Font stand for nothing encoded yet, which makes the first draw encode.
    /// </summary>
    private sealed class TextCache
    {
        public readonly List<RunCache> Runs = new(1);
        public int Version = -1;
        public uint Font = uint.MaxValue;
        public bool Bold;
        public float BaseSize;
        public Vector2 SizeAtBase;
    }

    /// <summary>
    /// One stretch of text in a single style. Utf8 may be longer than the text, which ends at its
    /// zero byte; SizeAtBase already includes SizeScale.
    /// </summary>
    private sealed class RunCache
    {
        public byte[] Utf8 = new byte[32];
        public bool Bold;
        public Color? Color;
        public float SizeScale = 1f;
        public Vector2 SizeAtBase;
    }
}
