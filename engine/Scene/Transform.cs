/*
 * Holds one node of the object tree: its local placement, links to parent and children, and a
 * cached world matrix and rotation. Setters store local values and call MarkDirty, which flags the
 * node and its descendants; a later read of world position or rotation calls Refresh, which
 * recomputes stale caches from the top down. World setters convert into the parent's frame and
 * then use the local ones. SetParent moves the object between the world's root list and a parent's
 * child list.
 */
using System.Numerics;

namespace Nestling.Engine;

/// <summary>
/// Position, rotation and scale in the parent's frame, with world values derived through the parents.
/// Axes: +x right, +y up, +z forward. Rotations are unit quaternions; Euler angles are in degrees.
/// </summary>
public sealed class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;

    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is true the descendants are dirty too: Refresh cleans a child only after its
    /// parents, and MarkDirty flags downwards.
    /// </summary>
    private bool _dirty = true;

    // Set when the object carries a RectTransform: its moves and its children's order are layout input.
    internal bool IsUi;

    // Set when a body or collider rides on this transform: its moves must reach the physics world.
    internal bool IsPhysics;

    /// <summary>Bumped on every change of this transform's world placement (own or a parent's).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    // ---- local ----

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
        get => MathX.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>Sets local position and rotation in one change.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- world ----

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, so take it once when converting many points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            // Solves for the local value: world (14, 0, 0) under an unrotated parent at (10, 0, 0)
            // with scale 2 is stored as (2, 0, 0).
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left.
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    /// <summary>World scale as the product of the local scales (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both setters solve against the parent alone, so their order does not matter, but Version
        // rises twice.
        Position = position;
        Rotation = rotation;
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>
    /// A local delta is turned but not scaled, so (0, 0, 2) moves 2 world units forward whatever
    /// the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false)
        => Position += inWorldSpace ? delta : Vector3.Transform(delta, Rotation);

    /// <summary>Turns by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathX.FromEulerDegrees(eulerDegrees);
        // The factor on the right acts first: q on the left turns about world axes, q on the right
        // about the object's own.
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldPoint) => Rotation = MathX.LookRotation(worldPoint - Position, Vector3.UnitY);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Rotation only: scale does not touch directions.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // A cycle would make the walks up through _parent, such as the one in Root, run for ever.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent {Name} under its own descendant");
        var go = GameObject;
        if (parent is not null && parent.GameObject.IsDetached != go.IsDetached)
            throw new InvalidOperationException("cannot mix template objects and scene objects in one tree");

        Vector3 wp = default, ws = default; Quaternion wr = default;
        // Read before the links change, because afterwards these values would be derived through
        // the new parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        // A root leaves the world's root list and a child leaves its parent's list; a detached
        // object without a parent is in neither.
        if (_parent is not null) _parent._children.Remove(this);
        else if (!go.IsDetached) go.World.RemoveRoot(go);
        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else if (!go.IsDetached) go.World.AddRoot(go);
        MarkDirty();

        if (worldPositionStays)
        {
            // The setters now solve against the new parent. Scale is then divided per axis: world
            // scale 4 under a parent scale of 2 gives local 2.
            Position = wp;
            Rotation = wr;
            if (parent is not null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
                MarkDirty();
            }
            else _localScale = ws;
        }
        // Comes last, once links and placement are final, so whatever it triggers sees the
        // finished move.
        if (!go.IsDetached && !go.IsDestroyed) Lifecycle.RefreshActivation(go);
    }

    /// <summary>
    /// A parent axis of scale 0 allows no division, so the world value is stored as it is.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Only cuts the link on both sides: the child keeps its local values and is not entered among
    /// the world's roots.
    /// </summary>
    internal void RemoveChild(Transform child)
    {
        _children.Remove(child);
        child._parent = null;
        if (IsUi) MarkUiChanged();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return GameObject.IsDetached ? 0 : GameObject.World.RootIndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        List<Transform>? list = _parent?._children;
        if (list is null) { if (!GameObject.IsDetached) GameObject.World.SetRootIndex(GameObject, index); return; }
        // Removing first makes the clamp count only the other siblings: among 3 children,
        // int.MaxValue ends at index 2.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (_parent!.IsUi || IsUi) MarkUiChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by a path of names ("Door/Hinge").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only and takes the first match, so "Hinge" alone is not
            // found from above Door.
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Skips the checks and list upkeep of SetParent: the child must not be in another child list
    /// or a root list, nor be an ancestor of this transform.
    /// </summary>
    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    // ---- caching ----

    private void MarkDirty()
    {
        Version++;
        if (IsUi) MarkUiChanged();
        if (IsPhysics) MarkPhysicsMoved();
        // The descendants are already flagged here but still get their Version raised, so a change
        // costs a visit to the whole subtree either way.
        if (_dirty) { BumpChildren(); return; }
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    // A dirty child may still need its version bumped when its parent moves again.
    private void BumpChildren()
    {
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Vectors multiply from the left, so the factors apply in reading order: scale, rotation,
        // translation, then the parent.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, and so on up to the root or
            // a clean ancestor.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
