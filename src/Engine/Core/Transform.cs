/*
 * Keeps the scene tree and the pose of each node in it. Local values are the stored truth; a write
 * to them or a change of parent ends in MarkDirty, which flags the whole subtree, and a later
 * world read on a child calls Refresh, which pulls fresh values down from its ancestors. World
 * setters convert the given value into the parent's space and store the local result. Tree links
 * live here as a Parent on one side and a child list on the other, while World keeps the lists of
 * roots and GameObject the active state, so SetParent has to bring all three in line.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a game object within its parent. World values are cached and
/// recomputed lazily when this transform or an ancestor changed. A root's world pose is its local one,
/// so reading it builds no matrix; its matrix is built only when asked for.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>World position, rotation and scale are stale (children only; a root reads its local values).</summary>
    bool worldDirty = true;
    /// <summary>
    /// Consulted only for a root, whose matrix is built apart from its pose. A child goes by
    /// worldDirty, and Refresh clears both flags together.
    /// </summary>
    bool matrixDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root => Parent == null ? this : Parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice movement.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles();
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            Refresh();
            return worldPosition;
        }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's full matrix, scale included. With an unrotated parent at x =
                // 10 and scale 2, world x = 14 is stored as local x = 2, since 2 * 2 + 10 = 14.
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            Refresh();
            return worldRotation;
        }
        // Solves parent * local = value for local, the reverse of the product in Refresh.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return localScale;
            Refresh();
            return worldScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Parent != null) Refresh();
            else if (matrixDirty)
            {
                localToWorld = LocalMatrix();
                matrixDirty = false;
            }
            return localToWorld;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value, MathEx.Up, Rotation);
    }

    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Only rotates: scale and position play no part, so the length of the vector is kept, unlike
    /// in TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var delta = MathEx.Euler(eulerDegrees);
        // In a quaternion product the right-hand factor acts first. Delta on the left therefore
        // turns about the world axes, delta on the right about the object's own axes.
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = localRotation * delta;
    }

    /// <summary>Turns forward towards a point; looking at one's own position keeps the rotation.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathEx.LookRotation(worldPoint - Position, MathEx.Up, Rotation);

    /// <summary>Reparents; with worldPositionStays the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Walks from the new parent up to its root before anything is changed, so a refused move
        // leaves the tree intact. It also catches an object being parented to itself.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");

        // The world pose and active state must be read while the old parent is still linked; after
        // the relink they could no longer be derived.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?.children.Remove(this);
        var oldRootState = Parent == null;
        Parent = parent;
        parent?.children.Add(this);
        // Runs after Parent is set, because World reads the new parent from it, but while the
        // object still has its old scene, which World needs to find the root list to remove it
        // from.
        GameObject.World.OnReparented(GameObject, oldRootState, parent == null);

        if (worldPositionStays)
        {
            // Writes the fields, not the properties, so the subtree is marked once by the
            // MarkDirty below instead of once per value.
            localPosition = parent == null ? position : Vector3.Transform(position, InverseOf(parent.LocalToWorld));
            localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Per axis, world scale 2 under a parent of scale 4 gives local 0.5, and Refresh
            // multiplies back to 2.
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        MarkDirty();
        // Comes last because it can run OnEnable and OnDisable, which may read the pose and must
        // see the finished one.
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first direct child with a matching name and never backtracks: if two
            // children share a name, only the first one's subtree is searched. Inactive objects
            // match too.
            foreach (var child in current.children)
                if (child.GameObject.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Place among the parent's children (or the scene's roots); decides draw and layout order.</summary>
    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : GameObject.World.RootIndexOf(GameObject);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the list.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent != null) MoveWithin(Parent.children, this, index);
        else GameObject.World.MoveRoot(GameObject, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    internal static void MoveWithin<T>(List<T> list, T item, int index)
    {
        var from = list.IndexOf(item);
        if (from < 0) return;
        // The index is the final place, counted after removal: moving A to 2 in A B C D gives B C
        // A D. The item is known to be in the list, so the upper bound is at least 0.
        var to = Math.Clamp(index, 0, list.Count - 1);
        if (to == from) return;
        list.RemoveAt(from);
        list.Insert(to, item);
    }

    /// <summary>
    /// Unlinks one side only; the child's Parent stays set.
    /// </summary>
    internal void DetachChild(Transform child) => children.Remove(child);

    /// <summary>Links a newly created object under a parent, local pose untouched, no callbacks.</summary>
    internal void SetParentInitial(Transform parent)
    {
        // Makes no cycle check and tells World nothing, so it suits only a new, parentless object.
        // NewObject sets the scene and active state around it.
        Parent = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Near-zero parent scale leaves the value undivided, avoiding infinity or NaN.
    /// </summary>
    static float SafeDivide(float a, float b) => MathF.Abs(b) < MathEx.Epsilon ? a : a / b;

    static Matrix4x4 InverseOf(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return inverse;
    }

    void MarkDirty()
    {
        Version++;
        worldDirty = true;
        matrixDirty = true;
        if (children.Count > 0) MarkChildrenDirty();
    }

    void MarkChildrenDirty()
    {
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Descends even into children already dirty, because Version must rise on each change
            // for caches that compare it.
            child.Version++;
            child.worldDirty = true;
            child.matrixDirty = true;
            if (child.children.Count > 0) child.MarkChildrenDirty();
        }
    }

    Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>A child's world values, all from its matrix.</summary>
    void Refresh()
    {
        if (!worldDirty) return;
        // Callers check for a parent first; a root must not get here.
        var parent = Parent!;
        localToWorld = LocalMatrix() * parent.LocalToWorld;
        worldPosition = localToWorld.Translation;
        // Rotation and scale are composed from the parent's values rather than extracted from the
        // matrix, which may hold skew.
        worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        worldScale = parent.LossyScale * localScale;
        worldDirty = false;
        matrixDirty = false;
    }
}
