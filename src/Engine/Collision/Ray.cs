using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Collision;

/// <summary>A half line from <see cref="origin"/> along the unit vector <see cref="direction"/>.</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray; the direction is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        this.direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    /// <summary>Where the ray starts.</summary>
    public readonly Vector3 origin;

    /// <summary>The unit direction of the ray.</summary>
    public readonly Vector3 direction;

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => origin + (direction * distance);

    /// <inheritdoc/>
    public override string ToString() => "Origin: " + origin + ", Dir: " + direction;
}

/// <summary>One collider met by a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>Where the ray met the surface, in world space.</summary>
    public Vector3 point;

    /// <summary>The surface normal at <see cref="point"/>.</summary>
    public Vector3 normal;

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance;

    /// <summary>The transform of the collider's object.</summary>
    public readonly Transform transform => collider.transform;
}
