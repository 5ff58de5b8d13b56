/*
 * Provides a two-component float vector with componentwise arithmetic, length, distance and
 * clamped interpolation. Operators return new values and leave their operands unchanged. Equality
 * comes in two strengths, a tolerant operator and an exact Equals.
 */
namespace Orbeline.Engine;

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 half => new(0.5f, 0.5f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Avoids the square root, so it suits comparisons; the limit must then be squared as well.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    /// <summary>
    /// The limit is on the squared distance, so points closer than about 1e-5 compare as equal.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);
    }

    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;

    /// <summary>
    /// Exact comparison keeps equal values on equal hash codes, which the tolerance of == could not
    /// guarantee.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2})");
}
