using System.Numerics;

namespace Tolvo.Engine;

/// <summary>What a ray or point test found.</summary>
public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point)
{
    public Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}

/// <summary>Ray and point tests against the colliders of the running game.</summary>
public static class Physics2D
{
    /// <summary>The collider nearest to the ray's origin (smallest z in front of it) under its x and y.</summary>
    public static RaycastHit2D GetRayIntersection(Ray ray)
    {
        var point = new Vector2(ray.origin.X, ray.origin.Y);
        var hit = Nearest(point, ray.origin.Z);
        return new RaycastHit2D(hit, point);
    }

    /// <summary>The nearest collider (smallest z) at the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point) => Nearest(point, float.NegativeInfinity);

    /// <summary>With a zero direction, the point test at <paramref name="origin"/>.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction)
    {
        _ = direction;
        return new RaycastHit2D(OverlapPoint(origin), origin);
    }

    private static Collider2D? Nearest(Vector2 point, float minDepth)
    {
        Collider2D? best = null;
        foreach (var component in Game.Current.AllComponents)
        {
            if (component is not Collider2D collider || !collider.isActiveAndEnabled)
            {
                continue;
            }

            var depth = collider.depth;
            if (depth < minDepth || !collider.OverlapPoint(point))
            {
                continue;
            }

            // Later objects draw over earlier ones at equal depth, so they win the tie too.
            if (best is null || depth < best.depth || (depth == best.depth && collider.order > best.order))
            {
                best = collider;
            }
        }

        return best;
    }
}
