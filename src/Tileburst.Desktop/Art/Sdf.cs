using System.Numerics;

namespace Tileburst.Desktop.Art;

/// <summary>Signed distance functions in normalised picture space (y down). Negative inside.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).Length() - radius;

    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        // Scaled-circle distance: exact enough for drawing when the radii are close.
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * Math.Min(radii.X, radii.Y);
    }

    public static float Box(Vector2 p, Vector2 centre, Vector2 halfSize, float radius = 0f)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Ring(Vector2 p, Vector2 centre, float radius, float halfWidth) =>
        Math.Abs((p - centre).Length() - radius) - halfWidth;

    /// <summary>A capsule from a to b.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfWidth;
    }

    /// <summary>A square turned 45 degrees, reaching <paramref name="halfDiagonal"/> from the centre to each point.</summary>
    public static float Diamond(Vector2 p, float halfDiagonal, float radius)
    {
        const float r = 0.70710678f;
        var q = new Vector2((p.X + p.Y) * r, (p.Y - p.X) * r);
        var half = halfDiagonal * r;
        return Box(q, Vector2.Zero, new Vector2(half), radius);
    }

    /// <summary>An equilateral triangle pointing up, centred on its centroid, with half-side <paramref name="r"/>.</summary>
    public static float Triangle(Vector2 p, float r)
    {
        const float k = 1.7320508f;
        var x = Math.Abs(p.X) - r;
        var y = -p.Y + r / k;
        if (x + k * y > 0f) (x, y) = ((x - k * y) * 0.5f, (-k * x - y) * 0.5f);
        x -= Math.Clamp(x, -2f * r, 0f);
        return -MathF.Sqrt(x * x + y * y) * MathF.Sign(y);
    }

    /// <summary>A five-pointed star pointing up; <paramref name="inner"/> is the inner radius as a fraction.</summary>
    public static float Star(Vector2 p, float radius, float inner)
    {
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p = new Vector2(Math.Abs(p.X), -p.Y);
        p -= 2f * Math.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * Math.Max(Vector2.Dot(k2, p), 0f) * k2;
        p = new Vector2(Math.Abs(p.X), p.Y - radius);
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0f, 1f);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, radius);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>A hexagon with flat top and bottom at distance <paramref name="apothem"/>.</summary>
    public static float Hexagon(Vector2 p, float apothem)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        p = Vector2.Abs(p);
        var kxy = new Vector2(k.X, k.Y);
        p -= 2f * Math.Min(Vector2.Dot(kxy, p), 0f) * kxy;
        p -= new Vector2(Math.Clamp(p.X, -k.Z * apothem, k.Z * apothem), apothem);
        return p.Length() * MathF.Sign(p.Y);
    }

    /// <summary>An arc of a ring around <paramref name="centre"/>, opening towards +x over ±<paramref name="halfAngle"/> radians, round ends.</summary>
    public static float Arc(Vector2 p, Vector2 centre, float radius, float halfAngle, float halfWidth)
    {
        var q = p - centre;
        q = new Vector2(Math.Abs(q.Y), q.X);
        var sc = new Vector2(MathF.Sin(halfAngle), MathF.Cos(halfAngle));
        var d = sc.Y * q.X > sc.X * q.Y ? (q - sc * radius).Length() : Math.Abs(q.Length() - radius);
        return d - halfWidth;
    }

    /// <summary>A convex or concave polygon (vertices in order).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.Dot(p - v[0], p - v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = Math.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => Math.Min(a, b);

    public static float Intersect(float a, float b) => Math.Max(a, b);

    public static float Subtract(float a, float cut) => Math.Max(a, -cut);

    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }
}
