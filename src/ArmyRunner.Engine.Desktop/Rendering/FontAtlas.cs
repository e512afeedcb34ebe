using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Builds a raylib font from a TrueType file for a chosen set of codepoints, its atlas
/// mipmapped on the CPU before the upload. raylib's own path (load, upload, then
/// <c>GenTextureMipmaps</c>) has the GL driver build the mipmaps, which under a software GL took
/// most of the first window frame. The font it returns is freed with <c>UnloadFont</c> like any
/// other; it owns nothing itself and lives only for the call.
/// </summary>
internal static unsafe class FontAtlas
{
    // raylib's default padding around each glyph of an atlas.
    private const int GlyphPadding = 4;

    /// <summary>The font of <paramref name="codepoints"/> at <paramref name="baseSize"/> pixels, or false when the file gives none.</summary>
    public static bool TryLoad(string path, int baseSize, ReadOnlySpan<int> codepoints, out Font font)
    {
        font = default;
        int size = 0;
        byte* data = Raylib.LoadFileData(path, ref size);
        if (data is null || size <= 0)
        {
            return false;
        }
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, size, baseSize, points, codepoints.Length, FontType.Default);
        }
        Raylib.UnloadFileData(data);
        if (glyphs is null)
        {
            return false;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        Raylib.ImageMipmaps(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }
        return true;
    }
}
