/*
 * Keeps an object's local pose and its place in the hierarchy, and works out the world pose when
 * it is read. Setters check the new value, store it in local terms and call MarkDirty, which flags
 * the subtree; world getters call EnsureWorld, which recomputes from the nearest clean ancestor
 * down. World setters convert into the parent's space and go through the local ones. SetParent and
 * MoveToScene keep the parent links, the child lists, the scene's root list and each object's
 * scene in step, and tell the world about the change.
 */
using System.Numerics;

namespace Avez.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, with ordered children.
/// World values are derived and cached; moving a transform marks it and its descendants for recomputation.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// The three local values are the pose itself; the matrix and world rotation below are derived
    /// from them. Code that writes these fields directly must call MarkDirty afterwards.
    /// </summary>
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Mirrors the parent's child list: a transform with a parent is in that list, one without is
    /// in its scene's root list. Change both sides together.
    /// </summary>
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    /// <summary>
    /// A dirty transform has only dirty descendants, and a clean one only clean ancestors.
    /// MarkDirty and EnsureWorld both rely on this.
    /// </summary>
    private bool _dirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Goes up when a clean pose turns dirty, so two moves with no world read between them count
    /// once. A watcher has to read the world pose as well to notice the next move.
    /// </summary>
    private int _version;

    /// <summary>Changes whenever the world pose may have changed; readers compare it to spot movement.</summary>
    public int Version => _version;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public IReadOnlyList<Transform> Children => _children;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!Accepts(value, nameof(Position)))
                return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalised before the check, so any finite non-zero length is welcome, while a zero
            // quaternion turns into NaN and is refused.
            var unit = Quaternion.Normalize(value);
            if (!Accepts(unit, value))
                return;
            _localRotation = unit;
            MarkDirty();
        }
    }

    /// <summary>
    /// Finite is the sole condition: zero and negative scales are stored as given.
    /// </summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!Accepts(value, "scale"))
                return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent is null)
            {
                LocalPosition = value;
                return;
            }
            // With an unturned parent at (10,0,0) of scale 2, world (14,0,0) is stored as local
            // (2,0,0).
            LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
                return;
            }
            // World rotation is parent times local, so the parent's inverse goes on the left.
            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, approximated as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent)
                s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    /// <summary>
    /// Setting an axis replaces the whole rotation with one that carries the unit axis to the given
    /// direction; the current turn about that direction is not kept.
    /// </summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local to world, for row vectors (<c>Vector3.Transform(point, matrix)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// Inverted anew on each read. A zero scale on this object or an ancestor leaves no inverse;
    /// the identity then passes points through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// The two values are checked separately, so one can be refused while the other is applied.
    /// SetLocalPositionAndRotation takes both or neither.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var unit = Quaternion.Normalize(rotation);
        if (!Accepts(position, nameof(Position)) || !Accepts(unit, rotation))
            return;
        _localPosition = position;
        _localRotation = unit;
        MarkDirty();
    }

    // A NaN or an infinity in a pose spreads to every child, every collider and the picture, and cannot be undone,
    // so a bad value is refused where it comes in: one error names the object, and the old value stays.
    private bool Accepts(Vector3 value, string what)
    {
        if (VectorMath.IsFinite(value))
            return true;
        Log.Error($"Refused a {what} of {value} on '{SafeName}': not a finite number; it keeps {(what == "scale" ? _localScale : _localPosition)}.", this);
        return false;
    }

    private bool Accepts(Quaternion unit, Quaternion given)
    {
        if (VectorMath.IsFinite(unit))
            return true;
        Log.Error($"Refused a rotation of {given} on '{SafeName}': not a finite, non-zero quaternion; it keeps {_localRotation}.", this);
        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// In Self space the step is turned but not scaled: (0,0,1) moves one world unit along Forward
    /// whatever the object's size.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self) => Rotate(Rotations.Euler(eulerAngles), relativeTo);

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self) =>
        Rotate(Rotations.AngleAxis(degrees, axis), relativeTo);

    /// <summary>
    /// The right-hand quaternion applies first. Delta on the right therefore turns about the
    /// object's own axes, delta on the left about the world's.
    /// </summary>
    private void Rotate(Quaternion delta, Space relativeTo)
    {
        if (relativeTo == Space.Self)
            LocalRotation = _localRotation * delta;
        else
            Rotation = delta * Rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then adds the pivot back: from (3,0,0), half a turn
        // about the Y axis through (1,0,0) takes offset (2,0,0) to (-2,0,0) and ends at (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        // A target within a millionth of a unit gives no usable direction, so the rotation stays.
        if (direction.LengthSquared() > 1e-12f)
            Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root of its scene when null), as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        // Same parent, nothing to do; the sibling order is untouched as well.
        if (ReferenceEquals(parent, _parent))
            return;
        if (parent is not null)
        {
            parent.ThrowIfDestroyed();
            // A loop in the hierarchy would keep Root, LossyScale and the dirty marking from ever
            // ending.
            if (parent == this || parent.IsChildOf(this))
            {
                Log.Error($"'{Name}' cannot be made a child of its own descendant '{parent.Name}'.", this);
                return;
            }
        }

        var go = GameObject;
        // Read before the links change, because these values come from the old chain of parents.
        var worldPosition = worldPositionStays ? Position : default;
        var worldRotation = worldPositionStays ? Rotation : default;
        var worldScale = worldPositionStays ? LossyScale : default;

        if (_parent is not null)
            _parent._children.Remove(this);
        else
            go._scene._roots.Remove(go);

        _parent = parent;
        go._scene.World.HierarchyVersion++;
        if (parent is not null)
        {
            parent._children.Add(this);
            var scene = parent.GameObject._scene;
            // The parent is already set, so MoveToScene leaves the root lists alone and updates
            // the subtree's scene. An object detached to the root stays in the scene it is in.
            if (!ReferenceEquals(scene, go._scene))
                MoveToScene(scene);
        }
        else
        {
            go._scene._roots.Add(go);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 2 under a parent of 4 becomes local 0.5.
            // An axis where the parent's scale is 0 cannot be divided and takes the world value.
            _localScale = new Vector3(
                parentScale.X != 0f ? worldScale.X / parentScale.X : worldScale.X,
                parentScale.Y != 0f ? worldScale.Y / parentScale.Y : worldScale.Y,
                parentScale.Z != 0f ? worldScale.Z / parentScale.Z : worldScale.Z);
            // The scale went straight into its field, so it is marked here. The setters below then
            // turn the saved world pose into local values under the new parent.
            MarkDirty();
            Rotation = worldRotation;
            Position = worldPosition;
        }
        else
        {
            MarkDirty();
        }
        go._scene.World.RefreshRunning(go);
    }

    /// <summary>Moves this root transform and its children into another scene.</summary>
    internal void MoveToScene(Scene scene)
    {
        var go = _gameObject!;
        // A transform with a parent is in no root list, so there is nothing to swap.
        if (_parent is null && !ReferenceEquals(go._scene, scene))
        {
            go._scene._roots.Remove(go);
            scene._roots.Add(go);
        }
        SetSceneRecursive(scene);
        go._scene.World.HierarchyVersion++;
        go._scene.World.RefreshRunning(go);
    }

    /// <summary>
    /// Each game object holds its own scene reference, so the whole subtree has to be rewritten.
    /// </summary>
    private void SetSceneRecursive(Scene scene)
    {
        _gameObject!._scene = scene;
        foreach (var child in _children)
            child.SetSceneRecursive(scene);
    }

    /// <summary>
    /// Counts the transform itself as its own child, as well as any depth of descent.
    /// </summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, parent))
                return true;
        }
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null)
            return _parent._children.IndexOf(this);
        return GameObject._scene._roots.IndexOf(GameObject);
    }

    public void SetSiblingIndex(int index)
    {
        GameObject._scene.World.HierarchyVersion++;
        if (_parent is not null)
        {
            var list = _parent._children;
            list.Remove(this);
            // The index applies to the list after removal: moving A to 1 in A, B, C gives B, A, C.
            // Clamping makes negative values first and int.MaxValue last.
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else
        {
            var list = GameObject._scene._roots;
            list.Remove(GameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), GameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Each name is matched against direct children, first match in child order, with no going
        // back to try a later child of the same name. An empty path returns this transform.
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child._gameObject!.Name == part)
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

    public void DetachChildren()
    {
        // Backwards, because SetParent removes the child from this list. The children join the
        // scene's roots last one first.
        for (var i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null, true);
    }

    private void MarkDirty()
    {
        // Already dirty means the descendants are too, so repeated moves between reads cost
        // nothing further down.
        if (_dirty)
            return;
        _dirty = true;
        _version++;
        // A transform not yet attached to a game object has no world to notify.
        if (_gameObject is not null)
            _gameObject._scene.World.TransformChanges++;
        foreach (var child in _children)
            child.MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_dirty)
            return;
        // Scale, then rotation, then translation, written out: the same values as the three matrices multiplied
        // (the products they leave out are all by 0 or 1), without the two multiplications, for every object that moves.
        var r = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        var p = _localPosition;
        var local = new Matrix4x4(
            r.M11 * s.X, r.M12 * s.X, r.M13 * s.X, 0f,
            r.M21 * s.Y, r.M22 * s.Y, r.M23 * s.Y, 0f,
            r.M31 * s.Z, r.M32 * s.Z, r.M33 * s.Z, 0f,
            p.X, p.Y, p.Z, 1f);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The parent first: its matrix must be current before it is used, and this keeps the
            // ancestors of a clean transform clean.
            _parent.EnsureWorld();
            // Row vectors apply the left matrix first, so local comes before parent; the
            // quaternions on the next line compose the other way round. Normalising there stops
            // rounding errors from building up down a deep chain.
            _localToWorld = local * _parent._localToWorld;
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>World to local with position and rotation only (the view matrix of a camera).</summary>
    public Matrix4x4 WorldToLocalMatrixUnscaled()
    {
        // The position still reflects the scales of the ancestors; it is the axes that stay at
        // unit length, so distances in the result are world distances.
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        return Matrix4x4.Invert(world, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    internal void CopyLocalPoseFrom(Transform other)
    {
        // Copies past the setters' checks, as the other transform's values have been through its
        // own. Parent and children are not touched.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }
}
