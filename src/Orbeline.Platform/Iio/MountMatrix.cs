using System.Globalization;
using System.Numerics;

namespace Orbeline.Platform.Iio;

/// <summary>
/// How a sensor chip sits in the device: the kernel's mount matrix, written "x1, y1, z1; x2, y2, z2; x3, y3, z3",
/// one row per device axis. A reading in the chip's axes becomes one in the device's (x right edge, y top edge,
/// z out of the screen) as M · v. A chip without one sits square (the identity).
/// </summary>
public readonly record struct MountMatrix(Vector3 Row1, Vector3 Row2, Vector3 Row3)
{
    public static MountMatrix Identity => new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public Vector3 Apply(Vector3 chip) => new(Vector3.Dot(Row1, chip), Vector3.Dot(Row2, chip), Vector3.Dot(Row3, chip));

    /// <summary>Reads the kernel's text; false for anything else, and for a matrix that is not a rotation (rows not of unit length and square to each other).</summary>
    public static bool TryParse(string? text, out MountMatrix matrix)
    {
        matrix = Identity;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] rows = text.Split(';');
        if (rows.Length != 3) return false;
        Span<Vector3> parsed = stackalloc Vector3[3];
        for (int r = 0; r < 3; r++)
        {
            string[] cells = rows[r].Split(',');
            if (cells.Length != 3) return false;
            for (int c = 0; c < 3; c++)
            {
                if (!float.TryParse(cells[c].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                    return false;
                parsed[r][c] = value;
            }
        }
        var candidate = new MountMatrix(parsed[0], parsed[1], parsed[2]);
        if (!candidate.IsRotation()) return false;
        matrix = candidate;
        return true;
    }

    private bool IsRotation()
    {
        const float tolerance = 0.02f;
        return MathF.Abs(Row1.Length() - 1f) < tolerance && MathF.Abs(Row2.Length() - 1f) < tolerance && MathF.Abs(Row3.Length() - 1f) < tolerance
            && MathF.Abs(Vector3.Dot(Row1, Row2)) < tolerance && MathF.Abs(Vector3.Dot(Row1, Row3)) < tolerance && MathF.Abs(Vector3.Dot(Row2, Row3)) < tolerance;
    }
}
