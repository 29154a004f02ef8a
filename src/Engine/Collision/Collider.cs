using System.Numerics;
using MergeDefense.Engine.Core;

namespace MergeDefense.Engine.Collision;

/// <summary>
/// A shape that ray casts and triggers can hit. It takes part in queries while it is enabled and its object is active;
/// its world shape follows the transform (position, rotation and scale) at the moment of the query.
/// </summary>
public abstract class Collider : Behaviour, IRegistered
{
    private bool isTriggerValue;

    /// <summary>A trigger reports touches (<see cref="Behaviour.OnTriggerEnter"/>) instead of blocking.</summary>
    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            isTriggerValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis-aligned world box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            RefreshWorldShape();
            return Bounds.FromMinMax(WorldMin, WorldMax);
        }
    }

    /// <summary>Slot in the physics registry; -1 while not registered.</summary>
    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>True while the collider takes part in queries.</summary>
    internal bool IsRegistered => ((IRegistered)this).RegistryIndex >= 0;

    /// <summary>Identity of the current enabled period; renewed on every enable so that a re-used object enters anew.</summary>
    internal int PairId { get; set; }

    internal Vector3 WorldMin { get; private protected set; }

    internal Vector3 WorldMax { get; private protected set; }

    private int cachedTransformVersion = int.MinValue;
    private int shapeVersion;
    private int cachedShapeVersion = -1;

    /// <summary>Brings the cached world shape up to date with the transform and the shape's own fields.</summary>
    internal void RefreshWorldShape()
    {
        int tv = transform.Version;
        if (tv == cachedTransformVersion && shapeVersion == cachedShapeVersion)
        {
            return;
        }

        cachedTransformVersion = tv;
        cachedShapeVersion = shapeVersion;
        ComputeWorldShape(transform.localToWorldMatrix);
    }

    /// <summary>Computes the world shape and its <see cref="WorldMin"/>/<see cref="WorldMax"/> from the object's matrix.</summary>
    private protected abstract void ComputeWorldShape(in Matrix4x4 localToWorld);

    /// <summary>Distance along <paramref name="ray"/> to the surface, for rays that start outside the shape.</summary>
    internal abstract bool IntersectRay(in Ray ray, out float distance, out Vector3 normal);

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    internal abstract Vector3 ClosestPoint(Vector3 p);

    /// <summary>Marks the world shape stale after a field of the shape changed.</summary>
    private protected void ShapeChanged() => shapeVersion++;

    /// <inheritdoc/>
    protected override void OnEnable() => Physics.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Physics.Remove(this);
}
