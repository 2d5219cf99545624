using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// World values are derived on demand from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private ITransformListener? _listener;
    private List<ITransformListener>? _moreListeners;

    /// <summary>Bumped on every change of this transform or an ancestor; lets renderers and physics skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform Root => Parent is null ? this : Parent.Root;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Platform.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Platform.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    /// <summary>Scale of the whole chain, ignoring skew.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a world point, keeping up toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-10f)
            Rotation = Platform.Rotation.LookRotation(direction, worldUp ?? Vector3.UnitY);
    }

    /// <summary>Rotates by Euler degrees, about the local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion delta = Platform.Rotation.Euler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = _localRotation * delta;
    }

    public void Translate(Vector3 offset, bool worldSpace = false) =>
        Position += worldSpace ? offset : TransformDirection(offset);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (Transform? t = parent; t is not null; t = t.Parent)
            if (t == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent is not null) Parent._children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            MarkDirty();
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        }
        MarkDirty();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public int GetSiblingIndex()
    {
        if (Parent is not null) return Parent._children.IndexOf(this);
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/'))
        {
            current = current?._children.FirstOrDefault(c => c.GameObject.Name == part);
            if (current is null) return null;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        // Only a clean transform tells its listeners: a dirty one has told them already and not been read since,
        // so a listener must read the transform (its matrix, position or rotation) when it takes the news.
        if (_listener is not null) NotifyListeners();
        foreach (Transform child in _children) child.MarkDirty();
    }

    private void NotifyListeners()
    {
        _listener!.OnTransformMoved();
        if (_moreListeners is null) return;
        foreach (ITransformListener listener in _moreListeners) listener.OnTransformMoved();
    }

    /// <summary>
    /// The listener hears of every change of this transform or a parent: renderers and physics that follow the
    /// transform need not look for changes over all of their objects.
    /// </summary>
    internal void Watch(ITransformListener listener)
    {
        if (_listener is null) _listener = listener;
        else if (_listener != listener && !(_moreListeners ??= new()).Contains(listener)) _moreListeners.Add(listener);
    }

    internal void Unwatch(ITransformListener listener)
    {
        if (_listener == listener)
        {
            _listener = null;
            if (_moreListeners is { Count: > 0 })
            {
                _listener = _moreListeners[^1];
                _moreListeners.RemoveAt(_moreListeners.Count - 1);
            }
        }
        else _moreListeners?.Remove(listener);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldPosition = _localToWorld.Translation;
        _dirty = false;
    }
}

/// <summary>Told when a watched transform (or one of its parents) changes; see <see cref="Transform.Watch"/>.</summary>
internal interface ITransformListener
{
    void OnTransformMoved();
}
