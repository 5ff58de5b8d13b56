/*
 * Provides the three-component vector used for points and directions, with products, projections
 * and angles. Projection and angle methods build on Dot and Cross and accept vectors of any usable
 * length, each with its own answer for a degenerate input. Arithmetic returns new values, while
 * the instance method Normalize overwrites the vector it is called on.
 */
namespace Orbeline.Engine;

/// <summary>A point or direction in the left-handed world: +x east, +y up, +z north.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public const float NormalizeThreshold = 1e-5f;

    public float x, y, z;

    public Vector3(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
    public Vector3(float x, float y) { this.x = x; this.y = y; z = 0f; }

    public static Vector3 zero => new(0f, 0f, 0f);
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    /// <summary>The unit vector, or zero when the vector is shorter than 1e-5.</summary>
    public readonly Vector3 normalized
    {
        get
        {
            float m = magnitude;
            // Returning zero avoids dividing by a vanishing length; callers such as LookRotation
            // test for it to detect a missing direction.
            return m > NormalizeThreshold ? this / m : zero;
        }
    }

    /// <summary>
    /// Changes this vector in place; the static Normalize and the normalized property leave their
    /// source unchanged.
    /// </summary>
    public void Normalize() => this = normalized;

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);
    /// <summary>
    /// Tolerant to a distance of about 1e-5, while Equals below compares exactly to match the hash
    /// code.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z silently, so a round trip through Vector2 returns with z = 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>
    /// The operand order sets the sign: up × forward is right, and forward × up is left.
    /// </summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Normalize(Vector3 v) => v.normalized;

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);
    }

    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = Dot(onNormal, onNormal);
        // Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto
        // (2, 0, 0) gives 6 / 4 × 2 = 3 along x. A zero normal gives zero, and ProjectOnPlane then
        // returns its vector unchanged.
        return sq < Mathf.Epsilon ? zero : onNormal * (Dot(v, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (denominator < 1e-15f) return 0f;
        // Rounding can take the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees from one direction to another, signed by the turn about the axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        // With up as the axis, forward to right gives +90 and right to forward -90. Parallel and
        // opposite directions have a zero cross product; the zero sign then counts as positive, so
        // a half turn stays 180 instead of becoming 0.
        float sign = MathF.Sign(Dot(axis, Cross(from, to)));
        return angle * (sign == 0 ? 1 : sign);
    }

    public readonly float this[int i] => i switch { 0 => x, 1 => y, 2 => z, _ => throw new IndexOutOfRangeException() };

    public readonly bool Equals(Vector3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F2}, {y:F2}, {z:F2})");
}
