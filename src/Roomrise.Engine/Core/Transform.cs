using System.Numerics;

namespace Roomrise.Engine.Core;

/// <summary>
/// Position, z rotation (degrees, anticlockwise) and scale of an object, relative to its parent.
/// World values are derived and cached; changing a transform marks its subtree for recomputation
/// and bumps <see cref="version"/>, which the physics world uses to know what moved.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private float localRot;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldRot;

    /// <summary>Bumped whenever this transform's world placement may have changed.</summary>
    public int version { get; private set; }

    /// <summary>Told of every bump of <see cref="version"/>; set while something (physics) follows this transform.</summary>
    internal ITransformWatcher? watcher;
    internal bool watchQueued;
    /// <summary>Told of every bump of <see cref="version"/> too; set while the render world files a renderer here.</summary>
    internal ITransformWatcher? drawWatcher;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    internal List<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    /// <summary>Local z rotation in degrees.</summary>
    public float localRotation
    {
        get => localRot;
        set { localRot = value; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }
        set
        {
            if (parentTransform is null) localPosition = value;
            else
            {
                var p = parentTransform.InverseTransformPoint(value);
                localPosition = p;
            }
        }
    }

    /// <summary>World z rotation in degrees.</summary>
    public float rotation
    {
        get
        {
            Refresh();
            return worldRot;
        }
        set => localRotation = parentTransform is null ? value : value - parentTransform.rotation;
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    /// <summary>The object's x axis in the world.</summary>
    public Vector3 right
    {
        get { float r = rotation * Mathf.Deg2Rad; return new Vector3(MathF.Cos(r), MathF.Sin(r), 0); }
    }

    /// <summary>The object's y axis in the world.</summary>
    public Vector3 up
    {
        get { float r = rotation * Mathf.Deg2Rad; return new Vector3(-MathF.Sin(r), MathF.Cos(r), 0); }
    }

    public Matrix3x2 localToWorld
    {
        get { Refresh(); return worldMatrix; }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        if (newParent is not null && newParent.gameObject.Engine != gameObject.Engine)
            throw new InvalidOperationException("an object cannot be parented to an object of another engine");
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 wp = default;
        float wr = 0;
        if (worldPositionStays) { wp = position; wr = rotation; }
        bool wasRoot = parentTransform is null;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays) { position = wp; rotation = wr; }
        MarkDirty();
        gameObject.Engine.OnParentChanged(gameObject, wasRoot);
    }

    public void SetPositionAndRotation(Vector3 p, float r) { position = p; rotation = r; }
    public void Translate(Vector3 delta) => position += delta;
    public void Translate(float x, float y, float z = 0) => position += new Vector3(x, y, z);
    public void Rotate(float degrees) => localRotation += degrees;

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var v = Vector2.Transform(new Vector2(local.X, local.Y), worldMatrix);
        return new Vector3(v.X, v.Y, worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        Matrix3x2.Invert(worldMatrix, out var inv);
        var v = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(v.X, v.Y, world.Z - worldZ);
    }

    public Vector3 TransformDirection(Vector3 dir)
    {
        float r = rotation * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, dir.Z);
    }

    /// <summary>The child (at any depth, by a "a/b" path) with that name, or null.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        version++;
        watcher?.TransformMoved(this);
        drawWatcher?.TransformMoved(this);
        worldDirty = true;
        MarkChildren(); // even when already dirty: the children's versions tell physics they moved
    }

    private void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.version++;
            c.watcher?.TransformMoved(c);
            c.drawWatcher?.TransformMoved(c);
            if (!c.worldDirty || c.children.Count > 0)
            {
                c.worldDirty = true;
                c.MarkChildren();
            }
        }
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix3x2.CreateScale(localScl.X, localScl.Y)
                    * Matrix3x2.CreateRotation(localRot * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(localPos.X, localPos.Y);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldZ = localPos.Z;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorld;
            worldZ = parentTransform.worldZ + localPos.Z;
            worldRot = parentTransform.worldRot + localRot;
        }
        worldDirty = false;
    }
}
