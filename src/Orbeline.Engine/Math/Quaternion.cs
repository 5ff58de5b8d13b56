namespace Orbeline.Engine;

/// <summary>
/// A rotation. Euler angles are (pitch x, yaw y, roll z) in degrees, applied roll first, then pitch,
/// then yaw: Euler(x, y, z) = yaw · pitch · roll, and read back in [0, 360).
/// A positive yaw turns north toward east; a positive pitch tilts forward downward.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>
    /// A default value has all four components zero and is not the identity; Normalize and Inverse
    /// turn it into the identity.
    /// </summary>
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Order matters: a * b applies b first and then a, as seen by a vector in (a * b) * v.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    /// <summary>Rotates a vector.</summary>
    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // Expands the quaternion into its rotation matrix, with the doubled products shared
        // between the cells. This holds for unit length only; another length would distort the
        // vector.
        float x2 = q.x * 2f, y2 = q.y * 2f, z2 = q.z * 2f;
        float xx = q.x * x2, yy = q.y * y2, zz = q.z * z2;
        float xy = q.x * y2, xz = q.x * z2, yz = q.y * z2;
        float wx = q.w * x2, wy = q.w * y2, wz = q.w * z2;
        return new Vector3(
            (1f - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1f - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1f - (xx + yy)) * v.z);
    }

    /// <summary>
    /// For unit quaternions this accepts rotations up to about 0.16 degrees apart. A quaternion and
    /// its negation have a dot product of -1 and so compare as different; use Angle to compare the
    /// rotations themselves.
    /// </summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > 0.999999f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    public static Quaternion AngleAxis(float angleDegrees, Vector3 axis)
    {
        Vector3 n = axis.normalized;
        // The components hold the sine and cosine of half the angle: 90 degrees about up gives
        // about (0, 0.7071, 0, 0.7071).
        float half = angleDegrees * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float pitch, float yaw, float roll)
    {
        float hx = pitch * Mathf.Deg2Rad * 0.5f, hy = yaw * Mathf.Deg2Rad * 0.5f, hz = roll * Mathf.Deg2Rad * 0.5f;
        var qx = new Quaternion(MathF.Sin(hx), 0f, 0f, MathF.Cos(hx));
        var qy = new Quaternion(0f, MathF.Sin(hy), 0f, MathF.Cos(hy));
        var qz = new Quaternion(0f, 0f, MathF.Sin(hz), MathF.Cos(hz));
        // The rightmost factor acts first, so this order gives roll, then pitch, then yaw.
        // eulerAngles is derived from the same order, and the two must change together.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>The Euler angles (pitch, yaw, roll), each in [0, 360).</summary>
    public readonly Vector3 eulerAngles
    {
        get
        {
            Quaternion q = Normalize(this);
            float m12 = 2f * (q.y * q.z - q.w * q.x);
            // In this matrix m12 is minus the sine of the pitch. Rounding can push it slightly
            // past 1, where Asin would return NaN.
            float sinPitch = Mathf.Clamp(-m12, -1f, 1f);
            float pitch, yaw, roll;
            if (MathF.Abs(sinPitch) > 0.99999f)
            {
                // Looking straight up or down: yaw and roll turn about the same axis; keep it all in yaw.
                pitch = MathF.Asin(sinPitch);
                float m00 = 1f - 2f * (q.y * q.y + q.z * q.z);
                float m20 = 2f * (q.x * q.z - q.w * q.y);
                // At a pitch of 90 only yaw minus roll can be recovered, and at -90 only their
                // sum: Euler(90, 50, 20) reads back as about (90, 30, 0).
                yaw = MathF.Atan2(-m20, m00);
                roll = 0f;
            }
            else
            {
                pitch = MathF.Asin(sinPitch);
                float m02 = 2f * (q.x * q.z + q.w * q.y);
                float m22 = 1f - 2f * (q.x * q.x + q.y * q.y);
                float m10 = 2f * (q.x * q.y + q.w * q.z);
                float m11 = 1f - 2f * (q.x * q.x + q.z * q.z);
                // Both Atan2 arguments carry the same factor, the cosine of the pitch, which is
                // positive here and cancels out. The same holds for roll.
                yaw = MathF.Atan2(m02, m22);
                roll = MathF.Atan2(m10, m11);
            }
            return new Vector3(Wrap360(pitch * Mathf.Rad2Deg), Wrap360(yaw * Mathf.Rad2Deg), Wrap360(roll * Mathf.Rad2Deg));
        }
    }

    private static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        // The remainder keeps the sign of its input, so -30 becomes 330. A tiny negative value can
        // round up to exactly 360 here, which the return line turns into 0.
        if (r < 0f) r += 360f;
        // A negative zero (the identity's pitch) would print as "-0" and sort below 0.
        return r >= 360f || r == 0f ? 0f : r;
    }

    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing the conjugate by the squared length gives a true inverse for lengths other than
        // 1 too; a length below about 1e-6 yields the identity.
        float n = Dot(q, q);
        if (n < 1e-12f) return identity;
        return new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        return m < Mathf.Epsilon ? identity : new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    public readonly Quaternion normalized => Normalize(this);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value makes a quaternion and its negation 0 degrees apart, and the cap
        // keeps rounding from taking Acos out of its domain. The dot product is the cosine of half
        // the angle: a quarter turn gives 0.7071, so 45 degrees, doubled to 90.
        float dot = MathF.Min(MathF.Abs(Dot(Normalize(a), Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation along the shorter arc, the factor clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        // A rotation carried toward its target frame after frame comes within single precision's rounding of it
        // and would then wobble there by a bit or two for ever: there it is the target.
        if (WithinRounding(a, b)) return b;
        a = Normalize(a);
        b = Normalize(b);
        float cos = Dot(a, b);
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        float ka, kb;
        if (cos > 0.9995f)
        {
            ka = 1f - t;
            kb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            ka = MathF.Sin((1f - t) * theta) / sin;
            kb = MathF.Sin(t * theta) / sin;
        }
        return Normalize(new Quaternion(ka * a.x + kb * b.x, ka * a.y + kb * b.y, ka * a.z + kb * b.z, ka * a.w + kb * b.w));
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (WithinRounding(a, b)) return b;
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return Normalize(new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t));
    }

    /// <summary>
    /// The largest difference of a component, between two rotations that are the same one, that single
    /// precision's rounding of an interpolation leaves: two units in the last place of a component near 1.
    /// </summary>
    private const float RoundingOfOne = 2f / (1 << 23);

    /// <summary>Whether a and b are the same rotation (either sign) to within the rounding of an interpolation between them.</summary>
    private static bool WithinRounding(Quaternion a, Quaternion b)
    {
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        return MathF.Abs(a.x - sign * b.x) <= RoundingOfOne && MathF.Abs(a.y - sign * b.y) <= RoundingOfOne
            && MathF.Abs(a.z - sign * b.z) <= RoundingOfOne && MathF.Abs(a.w - sign * b.w) <= RoundingOfOne;
    }

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with +y as near to <paramref name="upwards"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        Vector3 f = forward.normalized;
        // normalized returns either a unit vector or zero, so 0.5 merely tells the two apart;
        // without a direction the result is the identity.
        if (f.sqrMagnitude < 0.5f) return identity;
        Vector3 r = Vector3.Cross(upwards, f).normalized;
        if (r.sqrMagnitude < 0.5f)
        {
            // forward is parallel to up: pick any perpendicular right.
            r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.forward, f).normalized;
        }
        // The order of both cross products matters: up × forward gives right and forward × right
        // gives up. Swapping operands would mirror the basis, which no rotation can represent.
        Vector3 u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    /// <summary>The rotation whose columns are the given orthonormal right, up and forward axes.</summary>
    public static Quaternion FromBasis(Vector3 r, Vector3 u, Vector3 f)
    {
        float m00 = r.x, m01 = u.x, m02 = f.x;
        float m10 = r.y, m11 = u.y, m12 = f.y;
        float m20 = r.z, m21 = u.z, m22 = f.z;
        // The trace and the diagonal select a component that is well away from zero. In each
        // branch s is four times that component, so the divisions stay stable. A half turn about
        // up has the diagonal (-1, 1, -1) and takes the m11 branch with s = 4, giving (0, 1, 0,
        // 0).
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Normalize(q);
    }

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return identity;
        if (dot < -0.999999f)
        {
            // Opposite directions have no unique axis, so any perpendicular one serves. The second
            // cross product covers a direction along the x axis, where the first one vanishes.
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // Normalizing the cross product together with 1 + dot gives the half-angle form without
        // trigonometry: +z to +x yields (0, 1, 0, 1), a yaw of 90. A zero-length input leaves (0,
        // 0, 0, 1), the identity.
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + dot));
    }

    /// <summary>
    /// Exact, unlike the tolerant == operator, so that it agrees with GetHashCode; rotations equal
    /// under == can still be different dictionary keys.
    /// </summary>
    public readonly bool Equals(Quaternion other) => x == other.x && y == other.y && z == other.z && w == other.w;
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() => FormattableString.Invariant($"({x:F4}, {y:F4}, {z:F4}, {w:F4})");
}
