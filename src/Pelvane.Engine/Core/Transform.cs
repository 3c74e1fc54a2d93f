using System.Numerics;

namespace Pelvane.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose derived and cached.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Made with the first child: most objects of a scene are leaves.
    private List<Transform>? _children;
    private static readonly List<Transform> NoChildren = new(0);

    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldSigns = Vector3.One;
    private bool _dirty = true;

    /// <summary>Bumped whenever this transform's world pose may have changed (by itself or an ancestor).</summary>
    public int version { get; private set; }

    internal Transform(GameObject owner)
    {
        Attach(owner);
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children?.Count ?? 0;

    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    public IReadOnlyList<Transform> children => _children ?? NoChildren;

    public int GetSiblingIndex() => _parent?._children is not { } siblings ? 0 : siblings.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent?._children is not { } siblings) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("A transform cannot be its own parent.");
        for (Transform? p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under its own child.");
        if (_parent == newParent) return;

        // The world pose is read only when it is to be kept: a new object built under its parent skips three
        // matrix updates.
        Vector3 pos = worldPositionStays ? position : default;
        Quaternion rot = worldPositionStays ? rotation : Quaternion.Identity;
        Vector3 scale = worldPositionStays ? lossyScale : default;

        _parent?._children?.Remove(this);
        _parent = newParent;
        if (newParent is not null) (newParent._children ??= new List<Transform>()).Add(this);
        gameObject.OnParentChanged();

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * rot);
                Vector3 ps = newParent.lossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                MarkDirty();
                _localPosition = newParent.InverseTransformPoint(pos);
            }
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return new Vector3(_world.M41, _world.M42, _world.M43); }
        set
        {
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    /// <summary>
    /// World rotation. Under a mirrored parent (a negative scale somewhere above) a child's own turn is seen
    /// mirrored too: a piece flipped left to right turns the other way. The mirror itself stays in the scale.
    /// </summary>
    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (_parent is null)
            {
                _localRotation = Quaternion.Normalize(value);
            }
            else
            {
                Quaternion local = Quaternion.Inverse(_parent.rotation) * value;
                _localRotation = Quaternion.Normalize(Mirror(local, _parent.worldSigns));
            }
            MarkDirty();
        }
    }

    /// <summary>Signs of the world scale per local axis (-1 where an odd number of mirrors lie above and here).</summary>
    public Vector3 worldSigns
    {
        get { Refresh(); return _worldSigns; }
    }

    /// <summary>A rotation seen through a mirror with these axis signs (its own inverse).</summary>
    private static Quaternion Mirror(Quaternion q, Vector3 signs)
    {
        if (signs == Vector3.One) return q;
        float det = signs.X * signs.Y * signs.Z;
        return new Quaternion(det * signs.X * q.X, det * signs.Y * q.Y, det * signs.Z * q.Z, q.W);
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated parents.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix in row-vector form (v' = v × M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>True when the world matrix mirrors (an odd number of negative scale factors).</summary>
    public bool IsMirrored => localToWorldMatrix.GetDeterminant() < 0f;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        _localPosition = pos;
        _localRotation = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) position += TransformDirection(delta);
        else position += delta;
    }

    /// <summary>Turns by Euler angles (degrees).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion e = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * e;
        else rotation = e * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="degrees"/> about <paramref name="axis"/>, given in this object's frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(degrees, axis);
        else rotation = Quaternion.AngleAxis(degrees, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Quaternion.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    /// <summary>Finds a descendant by name; "a/b" walks a path of child names.</summary>
    public Transform? Find(string path)
    {
        // A single name (the usual case, "End" on every piece laid) needs no split.
        if (path.IndexOf('/') < 0) return Child(path);
        Transform? cur = this;
        foreach (string part in path.Split('/'))
        {
            cur = cur!.Child(part);
            if (cur is null) return null;
        }
        return cur;
    }

    private Transform? Child(string childName)
    {
        if (_children is null) return null;
        foreach (Transform c in _children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of all descendants for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        if (_children is null) return null;
        foreach (Transform c in _children)
        {
            if (c.gameObject.name == childName) return c;
            Transform? d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachChildForDestroy(Transform child) => _children?.Remove(child);

    private void MarkDirty()
    {
        if (_dirty) { version++; return; }
        _dirty = true;
        version++;
        if (_children is null) return;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        var ownSigns = new Vector3(MathF.Sign(_localScale.X) < 0 ? -1f : 1f, MathF.Sign(_localScale.Y) < 0 ? -1f : 1f, MathF.Sign(_localScale.Z) < 0 ? -1f : 1f);
        if (_parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
            _worldSigns = ownSigns;
        }
        else
        {
            _world = local * _parent.localToWorldMatrix;
            Vector3 ps = _parent.worldSigns;
            _worldRotation = Quaternion.Normalize(_parent.rotation * Mirror(_localRotation, ps));
            _worldSigns = ps * ownSigns;
        }
        _dirty = false;
    }
}
