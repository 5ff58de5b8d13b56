using System.Globalization;
using Orbeline.Engine;

namespace Orbeline.Platform.Device;

public enum ObstacleKind { Building, Tree }

/// <summary>
/// Something standing on the horizon around the phone, in the angles the camera sees it at: the bearing of
/// its middle, the elevation of its top and its angular width, all in degrees. A building is a block between
/// two bearings; a tree is a trunk under a round crown as wide as the tree.
/// </summary>
public readonly record struct Obstacle(ObstacleKind Kind, float Bearing, float Height, float Width)
{
    public const float MinHeight = 0.5f, MaxHeight = 80f, MinWidth = 0.5f, MaxWidth = 120f;

    /// <summary>The width a building or a tree has when none is given.</summary>
    public static float DefaultWidth(ObstacleKind kind, float height) =>
        kind == ObstacleKind.Building ? 10f : Math.Clamp(height * 0.5f, MinWidth, 20f);

    /// <summary>Bearing in [0, 360), height and width within their limits.</summary>
    public Obstacle Normalised() => new(Kind, DevicePose.Wrap360(Bearing),
        Math.Clamp(Height, MinHeight, MaxHeight), Math.Clamp(Width, MinWidth, MaxWidth));

    public float FromBearing => Bearing - Width * 0.5f;
    public float ToBearing => Bearing + Width * 0.5f;

    /// <summary>A tree's crown: its angular radius and the elevation of its centre.</summary>
    public float CrownRadius => Width * 0.5f;
    public float CrownCentre => Height - CrownRadius;

    /// <summary>Half the width of a tree's trunk, in degrees of bearing.</summary>
    public float TrunkHalfWidth => CrownRadius * 0.18f;

    /// <summary>Whether the obstacle hides the direction of this bearing and elevation (degrees).</summary>
    public bool Hides(float bearing, float elevation)
    {
        if (elevation < 0f) return false;
        float across = MathF.Abs(Mathf.DeltaAngle(Bearing, bearing));
        if (Kind == ObstacleKind.Building) return across <= Width * 0.5f && elevation <= Height;
        if (across <= TrunkHalfWidth && elevation <= CrownCentre) return true;
        return AngleBetween(Bearing, CrownCentre, bearing, elevation) <= CrownRadius;
    }

    /// <summary>"building at 155° up to 24°, 10° wide", as the dump and the panel say it.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{(Kind == ObstacleKind.Building ? "building" : "tree")} at {Bearing:0.#}° up to {Height:0.#}°, {Width:0.#}° wide");

    /// <summary>The angle in degrees between two directions given by bearing and elevation.</summary>
    private static float AngleBetween(float b1, float e1, float b2, float e2)
    {
        float d = Mathf.Deg2Rad;
        float cos = MathF.Sin(e1 * d) * MathF.Sin(e2 * d) + MathF.Cos(e1 * d) * MathF.Cos(e2 * d) * MathF.Cos((b2 - b1) * d);
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
    }
}

/// <summary>
/// What stands around the phone: the obstacles the virtual camera draws and that may hide a satellite. It
/// starts with a few buildings and trees, mostly to the south where dishes in the northern hemisphere aim;
/// the simulator panel and the scenarios add and remove them. <see cref="Version"/> moves on at every change,
/// so the pictures drawn from it know when to draw again. Changed on the frame thread only.
/// </summary>
public sealed class Surroundings
{
    /// <summary>More than anyone places by hand; the drawing stays cheap.</summary>
    public const int MaxObstacles = 64;

    public static readonly Obstacle[] Defaults =
    [
        new(ObstacleKind.Building, 70f, 8f, 16f),
        new(ObstacleKind.Building, 155f, 24f, 10f),
        new(ObstacleKind.Building, 205f, 12f, 18f),
        new(ObstacleKind.Building, 305f, 16f, 26f),
        new(ObstacleKind.Tree, 20f, 10f, 6f),
        new(ObstacleKind.Tree, 118f, 18f, 9f),
        new(ObstacleKind.Tree, 176f, 9f, 5f),
        new(ObstacleKind.Tree, 234f, 20f, 10f),
        new(ObstacleKind.Tree, 252f, 14f, 7f),
        new(ObstacleKind.Tree, 340f, 6f, 4f),
    ];

    private readonly List<Obstacle> _obstacles = new(MaxObstacles);

    public Surroundings() => _obstacles.AddRange(Defaults);

    public IReadOnlyList<Obstacle> Obstacles => _obstacles;

    public int Version { get; private set; }

    /// <summary>Adds an obstacle (normalised); false, with nothing changed, when there are already as many as can be.</summary>
    public bool Add(Obstacle obstacle)
    {
        if (_obstacles.Count >= MaxObstacles) return false;
        _obstacles.Add(obstacle.Normalised());
        Version++;
        return true;
    }

    public bool RemoveAt(int index)
    {
        if ((uint)index >= (uint)_obstacles.Count) return false;
        _obstacles.RemoveAt(index);
        Version++;
        return true;
    }

    public void Clear()
    {
        if (_obstacles.Count == 0) return;
        _obstacles.Clear();
        Version++;
    }

    public void RestoreDefaults()
    {
        _obstacles.Clear();
        _obstacles.AddRange(Defaults);
        Version++;
    }

    /// <summary>The index of the first obstacle that hides this direction, or −1 when the line of sight is clear of them all.</summary>
    public int FirstHiding(float bearing, float elevation) => FirstHiding(_obstacles, bearing, elevation);

    /// <summary>The index of the first of <paramref name="obstacles"/> that hides this direction, or −1.</summary>
    public static int FirstHiding(IReadOnlyList<Obstacle> obstacles, float bearing, float elevation)
    {
        for (int i = 0; i < obstacles.Count; i++)
            if (obstacles[i].Hides(bearing, elevation)) return i;
        return -1;
    }
}
