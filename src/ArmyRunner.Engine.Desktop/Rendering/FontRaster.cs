using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// A font rasterised on the CPU and not yet on the GPU: its glyphs, their rectangles and the
/// mipmapped atlas image. Making one touches no GL and no window, so it may be made on any
/// thread (the UI renderer makes its two while the window is still opening); uploading it
/// (<see cref="TryUpload"/>) needs the window's thread and hands its memory to the font it
/// returns, which <c>UnloadFont</c> frees. One that is never uploaded is freed with <see cref="Free"/>.
/// </summary>
internal sealed unsafe class FontRaster
{
    // raylib's default padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Raylib_cs.Image atlas;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int glyphCount, int baseSize)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        GlyphCount = glyphCount;
        BaseSize = baseSize;
    }

    public int GlyphCount { get; }

    public int BaseSize { get; }

    /// <summary>The glyphs of <paramref name="codepoints"/> from the TrueType file at <paramref name="path"/>, at <paramref name="baseSize"/> pixels; null when the file gives none.</summary>
    public static FontRaster? Rasterise(string path, int baseSize, int[] codepoints)
    {
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data is null || size <= 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, size, baseSize, points, codepoints.Length, FontType.Default);
        }
        Raylib.UnloadFileData(data);
        if (glyphs is null)
        {
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        // Mipmapped here rather than by the GL driver, which under a software GL took most of the first frame.
        Raylib.ImageMipmaps(ref atlas);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, baseSize);
    }

    /// <summary>Uploads the atlas (on the window's thread) and gives the font its glyphs; false, with everything freed, when the upload fails.</summary>
    public bool TryUpload(out Font font)
    {
        font = default;
        if (glyphs is null)
        {
            return false;
        }
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        atlas = default;
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        // The font owns the glyphs and rectangles from here on.
        glyphs = null;
        recs = null;
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }
        return true;
    }

    /// <summary>Frees what a raster that was never uploaded holds; safe to call more than once.</summary>
    public void Free()
    {
        if (glyphs is null)
        {
            return;
        }
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(glyphs, GlyphCount);
        Raylib.MemFree(recs);
        atlas = default;
        glyphs = null;
        recs = null;
    }
}
