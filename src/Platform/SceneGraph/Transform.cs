using System.Numerics;

namespace Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the object's place in the
/// hierarchy. The frame is Y up, Z forward, X right and left-handed (see <see cref="Rotations"/>).
/// World values are derived from the parent chain and cached until something above or here moves.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;
    private Transform? m_Parent;
    private static readonly List<Transform> s_NoChildren = new();
    private List<Transform>? m_Children;   // made on the first child: most objects are leaves

    private bool m_WorldDirty = true;
    private bool m_InverseDirty = true;
    private Matrix4x4 m_LocalToWorld;
    private Matrix4x4 m_WorldToLocal;
    private Quaternion m_WorldRotation;
    private Vector3 m_LossyScale;

    internal Transform() { }

    /// <summary>Set whenever the world pose changes; readers such as physics clear it once they have looked.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null) t = t.m_Parent;
            return t;
        }
    }

    public int ChildCount => Children.Count;

    public Transform GetChild(int index) => Children[index];

    /// <summary>The children in order; do not change the list (the shared empty list stands in for leaves).</summary>
    internal List<Transform> Children => m_Children ?? s_NoChildren;

    private List<Transform> OwnChildren => m_Children ??= new List<Transform>(4);

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set { m_LocalRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(m_LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return m_WorldRotation; }
        set => LocalRotation = m_Parent is null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, ignoring the shear a rotated non-uniform parent scale would add.</summary>
    public Vector3 LossyScale
    {
        get { EnsureWorld(); return m_LossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Maps local points to world points (System.Numerics row-vector convention: p * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return m_LocalToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (m_InverseDirty)
            {
                if (!Matrix4x4.Invert(m_LocalToWorld, out m_WorldToLocal))
                    m_WorldToLocal = Matrix4x4.Identity;   // a zero scale has no inverse
                m_InverseDirty = false;
            }
            return m_WorldToLocal;
        }
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = position;
        m_LocalRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);
    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/>, read along the own axes (rotation only) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by Euler angles in degrees about the own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self) =>
        ApplyRotation(Rotations.Euler(eulerDegrees), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        ApplyRotation(Rotations.AngleAxis(degrees, axis), relativeTo);

    /// <summary>Turns about a world axis through a world point, moving and rotating.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (or to the root of its scene). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent)
            return;
        var owner = SceneObject;
        if (parent is not null)
        {
            if (parent == this || parent.IsChildOf(this))
                throw new InvalidOperationException($"'{owner.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
            if (owner.IsTemplateObject != parent.SceneObject.IsTemplateObject)
                throw new InvalidOperationException(
                    $"'{owner.Name}' and '{parent.SceneObject.Name}' are not both in a scene or both in a template: instantiate the template instead.");
        }

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }

        DetachFromParent();
        m_Parent = parent;
        if (parent is null)
            owner.Scene?.AddRoot(owner);
        else
            parent.OwnChildren.Add(this);
        if (parent is not null && parent.SceneObject.Scene != owner.Scene)
            owner.MoveToScene(parent.SceneObject.Scene);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            m_LocalRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            MarkDirty();
            m_LocalPosition = parent is null ? position : parent.InverseTransformPoint(position);
        }
        MarkDirty();
        owner.OnHierarchyChanged();
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child.SceneObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Searches the whole subtree, depth first, for an object of that name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in Children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    public int GetSiblingIndex() => Siblings().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings();
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        SceneObject.OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        for (int i = Children.Count - 1; i >= 0; i--)
            Children[i].SetParent(null);
    }

    private List<Transform> Siblings()
    {
        if (m_Parent is not null) return m_Parent.OwnChildren;
        return SceneObject.Scene?.RootTransforms ?? new List<Transform> { this };
    }

    internal void DetachFromParent()
    {
        if (m_Parent is not null)
            m_Parent.m_Children?.Remove(this);
        else
            SceneObject.Scene?.RemoveRoot(SceneObject);
        m_Parent = null;
    }

    /// <summary>Copies the local pose of another transform (used when copying objects).</summary>
    internal void CopyLocalPose(Transform source)
    {
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        MarkDirty();
    }

    /// <summary>Attaches a child without any of SetParent's checks; used while a copy is being built.</summary>
    internal void AddChildRaw(Transform child)
    {
        child.m_Parent = this;
        OwnChildren.Add(child);
        child.MarkDirty();
    }

    private void ApplyRotation(Quaternion delta, Space relativeTo)
    {
        if (relativeTo == Space.Self)
            LocalRotation = m_LocalRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    private void MarkDirty()
    {
        HasChanged = true;
        m_WorldDirty = true;
        m_InverseDirty = true;
        if (m_Children is null) return;
        foreach (var child in m_Children)
            child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!m_WorldDirty)
            return;
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation)
                    * Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent is null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
            m_LossyScale = m_LocalScale;
        }
        else
        {
            m_LocalToWorld = local * m_Parent.LocalToWorldMatrix;
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
            m_LossyScale = m_Parent.m_LossyScale * m_LocalScale;
        }
        m_WorldDirty = false;
        m_InverseDirty = true;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
