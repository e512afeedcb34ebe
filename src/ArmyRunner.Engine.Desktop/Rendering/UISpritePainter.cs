/*
 * Turns a sprite shape into a few raylib circles, rings, rectangles and triangles. Draw finds the
 * centre and the shorter side of the rectangle, then picks the shape; coordinates are fractions of
 * that side measured from the centre, which U turns into pixel offsets, with negative y pointing
 * up. Shapes made of several parts have helpers that paint back to front, so the order of calls
 * within them matters. Triangles go through Tri, which puts their corners in the order raylib
 * needs.
 */
using System.Numerics;
using Raylib_cs;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// Draws the procedural pictures of UI images (<see cref="SpriteShape"/>) with raylib's 2D
/// shapes, in window pixels (origin top-left). Icons are laid out on a unit square centred in the
/// image's rectangle, so they stay square whatever the rectangle's aspect. Stateless.
/// </summary>
internal static class UISpritePainter
{
    /// <summary>
    /// Pieces per sweep of a disc or ring; a full turn gets 10 degrees each.
    /// </summary>
    private const int Segments = 36;

    /// <summary>
    /// Only Circle and Ring look at fill and amount; other shapes are drawn whole. A shape without
    /// a case, such as Panel, draws nothing.
    /// </summary>
    public static void Draw(SpriteShape shape, Rectangle rec, Raylib_cs.Color color, FillMethod fill, float amount)
    {
        float s = MathF.Min(rec.Width, rec.Height);
        var c = new Vector2(rec.X + (rec.Width * 0.5f), rec.Y + (rec.Height * 0.5f));
        switch (shape)
        {
            case SpriteShape.Circle:
                if (fill == FillMethod.Radial360)
                {
                    // Sweeps clockwise from the top: an amount of 0.5 ends at 90 degrees, the
                    // bottom, and fills the right half.
                    Raylib.DrawCircleSector(c, s * 0.5f, -90f, -90f + (360f * amount), Segments, color);
                }
                else
                {
                    Raylib.DrawCircleV(c, s * 0.5f, color);
                }
                break;
            case SpriteShape.Ring:
                // 270 is a full turn from -90, so a ring without a radial fill is closed.
                float end = fill == FillMethod.Radial360 ? -90f + (360f * amount) : 270f;
                Raylib.DrawRing(c, s * 0.4f, s * 0.5f, -90f, end, Segments, color);
                break;
            case SpriteShape.Coin:
                Coin(c, s, color);
                break;
            case SpriteShape.SoundOn:
                Speaker(c, s, color);
                // Arcs from -45 to 45 degrees open to the right, away from the speaker, whose cone
                // ends at 0.02.
                Raylib.DrawRing(c + U(s, 0.08f, 0f), s * 0.22f, s * 0.29f, -45f, 45f, 12, color);
                Raylib.DrawRing(c + U(s, 0.08f, 0f), s * 0.36f, s * 0.43f, -45f, 45f, 12, color);
                break;
            case SpriteShape.SoundOff:
                Speaker(c, s, color);
                Cross(c + U(s, 0.28f, 0f), s * 0.14f, s * 0.07f, color);
                break;
            case SpriteShape.Vibration:
                Phone(c, s, color);
                Waves(c, s, color);
                break;
            case SpriteShape.VibrationOff:
                Phone(c, s, color);
                Raylib.DrawLineEx(c + U(s, -0.38f, -0.38f), c + U(s, 0.38f, 0.38f), s * 0.08f, color);
                break;
            case SpriteShape.Hand:
                Hand(c, s, color);
                break;
            case SpriteShape.Star:
                Star(c, s * 0.5f, s * 0.21f, color);
                break;
            case SpriteShape.Play:
                Tri(c + U(s, -0.28f, -0.36f), c + U(s, -0.28f, 0.36f), c + U(s, 0.36f, 0f), color);
                break;
            case SpriteShape.Retry:
                // Leaves a gap of 80 degrees, from 250 round to 330 (the same as -30), at the top
                // and upper right.
                Raylib.DrawRing(c, s * 0.26f, s * 0.38f, -30f, 250f, Segments, color);
                // The arrowhead sits at the arc's -30 degree end, on the middle of the stroke:
                // 0.32 lies halfway between 0.26 and 0.38. With a side of 100 that is about 27.7
                // right of the centre and 16 above it.
                var tip = c + new Vector2(MathF.Cos(-30f * MathF.PI / 180f), MathF.Sin(-30f * MathF.PI / 180f)) * (s * 0.32f);
                Tri(tip + U(s, -0.2f, -0.02f), tip + U(s, 0.16f, -0.04f), tip + U(s, -0.02f, 0.2f), color);
                break;
            case SpriteShape.Soldier:
                Raylib.DrawCircleV(c + U(s, 0f, -0.2f), s * 0.2f, color);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.34f), c.Y + (s * 0.04f), s * 0.68f, s * 0.44f), 0.6f, 8, color);
                break;
            case SpriteShape.Confetti:
                // Fills the whole rectangle, not the centred square, so its aspect shows.
                Raylib.DrawRectangleRec(rec, color);
                break;
            case SpriteShape.Crown:
                Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.4f), c.Y + (s * 0.08f), s * 0.8f, s * 0.22f), color);
                // The spikes reach down to 0.1 while the band starts at 0.08, and neighbours
                // overlap by 0.04, so no seam shows between them.
                Tri(c + U(s, -0.4f, 0.1f), c + U(s, -0.4f, -0.3f), c + U(s, -0.14f, 0.1f), color);
                Tri(c + U(s, -0.18f, 0.1f), c + U(s, 0f, -0.38f), c + U(s, 0.18f, 0.1f), color);
                Tri(c + U(s, 0.14f, 0.1f), c + U(s, 0.4f, -0.3f), c + U(s, 0.4f, 0.1f), color);
                break;
            case SpriteShape.Video:
                Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.42f), c.Y - (s * 0.28f), s * 0.6f, s * 0.56f), 0.3f, 6, color);
                Tri(c + U(s, 0.2f, 0f), c + U(s, 0.44f, -0.24f), c + U(s, 0.44f, 0.24f), color);
                break;
            case SpriteShape.Flag:
                Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.3f), c.Y - (s * 0.42f), s * 0.08f, s * 0.84f), color);
                // The cloth starts at -0.22, exactly the pole's right edge (-0.3 + 0.08).
                Tri(c + U(s, -0.22f, -0.42f), c + U(s, -0.22f, 0.02f), c + U(s, 0.38f, -0.2f), color);
                break;
        }
    }

    private static Vector2 U(float s, float x, float y) => new(s * x, s * y);

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        // Raylib culls triangles whose corners run clockwise on screen. With Y down a positive
        // cross product means clockwise: (0,0), (1,0), (0,1) gives 1, so the last two corners are
        // swapped.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so 200 at 0.62 becomes 124. The clamp keeps a
    /// factor above 1 from overflowing the byte.
    /// </summary>
    private static Raylib_cs.Color Shade(Raylib_cs.Color c, float k)
        => new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    private static void Coin(Vector2 c, float s, Raylib_cs.Color color)
    {
        // The darker disc sits 0.04 lower, so only a crescent of it stays visible below the face
        // and reads as the coin's thickness.
        Raylib.DrawCircleV(c + U(s, 0f, 0.04f), s * 0.48f, Shade(color, 0.62f));
        Raylib.DrawCircleV(c, s * 0.48f, color);
        Raylib.DrawCircleV(c, s * 0.36f, Shade(color, 0.86f));
        // A fixed tint that takes the caller's alpha, so the mark fades together with the coin.
        var light = new Raylib_cs.Color((byte)255, (byte)246, (byte)200, color.A);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.07f), c.Y - (s * 0.22f), s * 0.14f, s * 0.44f), 1f, 6, light);
    }

    private static void Speaker(Vector2 c, float s, Raylib_cs.Color color)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.38f), c.Y - (s * 0.13f), s * 0.18f, s * 0.26f), color);
        // Two triangles split the cone along its diagonal: 0.26 high at the left, 0.72 at the
        // right. It starts at -0.24, inside the box that ends at -0.2, which hides the joint.
        Tri(c + U(s, -0.24f, -0.13f), c + U(s, 0.02f, -0.36f), c + U(s, 0.02f, 0.36f), color);
        Tri(c + U(s, -0.24f, -0.13f), c + U(s, 0.02f, 0.36f), c + U(s, -0.24f, 0.13f), color);
    }

    /// <summary>
    /// Here half is half the width of the cross, so 0.14 spans 0.28 of the side.
    /// </summary>
    private static void Cross(Vector2 c, float half, float thick, Raylib_cs.Color color)
    {
        Raylib.DrawLineEx(c + new Vector2(-half, -half), c + new Vector2(half, half), thick, color);
        Raylib.DrawLineEx(c + new Vector2(-half, half), c + new Vector2(half, -half), thick, color);
    }

    private static void Phone(Vector2 c, float s, Raylib_cs.Color color)
    {
        var body = new Rectangle(c.X - (s * 0.17f), c.Y - (s * 0.32f), s * 0.34f, s * 0.64f);
        Raylib.DrawRectangleRoundedLinesEx(body, 0.35f, 6, s * 0.06f, color);
        Raylib.DrawCircleV(c + U(s, 0f, 0.22f), s * 0.035f, color);
    }

    /// <summary>
    /// Two strokes on each side of the phone, the outer ones shorter (0.2 against 0.32), so they
    /// seem to die away.
    /// </summary>
    private static void Waves(Vector2 c, float s, Raylib_cs.Color color)
    {
        float t = s * 0.05f;
        Raylib.DrawLineEx(c + U(s, -0.28f, -0.16f), c + U(s, -0.28f, 0.16f), t, color);
        Raylib.DrawLineEx(c + U(s, -0.38f, -0.1f), c + U(s, -0.38f, 0.1f), t, color);
        Raylib.DrawLineEx(c + U(s, 0.28f, -0.16f), c + U(s, 0.28f, 0.16f), t, color);
        Raylib.DrawLineEx(c + U(s, 0.38f, -0.1f), c + U(s, 0.38f, 0.1f), t, color);
    }

    private static void Hand(Vector2 c, float s, Raylib_cs.Color color)
    {
        var outline = new Raylib_cs.Color((byte)40, (byte)40, (byte)50, color.A);
        // Pointing finger up, palm below; the outline first, the skin over it.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? outline : color;
            // Grows a part by g on each side, hence minus g at the corner and plus 2g in size:
            // with a side of 100, g is 3.5 and the finger goes from 18 to 25 wide.
            float g = pass == 0 ? s * 0.035f : 0f;
            Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.09f) - g, c.Y - (s * 0.46f) - g, (s * 0.18f) + (2f * g), (s * 0.5f) + (2f * g)), 1f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.1f) - g, c.Y - (s * 0.06f) - g, (s * 0.44f) + (2f * g), (s * 0.2f) + (2f * g)), 1f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.3f) - g, c.Y - (s * 0.02f) - g, (s * 0.22f) + (2f * g), (s * 0.3f) + (2f * g)), 1f, 8, col);
            Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.24f) - g, c.Y + (s * 0.02f) - g, (s * 0.6f) + (2f * g), (s * 0.44f) + (2f * g)), 0.5f, 8, col);
        }
    }

    private static void Star(Vector2 c, float outer, float inner, Raylib_cs.Color color)
    {
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart from the top, alternate between the outer and inner
            // radius and give five points.
            float a = (-90f + (i * 36f)) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        for (int i = 0; i < 10; i++)
        {
            // A fan around the centre handles the star's inward corners; the modulo joins corner 9
            // back to corner 0 to close it.
            Tri(c, p[i], p[(i + 1) % 10], color);
        }
    }
}
