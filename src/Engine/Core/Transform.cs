using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world pose derived on demand.
/// Space: +X right, +Y up, +Z forward; rotations compose as parent × local. The sibling order of children is
/// their index in the parent's list.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private bool _worldToLocalDirty = true;
    private Quaternion _rotation = Quaternion.Identity;
    private bool _rotationDirty = true;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root => _parent is null ? this : _parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches (physics, render) skip unchanged poses.</summary>
    public int Version { get; private set; }

    /// <summary>Told of changes to this transform's pose (the physics sync of a body on it); null when nothing watches.</summary>
    internal TransformWatch? Watch { get; set; }

    /// <summary>True from a change until the watch's receiver has taken it; further changes meanwhile are not told.</summary>
    internal bool WatchPending { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
                return _localRotation;

            // Cached like the matrix: a deep chain otherwise renormalises every ancestor on every read.
            if (_rotationDirty)
            {
                _rotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationDirty = false;
            }

            return _rotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world scale as a product of the local scales (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Euler angles in degrees, applied Z, then X, then Y.</summary>
    public Vector3 EulerAngles
    {
        get => RotationMath.ToEulerDegrees(Rotation);
        set => Rotation = RotationMath.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => RotationMath.ToEulerDegrees(_localRotation);
        set => LocalRotation = RotationMath.FromEulerDegrees(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = RotationMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorld;
                _dirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (_worldToLocalDirty)
            {
                _worldToLocal = Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;
                _worldToLocalDirty = false;
            }

            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 by) => Position += by;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * RotationMath.FromEulerDegrees(eulerDegrees);

    public void LookAt(Vector3 target) => Forward = target - Position;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene.IndexOfRoot(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
                return null;
            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }

        return false;
    }

    /// <summary>Moves this transform under a new parent (or to the scene root), keeping its world pose by default.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var scene = GameObject.Scene;
        var previousParent = _parent;
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            scene.RemoveRoot(GameObject);

        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
        }
        else
        {
            GameObject.SetRootScene(scene);
            scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? position : Vector3.Transform(position, parent.WorldToLocal);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        MarkDirty();
        GameObject.OnParentChanged();
        OnParentChanged(previousParent, worldPositionStays);
        OnHierarchyOrderChanged();
    }

    /// <summary>Called after a re-parenting, before <see cref="OnHierarchyOrderChanged"/>; rect transforms re-anchor here.</summary>
    protected virtual void OnParentChanged(Transform? previousParent, bool worldPositionStays)
    {
    }

    /// <summary>Called after the parent or the sibling order changed; rect transforms refresh their layout here.</summary>
    protected virtual void OnHierarchyOrderChanged()
    {
    }

    /// <summary>Takes over the hierarchy place and pose of the transform it replaces (a rect transform replacing a plain one).</summary>
    internal void TakeOver(Transform previous)
    {
        _localPosition = previous._localPosition;
        _localRotation = previous._localRotation;
        _localScale = previous._localScale;
        _parent = previous._parent;
        if (_parent is not null)
            _parent._children[_parent._children.IndexOf(previous)] = this;
        _children.AddRange(previous._children);
        foreach (var child in _children)
            child._parent = this;
        previous._children.Clear();
        previous._parent = null;
        MarkDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
            _rotationDirty = true;
        }
    }

    /// <summary>
    /// Sets the local pose in one change (the rotation normalised as <see cref="LocalRotation"/> does): the physics
    /// write-back of a body, which has the parent's inverse at hand, costs one change instead of two setters, and
    /// need not tell its own watch (the watching children are told as always).
    /// </summary>
    internal void SetLocalPose(Vector3 localPosition, Quaternion localRotation, bool tellWatch)
    {
        _localPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        MarkDirty(tellWatch);
    }

    private void MarkDirty(bool tellWatch = true)
    {
        _dirty = true;
        _worldToLocalDirty = true;
        _rotationDirty = true;
        Version++;
        if (tellWatch && !WatchPending && Watch is { } watch)
        {
            WatchPending = true;
            watch.OnChanged();
        }

        for (var i = 0; i < _children.Count; i++)
            _children[i].MarkDirty();
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
