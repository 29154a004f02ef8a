/*
 * Keeps a box in local space and derives from it a world-space oriented box that the ray and
 * closest-point queries read. The setters store the local values and call ShapeChanged;
 * ComputeWorldShape turns them and the object's matrix into a centre, three unit axes, half sizes
 * and the enclosing WorldMin and WorldMax. Both queries use only those derived values, so they
 * answer for the matrix last passed to ComputeWorldShape.
 */
using System.Numerics;

namespace MergeDefense.Engine.Collision;

/// <summary>A box collider: <see cref="center"/> and <see cref="size"/> in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Full size of the box in local space.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // Negative sizes are folded to positive so that half sizes stay at or above zero;
            // ClosestPoint relies on this, because Math.Clamp throws when its minimum exceeds its
            // maximum.
            sizeValue = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>World centre of the oriented box.</summary>
    internal Vector3 WorldCenter { get; private set; }

    /// <summary>World half sizes along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/>.</summary>
    internal Vector3 HalfExtents { get; private set; }

    internal Vector3 AxisX { get; private set; } = Vector3.UnitX;

    internal Vector3 AxisY { get; private set; } = Vector3.UnitY;

    internal Vector3 AxisZ { get; private set; } = Vector3.UnitZ;

    internal Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    internal float Half(int i) => i == 0 ? HalfExtents.X : i == 1 ? HalfExtents.Y : HalfExtents.Z;

    private protected override void ComputeWorldShape(in Matrix4x4 m)
    {
        WorldCenter = Vector3.Transform(centerValue, m);
        var half = sizeValue * 0.5f;
        // Vectors are multiplied as rows here, so each of the first three matrix rows is the image
        // of a local axis: its direction gives the world axis and its length the scale.
        AxisX = Split(new Vector3(m.M11, m.M12, m.M13), Vector3.UnitX, half.X, out float hx);
        AxisY = Split(new Vector3(m.M21, m.M22, m.M23), Vector3.UnitY, half.Y, out float hy);
        AxisZ = Split(new Vector3(m.M31, m.M32, m.M33), Vector3.UnitZ, half.Z, out float hz);
        HalfExtents = new Vector3(hx, hy, hz);
        // Sums each axis's share of the world extent. Half sizes of 1 turned 45 degrees about Z
        // reach 0.707 + 0.707 = 1.414 along X.
        var reach = (Vector3.Abs(AxisX) * hx) + (Vector3.Abs(AxisY) * hy) + (Vector3.Abs(AxisZ) * hz);
        WorldMin = WorldCenter - reach;
        WorldMax = WorldCenter + reach;
    }

    internal override bool IntersectRay(in Ray ray, out float distance, out Vector3 normal)
    {
        // slab test in the box's own frame
        var rel = ray.origin - WorldCenter;
        float tNear = float.NegativeInfinity;
        float tFar = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 1;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = Half(i);
            float o = Vector3.Dot(rel, axis);
            float d = Vector3.Dot(ray.direction, axis);
            if (MathF.Abs(o) > h)
            {
                inside = false;
            }

            // A ray parallel to this pair of faces never crosses them, and dividing by d could
            // give NaN: it misses if it starts outside them, otherwise the other axes decide.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (MathF.Abs(o) > h)
                {
                    distance = 0;
                    normal = default;
                    return false;
                }

                continue;
            }

            // With h = 1, o = 5 and d = -1, t1 = 6 and t2 = 4; the swap makes 4 the entry and the
            // sign positive, so the normal faces the ray's origin.
            float t1 = (-h - o) / d;
            float t2 = (h - o) / d;
            float sign = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1;
            }

            if (t1 > tNear)
            {
                tNear = t1;
                nearAxis = i;
                nearSign = sign;
            }

            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar)
            {
                distance = 0;
                normal = default;
                return false;
            }
        }

        // a ray that starts inside reports no hit, like the casts of component engines
        if (inside || tFar < 0 || tNear < 0 || nearAxis < 0)
        {
            distance = 0;
            normal = default;
            return false;
        }

        distance = tNear;
        normal = Axis(nearAxis) * nearSign;
        return true;
    }

    internal override Vector3 ClosestPoint(Vector3 p)
    {
        var rel = p - WorldCenter;
        var result = WorldCenter;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = Half(i);
            // Clamping each coordinate separately leaves a point inside the box where it is, up to
            // rounding.
            result += axis * Math.Clamp(Vector3.Dot(rel, axis), -h, h);
        }

        return result;
    }

    private static Vector3 Split(Vector3 row, Vector3 fallback, float half, out float worldHalf)
    {
        float len = row.Length();
        // An axis scaled to nothing has no direction to normalise, so the fallback keeps it a unit
        // vector and the box becomes flat along it.
        if (len < 1e-12f)
        {
            worldHalf = 0;
            return fallback;
        }

        worldHalf = half * len;
        return row / len;
    }
}
