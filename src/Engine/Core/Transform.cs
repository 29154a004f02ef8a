using System.Numerics;

namespace MergeDefense.Engine.Core;

/// <summary>Which frame a rotation or translation is expressed in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy. World space is left-handed: x right,
/// y up, z forward; Euler angles are degrees applied z, then x, then y (yaw last).
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    // walkers move under a parent every step: the parent's inverse and world turn are kept until it moves
    private Matrix4x4 inverseMatrix = Matrix4x4.Identity;
    private int inverseVersion = -1;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool rotationDirty = true;

    private int version;

    /// <summary>Changes whenever this transform's world matrix changed; caches of world shapes key on it.</summary>
    public int Version
    {
        get
        {
            if (worldDirty)
            {
                _ = localToWorldMatrix;
            }

            return version;
        }
    }

    /// <summary>The parent transform, or none for a root object.</summary>
    public Transform? Parent => parent;

    /// <summary>The parent transform (component-engine spelling).</summary>
    public Transform? parentTransform => parent;

    /// <summary>Number of direct children.</summary>
    public int childCount => children.Count;

    /// <summary>Direct children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (z, x, y order), each in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRotationValue);
        set => localRotation = MathEx.Euler(value);
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>The matrix from local to world space (row vectors: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) *
                            Matrix4x4.CreateTranslation(LocalPositionForMatrix());
                worldMatrix = parent == null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
                version++;
            }

            return worldMatrix;
        }
    }

    /// <summary>The matrix from world to local space.</summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var m = localToWorldMatrix;
            if (inverseVersion != version)
            {
                inverseMatrix = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                inverseVersion = version;
            }

            return inverseMatrix;
        }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 position
    {
        get
        {
            // the translation straight from the kept matrix, without copying the whole of it out
            if (worldDirty)
            {
                _ = localToWorldMatrix;
            }

            return worldMatrix.Translation;
        }

        set
        {
            if (parent == null)
            {
                localPosition = value;
            }
            else
            {
                localPosition = Vector3.Transform(value, parent.worldToLocalMatrix);
            }
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion rotation
    {
        get
        {
            if (parent == null)
            {
                // a root keeps no turn, but clears its mark so that its next move reaches the children's kept turns
                rotationDirty = false;
                return localRotationValue;
            }

            if (rotationDirty)
            {
                worldRotation = Quaternion.Normalize(parent.rotation * localRotationValue);
                rotationDirty = false;
            }

            return worldRotation;
        }

        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>Scale in world space, ignoring rotation (component-engine "lossy scale").</summary>
    public Vector3 lossyScale => parent == null ? localScaleValue : parent.lossyScale * localScaleValue;

    /// <summary>The object's forward (+z) direction in world space.</summary>
    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>The object's right (+x) direction in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>The object's up (+y) direction in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Index among the parent's children (or among the scene roots).</summary>
    public int GetSiblingIndex()
    {
        if (parent != null)
        {
            return parent.children.IndexOf(this);
        }

        return World.RootIndex(this);
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : World.Roots;
        int cur = list.IndexOf(this);
        if (cur < 0)
        {
            return;
        }

        list.RemoveAt(cur);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        World.HierarchyChanged();
    }

    /// <summary>Moves this transform behind its siblings (drawn last, on top).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform before its siblings (drawn first, below).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The direct child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Finds a descendant by a child path such as "a/b/c"; none when a step is missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        Transform? cur = this;
        int start = 0;
        while (cur != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var step = path.AsSpan(start, end - start);
            Transform? next = null;
            if (step.Length == 0)
            {
                next = cur;
            }
            else if (step.SequenceEqual(".."))
            {
                next = cur.parent;
            }
            else
            {
                foreach (var c in cur.children)
                {
                    if (step.SequenceEqual(c.gameObject.name))
                    {
                        next = c;
                        break;
                    }
                }
            }

            cur = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }

        return cur;
    }

    /// <summary>True when this transform is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Attaches this transform under <paramref name="newParent"/> (none: scene root), keeping its world pose.</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Attaches this transform under <paramref name="newParent"/>; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent != null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("SetParent: a transform cannot become a child of its own descendant");
        }

        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }

        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            World.RemoveRoot(this);
        }

        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            World.AddRoot(this);
        }

        OnParentChanged();
        MarkDirty();
        if (worldPositionStays)
        {
            var ps = parent?.lossyScale ?? Vector3.One;
            rotation = wr;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            position = wp;
        }

        World.HierarchyChanged();
        gameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        rotation = MathEx.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Rotates by Euler degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>Rotates by <paramref name="angle"/> degrees about <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    /// <summary>Rotates about the world axis <paramref name="axis"/> through <paramref name="point"/> by <paramref name="angle"/> degrees.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * MathEx.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Moves by <paramref name="translation"/> in world space or along local axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? Vector3.Transform(translation, rotation) : translation;
    }

    /// <summary>Converts a point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    /// <summary>Converts a point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>Converts a direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    /// <summary>Reparents without keeping the world pose and without activation callbacks (prefab building).</summary>
    internal void SetParentSilently(Transform newParent)
    {
        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            World.RemoveRoot(this);
        }

        parent = newParent;
        parent.children.Add(this);
        OnParentChanged();
        MarkDirty();
        World.HierarchyChanged();
    }

    internal void DetachForDestroy()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            World.RemoveRoot(this);
        }
    }

    /// <summary>Translation used in the local matrix; layouts derive it from their rectangle.</summary>
    protected virtual Vector3 LocalPositionForMatrix() => localPositionValue;

    /// <summary>Called after the parent changed.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Marks this transform and its descendants as moved.</summary>
    protected internal void MarkDirty()
    {
        // a dirty transform's descendants are dirty too: a child only cleans itself after its parents
        if (worldDirty && rotationDirty)
        {
            return;
        }

        worldDirty = true;
        rotationDirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    /// <summary>Copies the local pose of another transform.</summary>
    protected internal override void CopyFrom(Component source)
    {
        var t = (Transform)source;
        localPositionValue = t.localPositionValue;
        localRotationValue = t.localRotationValue;
        localScaleValue = t.localScaleValue;
        MarkDirty();
    }

    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;
}
