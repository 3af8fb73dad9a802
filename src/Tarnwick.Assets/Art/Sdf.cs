using System.Numerics;

namespace Tarnwick.Assets;

/// <summary>
/// Signed distances (negative inside) of the shapes the canvas can fill. Working from distances
/// gives anti-aliasing, soft shadows and hard pixel edges from one code path.
/// </summary>
internal static class Sdf
{
    public static float RoundedBox(float px, float py, float cx, float cy, float halfW, float halfH, float radius)
    {
        float qx = MathF.Abs(px - cx) - (halfW - radius);
        float qy = MathF.Abs(py - cy) - (halfH - radius);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    public static float Circle(float px, float py, float cx, float cy, float r)
    {
        float dx = px - cx, dy = py - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>Distance to a segment minus a radius: a line with round caps.</summary>
    public static float Capsule(float px, float py, Vector2 a, Vector2 b, float radius)
    {
        float pax = px - a.X, pay = py - a.Y;
        float bax = b.X - a.X, bay = b.Y - a.Y;
        float len2 = bax * bax + bay * bay;
        float h = len2 > 0 ? Math.Clamp((pax * bax + pay * bay) / len2, 0f, 1f) : 0f;
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    /// <summary>Even-odd polygon distance; works for concave outlines such as stars and arrows.</summary>
    public static float Polygon(float px, float py, ReadOnlySpan<Vector2> v)
    {
        float d = float.MaxValue;
        float sign = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            float ex = v[j].X - v[i].X, ey = v[j].Y - v[i].Y;
            float wx = px - v[i].X, wy = py - v[i].Y;
            float e2 = ex * ex + ey * ey;
            float h = e2 > 0 ? Math.Clamp((wx * ex + wy * ey) / e2, 0f, 1f) : 0f;
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = py >= v[i].Y, c2 = py < v[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d);
    }

    /// <summary>
    /// A stroked circular arc with round ends, swept clockwise on screen (y down) from
    /// <paramref name="start"/> by <paramref name="sweep"/> radians.
    /// </summary>
    public static float Arc(float px, float py, float cx, float cy, float r, float halfThickness, float start, float sweep)
    {
        float dx = px - cx, dy = py - cy;
        float angle = MathF.Atan2(dy, dx) - start;
        angle %= MathF.Tau;
        if (angle < 0)
        {
            angle += MathF.Tau;
        }

        if (angle <= sweep)
        {
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - halfThickness;
        }

        float e0x = cx + r * MathF.Cos(start), e0y = cy + r * MathF.Sin(start);
        float e1x = cx + r * MathF.Cos(start + sweep), e1y = cy + r * MathF.Sin(start + sweep);
        float d0 = MathF.Sqrt((px - e0x) * (px - e0x) + (py - e0y) * (py - e0y));
        float d1 = MathF.Sqrt((px - e1x) * (px - e1x) + (py - e1y) * (py - e1y));
        return MathF.Min(d0, d1) - halfThickness;
    }
}
