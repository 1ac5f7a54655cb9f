using System.Numerics;
using Contrail.Platform.UI;
using Raylib_cs;
using SceneColor = Contrail.Platform.Mathematics.Color;

namespace Contrail.Desktop.Painting;

/// <summary>
/// Draws the interface's shapes in screen pixels (y down): rectangles, rounded panels with a soft shadow and
/// a border, circles, rings, triangles and textured quads, whole or cut by a fill.
/// </summary>
internal static class ShapePainter
{
    private const int CornerSegments = 10;
    private const int FanSteps = 96;

    public static Color ToRaylib(SceneColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Rectangle Rec(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>A rounded panel: a soft shadow below it, the fill, then a darker border.</summary>
    public static void Panel(Rect r, float radius, SceneColor color, bool decorate)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float roundness = Roundness(r, radius);
        if (decorate && color.A > 0.3f) Shadow(r, radius, 0.09f * color.A);
        Raylib.DrawRectangleRounded(Rec(r), roundness, CornerSegments, ToRaylib(color));
        if (decorate && color.A > 0.3f && MathF.Min(r.Width, r.Height) >= 12f)
        {
            var border = new SceneColor(color.R * 0.62f, color.G * 0.62f, color.B * 0.62f, MathF.Min(1f, color.A * 0.9f));
            Raylib.DrawRectangleRoundedLinesEx(Rec(r), roundness, CornerSegments, 1.5f, ToRaylib(border));
        }
    }

    /// <summary>
    /// A blurred drop shadow faked by three widening black layers of <paramref name="alpha"/>, below and behind a panel.
    /// Each pixel is filled once: the inner layer with the three layers' combined darkening, then the bands around
    /// it with two and one; three whole layers one over another would darken the same, at three times the filling.
    /// </summary>
    private static void Shadow(Rect r, float radius, float alpha)
    {
        const float Step = 1.5f;
        var inner = new Rect(r.X - Step, r.Y - Step + 3f, r.Width + 2 * Step, r.Height + 2 * Step);
        Raylib.DrawRectangleRounded(Rec(inner), Roundness(inner, radius + Step), CornerSegments, Black(Layers(alpha, 3)));
        var middle = new Rect(inner.X - Step, inner.Y - Step, inner.Width + 2 * Step, inner.Height + 2 * Step);
        Raylib.DrawRectangleRoundedLinesEx(Rec(inner), Roundness(inner, radius + Step), CornerSegments, Step, Black(Layers(alpha, 2)));
        Raylib.DrawRectangleRoundedLinesEx(Rec(middle), Roundness(middle, radius + 2 * Step), CornerSegments, Step, Black(alpha));
    }

    /// <summary>The opacity of <paramref name="count"/> layers of black of one opacity over one another.</summary>
    internal static float Layers(float alpha, int count) => 1f - MathF.Pow(1f - alpha, count);

    private static Color Black(float alpha) => ToRaylib(new SceneColor(0f, 0f, 0f, alpha));

    /// <summary>A rounded outline around a rectangle, drawn outside it.</summary>
    public static void Outline(Rect r, float radius, float thickness, SceneColor color)
    {
        // The line is laid outside the rectangle it is given, so r itself is passed.
        Raylib.DrawRectangleRoundedLinesEx(Rec(r), Roundness(r, radius), CornerSegments, thickness, ToRaylib(color));
    }

    public static float Roundness(Rect r, float radius)
    {
        float side = MathF.Min(r.Width, r.Height);
        return side <= 0f ? 0f : Math.Clamp(2f * MathF.Max(radius, 0f) / side, 0f, 1f);
    }

    public static void Rectangle(Rect r, SceneColor color) => Raylib.DrawRectangleRec(Rec(r), ToRaylib(color));

    public static void Ellipse(Rect r, SceneColor color) =>
        Raylib.DrawEllipse((int)MathF.Round(r.Center.X), (int)MathF.Round(r.Center.Y), r.Width * 0.5f, r.Height * 0.5f, ToRaylib(color));

    public static void Ring(Rect r, float thickness, float startDegrees, float sweepDegrees, SceneColor color)
    {
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        float inner = MathF.Max(0f, outer - MathF.Max(thickness, 1f));
        float a = startDegrees, b = startDegrees + sweepDegrees;
        if (b < a) (a, b) = (b, a);
        Raylib.DrawRing(r.Center, inner, outer, a, b, 72, ToRaylib(color));
    }

    /// <summary>A triangle pointing up, filling its rectangle.</summary>
    public static void Triangle(Rect r, SceneColor color) =>
        Raylib.DrawTriangle(new Vector2(r.Center.X, r.Y), new Vector2(r.X, r.YMax), new Vector2(r.XMax, r.YMax), ToRaylib(color));

    /// <summary>A texture stretched over a rectangle; <paramref name="visible"/> cuts it (same texture coordinates).</summary>
    public static void Textured(Texture2D texture, Rect full, Rect visible, SceneColor color)
    {
        if (visible.Width <= 0 || visible.Height <= 0) return;
        Vector2 a = visible.Min, b = visible.Max;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(full, new Vector2(a.X, a.Y));
        Vertex(full, new Vector2(a.X, b.Y));
        Vertex(full, new Vector2(b.X, b.Y));
        Vertex(full, new Vector2(b.X, a.Y));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A pie cut of a rectangle or an ellipse (radial fill) as a triangle fan from the centre, optionally
    /// textured. Rectangle corners inside the sweep are kept sharp.
    /// </summary>
    public static void Pie(Rect r, bool elliptical, float startDegrees, float sweepDegrees, SceneColor color, Texture2D? texture)
    {
        if (MathF.Abs(sweepDegrees) < 1e-3f || r.Width <= 0 || r.Height <= 0) return;
        Span<Vector2> points = stackalloc Vector2[FanSteps + 6];
        int n = PiePoints(r, elliptical, startDegrees, sweepDegrees, points);
        Color c = ToRaylib(color);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(r, r.Center);
            Vertex(r, points[i]);
            Vertex(r, points[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The rim points of a pie, in order of angle; returns how many were written.</summary>
    internal static int PiePoints(Rect r, bool elliptical, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        Vector2 center = r.Center, half = r.Size * 0.5f;
        float sign = MathF.Sign(sweepDegrees), sweep = MathF.Min(MathF.Abs(sweepDegrees), 360f);
        int steps = Math.Max(2, (int)MathF.Ceiling(FanSteps * sweep / 360f));
        int n = 0;
        float previous = 0f;
        for (int i = 0; i <= steps; i++)
        {
            float t = sweep * i / steps;
            if (!elliptical && i > 0)
            {
                // A corner between this step and the last goes in exactly, or the pie would clip it.
                for (int k = 0; k < 4 && n < points.Length - 1; k++)
                {
                    float rel = RelativeAngle(startDegrees, CornerAngle(k, half), sign);
                    if (rel > previous && rel < t) points[n++] = center + half * Corners[k];
                }
            }
            float angle = (startDegrees + sign * t) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            points[n++] = elliptical ? center + half * dir : center + dir * RayToBox(dir, half);
            previous = t;
            if (n >= points.Length) break;
        }
        return n;
    }

    private static readonly Vector2[] Corners = { new(1, 1), new(-1, 1), new(-1, -1), new(1, -1) };

    /// <summary>Screen angle (0 = right, 90 = down) of a corner of a box with these half sizes.</summary>
    private static float CornerAngle(int k, Vector2 half)
    {
        Vector2 d = Corners[k] * half;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    /// <summary>How far along the sweep (0..360, in its own direction) an angle lies from the start.</summary>
    private static float RelativeAngle(float start, float angle, float sign) => Wrap((angle - start) * sign);

    private static float Wrap(float degrees)
    {
        float w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }

    private static float RayToBox(Vector2 dir, Vector2 half)
    {
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.PositiveInfinity;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.PositiveInfinity;
        return MathF.Min(tx, ty);
    }

    private static void Vertex(Rect full, Vector2 p)
    {
        // Scene textures keep their rows bottom up, so the top of the rectangle reads the last row.
        float u = full.Width > 0 ? (p.X - full.X) / full.Width : 0f;
        float v = full.Height > 0 ? 1f - (p.Y - full.Y) / full.Height : 0f;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
