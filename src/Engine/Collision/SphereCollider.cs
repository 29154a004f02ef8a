/*
 * Holds a sphere in local space and answers ray and nearest-point queries against its world-space
 * copy. The setters only mark that copy stale; the inherited RefreshWorldShape rebuilds it through
 * ComputeWorldShape, so callers refresh before IntersectRay or ClosestPoint.
 */
using System.Numerics;

namespace MergeDefense.Engine.Collision;

/// <summary>A sphere collider; its world radius is <see cref="radius"/> times the largest axis scale of the object.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    /// <summary>Centre of the sphere in local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius in local units.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            // NaN and infinities become 0 and a negative value loses its sign, keeping the radius
            // finite and non-negative.
            radiusValue = float.IsFinite(value) ? MathF.Abs(value) : 0;
            ShapeChanged();
        }
    }

    internal Vector3 WorldCenter { get; private set; }

    internal float WorldRadius { get; private set; }

    private protected override void ComputeWorldShape(in Matrix4x4 m)
    {
        WorldCenter = Vector3.Transform(centerValue, m);
        // Each row's length is one axis scale: radius 0.5 with scales 1, 2, 3 gives world radius
        // 1.5.
        float sx = new Vector3(m.M11, m.M12, m.M13).Length();
        float sy = new Vector3(m.M21, m.M22, m.M23).Length();
        float sz = new Vector3(m.M31, m.M32, m.M33).Length();
        WorldRadius = radiusValue * MathF.Max(sx, MathF.Max(sy, sz));
        var r = new Vector3(WorldRadius);
        WorldMin = WorldCenter - r;
        WorldMax = WorldCenter + r;
    }

    internal override bool IntersectRay(in Ray ray, out float distance, out Vector3 normal)
    {
        var oc = ray.origin - WorldCenter;
        float b = Vector3.Dot(oc, ray.direction);
        float c = oc.LengthSquared() - (WorldRadius * WorldRadius);
        // Quadratic t² + 2bt + c = 0, valid only because the direction has unit length.
        float disc = (b * b) - c;
        distance = 0;
        normal = default;
        if (c <= 0 || disc < 0 || ray.direction == Vector3.Zero)
        {
            // starting inside (c <= 0) is no hit, as for boxes
            return false;
        }

        // The smaller root is the entry point; negative means the sphere lies behind. Starting 5
        // from the centre with radius 1, heading at it: b = -5, c = 24, t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(ray.GetPoint(t) - WorldCenter);
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 p)
    {
        var d = p - WorldCenter;
        float len = d.Length();
        // A zero length takes the first branch, so it is never a divisor.
        return len <= WorldRadius ? p : WorldCenter + (d / len * WorldRadius);
    }
}
