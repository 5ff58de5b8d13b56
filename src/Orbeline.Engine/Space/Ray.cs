namespace Orbeline.Engine;

public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.normalized;
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public Collider collider;
}

/// <summary>Something rays can hit.</summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}

/// <summary>
/// A flat rectangle in its object's local x/z plane (normal local +y), <see cref="size"/> units on each side
/// before the object's scale, as a ground plane is.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public Vector2 size = new(10f, 10f);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 normal = transform.rotation * Vector3.up;
        float denom = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denom) < 1e-7f) return false;
        float distance = Vector3.Dot(transform.position - ray.origin, normal) / denom;
        if (distance < 0f || distance > maxDistance) return false;
        Vector3 point = ray.GetPoint(distance);
        Vector3 local = transform.InverseTransformPoint(point);
        if (MathF.Abs(local.x) > size.x * 0.5f || MathF.Abs(local.z) > size.y * 0.5f) return false;
        hit = new RaycastHit { point = point, distance = distance, collider = this };
        return true;
    }

    /// <summary>The world-space box around the plane.</summary>
    public Bounds bounds => Bounds.OfLocalBox(transform, new Vector3(size.x, 0f, size.y));
}

public static class Physics
{
    /// <summary>The nearest hit among the active colliders of the scene, within maxDistance.</summary>
    public static bool Raycast(Scene scene, Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool any = false;
        for (int i = 0; i < scene.rootObjects.Count; i++) any |= Cast(scene.rootObjects[i], ray, maxDistance, ref hit, any);
        return any;
    }

    private static bool Cast(GameObject go, Ray ray, float maxDistance, ref RaycastHit best, bool haveBest)
    {
        if (!go.activeSelf) return false;
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c && c.enabled && c.Raycast(ray, maxDistance, out var h) && (!(haveBest || any) || h.distance < best.distance))
            {
                best = h;
                any = true;
            }
        }
        for (int i = 0; i < go.transform.childCount; i++)
            any |= Cast(go.transform.GetChild(i).gameObject, ray, maxDistance, ref best, haveBest || any);
        return any;
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; this.size = size; }

    public readonly Vector3 extents => size * 0.5f;
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    /// <summary>The world box around a local box centred on the object (size before scale).</summary>
    public static Bounds OfLocalBox(Transform t, Vector3 localSize)
    {
        Vector3 h = localSize * 0.5f;
        // The placement up the tree is the same for all eight corners: work it out once (as TransformPoint does).
        Vector3 position = t.position, scale = t.lossyScale;
        Quaternion rotation = t.rotation;
        Vector3 min = new(float.MaxValue, float.MaxValue, float.MaxValue), max = -min;
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = new((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z);
            Vector3 w = position + rotation * Vector3.Scale(scale, corner);
            min = new Vector3(MathF.Min(min.x, w.x), MathF.Min(min.y, w.y), MathF.Min(min.z, w.z));
            max = new Vector3(MathF.Max(max.x, w.x), MathF.Max(max.y, w.y), MathF.Max(max.z, w.z));
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }
}
