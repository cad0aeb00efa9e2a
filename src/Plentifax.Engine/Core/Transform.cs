using System.Numerics;

namespace Plentifax.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent; holds the children in order.</summary>
public partial class Transform
{
    public GameObject gameObject { get; private set; } = null!;
    public Transform? parent { get; private set; }
    internal readonly List<Transform> children = new();

    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;
    // Scale times turn, the part of the local matrix that a move alone leaves as it is: things
    // carried along (products on a belt) are moved every step and seldom turned.
    Matrix4x4 scaleTurn;
    bool scaleTurnDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and layouts compare it.</summary>
    public int version { get; private set; }

    internal void Attach(GameObject go) => gameObject = go;

    public Transform transform => this;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public virtual Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; Changed(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); scaleTurnDirty = true; Changed(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; scaleTurnDirty = true; Changed(); }
    }

    /// <summary>
    /// Sets the local values given (null: left as they are) as one change, as setting them one by
    /// one would leave them; animation tracks set a whole pose each frame.
    /// </summary>
    public void SetLocalPose(Vector3? position, Quaternion? rotation, Vector3? scale)
    {
        // A layout box places itself from its own position setter.
        if (this is RectTransform)
        {
            if (position is Vector3 p) localPosition = p;
            if (rotation is Quaternion r) localRotation = r;
            if (scale is Vector3 sc) localScale = sc;
            return;
        }
        if (position is null && rotation is null && scale is null) return;
        if (position is Vector3 pos) localPos = pos;
        if (rotation is Quaternion rot) { localRot = Quaternion.Normalize(rot); scaleTurnDirty = true; }
        if (scale is Vector3 scl) { localScl = scl; scaleTurnDirty = true; }
        Changed();
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(localRot);
        set => localRotation = VectorMath.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                if (scaleTurnDirty)
                {
                    scaleTurn = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot);
                    scaleTurnDirty = false;
                }
                var local = scaleTurn * Matrix4x4.CreateTranslation(LocalTranslation());
                world = parent == null ? local : local * parent.localToWorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    /// <summary>The translation used for the local matrix; layout rectangles place themselves here.</summary>
    protected virtual Vector3 LocalTranslation() => localPos;

    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parent == null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    /// <summary><see cref="position"/>, read without copying the whole world matrix out when it is up to date (the physics step reads it for every body).</summary>
    internal Vector3 worldPosition => worldDirty ? localToWorldMatrix.Translation : new Vector3(world.M41, world.M42, world.M43);

    public Quaternion rotation
    {
        get => parent == null ? localRot : parent.rotation * localRot;
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    public Vector3 lossyScale => parent == null ? localScl : parent.lossyScale * localScl;

    public Vector3 forward => Vector3.Transform(VectorMath.Forward, rotation);
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion q)
    {
        rotation = q;
        position = p;
    }

    public void Translate(Vector3 delta) => localPosition += delta;

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = localRot * VectorMath.Euler(eulerDegrees);

    public void Rotate(Vector3 axis, float degrees) =>
        localRotation = localRot * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var engine = gameObject.engine;
        if (parent != null) parent.children.Remove(this);
        else engine?.UnregisterRoot(gameObject);
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else engine?.RegisterRoot(gameObject);
        engine?.HierarchyChanged();
        if (worldPositionStays)
        {
            localRot = parent == null ? worldRot : Quaternion.Inverse(parent.rotation) * worldRot;
            var ps = parent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            scaleTurnDirty = true;
            worldDirty = true;
            // Through the property, so layout boxes turn the kept world position into their anchored position.
            localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.worldToLocalMatrix);
        }
        Changed();
        gameObject.RefreshActive();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        gameObject.engine?.HierarchyChanged();
        parent.Changed();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Last among its siblings (or the scene's top objects), as an object just made is; nothing in the world moves.</summary>
    internal void MoveLast()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.children.Add(this);
            gameObject.engine?.HierarchyChanged();
        }
        else if (gameObject.engine is { } engine)
        {
            engine.UnregisterRoot(gameObject);
            engine.RegisterRoot(gameObject);
        }
    }
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or slash path ("Panel/Button"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        // Walked part by part in place: the path is looked up every frame by some callers.
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.name) && !c.gameObject.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public IEnumerable<Transform> DepthFirst()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.DepthFirst())
                yield return d;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => gameObject.GetComponentsInChildren(includeInactive, results);

    /// <summary>Marks this transform and every descendant as moved.</summary>
    protected internal void Changed()
    {
        version++;
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        gameObject.engine?.HierarchyChanged();
    }
}
