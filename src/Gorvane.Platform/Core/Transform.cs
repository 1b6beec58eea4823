/*
 * Keeps each object's local position, rotation and scale, and derives its world matrix and world
 * rotation from them on demand. Setters store a local value and call Invalidate, which marks the
 * node and the nodes below it stale; a later world read goes through Refresh, which climbs to the
 * parents first and caches the result. World setters convert into the parent's space and then use
 * the local setters. Tree edits must keep a child's parent link and the parent's child list in
 * step, while objects without a parent are listed in their scene's root list instead.
 */
using System.Numerics;

namespace Gorvane.Platform.Core;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, and the tree of children.
/// Rotations are quaternions; Euler angles are degrees applied Z, then X, then Y (roll, pitch, yaw).
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// The order here is the sibling order, and Find takes the first match in it.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// True while _world and _worldRotation lag behind the local values or an ancestor; it starts
    /// true so that the first read builds them.
    /// </summary>
    private bool _dirty = true;

    public Transform? Parent
    {
        get => _parent;
        // Local values are kept, so the object moves in the world when the two parents are placed
        // differently.
        set => SetParent(value, false);
    }

    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public ListView<Transform> Children => new(ChildList);
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    /// <summary>
    /// Position among the parent's children or, for a root, among the scene's root objects; a root
    /// without a scene reads 0.
    /// </summary>
    public int SiblingIndex
    {
        get => _parent != null ? _parent.ChildList.IndexOf(this) : GameObject.Scene?.RootList.IndexOf(GameObject) ?? 0;
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent != null) Move(_parent.ChildList, this, index);
        else if (GameObject.Scene != null) Move(GameObject.Scene.RootList, GameObject, index);
        OnHierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Removes first and then clamps to the shortened list, so the index is the item's final place:
    /// moving A to 1 in [A, B, C] gives [B, A, C], and int.MaxValue becomes 2, the end.
    /// </summary>
    private static void Move<T>(List<T> list, T item, int index) where T : class
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world position, rotation and scale stay put.</summary>
    public void SetParent(Transform? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        // Walks up from the new parent before anything is changed, so a refused call leaves the
        // tree as it was. A cycle would make the parent loops here run forever.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // World values depend on the old parent, so they must be read before the link changes.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        // Activity in the hierarchy can change with the parent, so the old state is taken now and
        // handed over at the end for comparison.
        var wasActive = GameObject.ActiveInHierarchy;
        if (_parent != null) _parent.ChildList.Remove(this);
        else GameObject.Scene?.RootList.Remove(GameObject);
        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            GameObject.MoveToScene(parent.GameObject.Scene);
        }
        else GameObject.Scene?.RootList.Add(GameObject);
        // Runs after _parent is set because the world setters convert through the new parent.
        // Scale has no world setter, so it is divided per axis: world scale 2 under a parent of
        // scale 4 gives local 0.5.
        if (keepWorld)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when no local value was set, since the cached world matrix still includes
        // the old parent.
        Invalidate();
        OnHierarchyChanged();
        GameObject.HierarchyActivationChanged(wasActive);
    }

    /// <summary>
    /// A parent flattened to 0 on an axis has no usable ratio, so the local scale becomes 0 there
    /// instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Called when the parent, siblings or children change.</summary>
    protected virtual void OnHierarchyChanged() { }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing stops rounding errors from building up over repeated turns; ToEuler also
        // relies on unit length.
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public virtual Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Takes the world point into the parent's space: under an unrotated, unscaled parent
            // at (10, 0, 0), the value (12, 0, 0) is stored as (2, 0, 0).
            Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Refresh computes world = parent * local, so the local part is the parent's inverse times
        // the wanted world rotation, in that order.
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies scales per axis and ignores rotation, so under a rotated, unevenly scaled parent
    /// it differs from the stretch in the world matrix.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _world; } }

    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so the length is kept and neither position nor scale matters, unlike
    /// TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 by, bool worldSpace = false)
    {
        // The local case turns the step by the object's own rotation: after a 90 degree yaw, (0,
        // 0, 1) adds (1, 0, 0) to the local position.
        if (worldSpace) Position += by;
        else LocalPosition += Vector3.Transform(by, _localRotation);
    }

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * FromEuler(eulerDegrees);

    /// <summary>Turns so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no direction to normalize, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), up ?? Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With up parallel to forward the cross product vanishes, so the X axis stands in for up.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Vectors are multiplied as rows here, so the rows are where X, Y and Z end up; forward Z
        // with up Y gives the identity.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Z, then X, then Y).
        const float k = 180f / MathF.PI;
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Near 90 degrees of pitch, yaw and roll turn about the same axis and only their
        // combination is known, so roll is set to 0 and yaw takes it all. The branch also keeps
        // rounding from pushing Asin's argument past 1.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * k), Wrap(y * k), Wrap(z * k));
    }

    /// <summary>
    /// The remainder keeps the sign of its input, so -90 needs the added turn to become 270; 450
    /// gives 90.
    /// </summary>
    private static float Wrap(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    /// <summary>Finds a descendant by a relative path such as "Panel/Button"; inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            // The first child with the name is taken and not revisited: if only a second "Panel"
            // holds "Button", "Panel/Button" gives null. An empty path returns this transform.
            foreach (var c in t.ChildList) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>"/Root/Child/Leaf".</summary>
    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var t = this; t != null; t = t._parent) parts.Push(t.GameObject.Name);
            return "/" + string.Join('/', parts);
        }
    }

    internal void Invalidate()
    {
        // Every change is reported, even while the world matrix is already stale: the UI layout cache
        // follows changes, not matrix reads.
        if (_dirty)
        {
            OnTransformChanged();
            return;
        }
        _dirty = true;
        // Children are told before this node's own hook runs. The early return above skips them,
        // because Refresh cleans parents before children and a stale node's children were marked
        // along with it.
        foreach (var c in ChildList) c.Invalidate();
        OnTransformChanged();
    }

    protected virtual void OnTransformChanged() { }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation, and the parent's matrix last.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null)
        {
            _world = local * _parent.LocalToWorld;
            _worldRotation = _parent.Rotation * _localRotation;
        }
        else { _world = local; _worldRotation = _localRotation; }
        _dirty = false;
    }

    /// <summary>
    /// Writes the fields directly, so neither the LocalPosition override nor OnTransformChanged
    /// runs.
    /// </summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _dirty = true;
    }

    /// <summary>
    /// Takes the other transform's place in the tree, in the same sibling slot, and leaves it with
    /// no parent or children. No hooks run, and a root needs no list change here because the root
    /// list holds game objects.
    /// </summary>
    internal void AdoptChildrenOf(Transform other)
    {
        _parent = other._parent;
        if (_parent != null) { var i = _parent.ChildList.IndexOf(other); _parent.ChildList[i] = this; }
        foreach (var c in other.ChildList) { c._parent = this; ChildList.Add(c); }
        other.ChildList.Clear();
        other._parent = null;
    }
}
