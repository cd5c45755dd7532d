/*
 * Keeps a tree of local poses and works out world poses only when they are read. Pose setters
 * store local values, converting world input through the parent first, then call MarkDirty, which
 * flags the whole subtree. World getters call Refresh, which climbs to the nearest clean ancestor
 * and recomputes on the way back down. Parent changes must update parentT and the parent's
 * children list together, since marking walks down the lists and refreshing walks up the links.
 * Changes that touch UI objects are also reported to UiChanges.
 */
using System.Numerics;

namespace Kartling.Engine;

/// <summary>Position, rotation and scale of an object, local to its parent.</summary>
public class Transform : Component
{
    /// <summary>
    /// List order is sibling order. An entry here must have its parentT pointing back at this
    /// transform.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? parentT;
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;

    // World pose cache, refreshed lazily after any change up the tree.
    bool dirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    /// <summary>Bumped whenever this transform or an ancestor moves; physics uses it to notice code moves.</summary>
    public int version { get; private set; }

    /// <summary>The rect on the same object, if any; lets UI changes be noticed without a lookup.</summary>
    internal RectTransform? rectLink;

    internal Transform(GameObject go) { gameObject = go; name = go.name; }

    public Transform? parent => parentT;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get { var t = this; while (t.parentT != null) t = t.parentT; return t; }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // Climbs from the new parent, itself included, before anything is changed, so a throw
        // leaves the tree intact. A cycle would make root loop forever and MarkDirty recurse
        // without end.
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose is read while the old parent is still linked; after relinking, a refresh
        // would derive it from the new one.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        // Both sides are tested before the move, so leaving a UI tree is noticed as well as
        // entering one.
        bool ui = UiChanges.InUi(this) || UiChanges.InUi(newParent);
        parentT?.children.Remove(this);
        parentT = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 becomes a local scale of 3.
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRot = newParent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            localPos = newParent == null ? wp : newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        gameObject.RefreshActive();
        if (ui) UiChanges.All(gameObject);
    }

    public Transform parentProp { set => SetParent(value); }

    /// <summary>
    /// Keeps the local values, so the world pose shifts with the new parent. It makes no cycle
    /// check: the caller must not pass this transform or one of its descendants.
    /// </summary>
    internal void SetParentRaw(Transform? p)
    {
        if (UiChanges.InUi(this) || UiChanges.InUi(p)) UiChanges.All(gameObject);
        parentT?.children.Remove(this);
        parentT = p;
        p?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// A divisor near zero returns the value undivided, so a flattened parent axis gives no
    /// infinity or NaN: Div(6, 2) is 3, Div(6, 0) is 6.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parentT == null) return;
        if (UiChanges.InUi(this)) UiChanges.All(gameObject);
        // Order does not enter the world pose, so nothing is marked dirty.
        parentT.children.Remove(this);
        parentT.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (parentT == null) return;
        if (UiChanges.InUi(this)) UiChanges.All(gameObject);
        parentT.children.Remove(this);
        parentT.children.Insert(0, this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentT == null) return;
        if (UiChanges.InUi(this)) UiChanges.All(gameObject);
        parentT.children.Remove(this);
        // The clamp uses the count after removal: among three siblings, index 9 becomes 2, which
        // is the last place.
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        // Walked piece by piece without splitting the path: animators look their targets up in play.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            // The first child with the name wins and the search never backs up: if two children
            // are called "a" and only the second holds "b", "a/b" gives null.
            foreach (var c in t.children) if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (cut < 0) return t;
            rest = rest[(cut + 1)..];
        }
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    /// <summary>
    /// Marks the subtree moved even for an equal value, but reports to the UI only on a real
    /// change.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { var q = Quaternion.Normalize(value); bool ui = q != localRot; localRot = q; MarkDirty(); if (ui) UiMoved(); } }
    public Vector3 localScale { get => localScl; set { bool ui = value != localScl; localScl = value; MarkDirty(); if (ui) UiMoved(); } }
    public Vector3 localEulerAngles { get => VecMath.ToEuler(localRot); set => localRotation = VecMath.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set { localPos = parentT == null ? value : parentT.InverseTransformPoint(value); MarkDirty(); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // leave the local part.
            var q = Quaternion.Normalize(parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value);
            bool ui = q != localRot;
            localRot = q;
            MarkDirty();
            if (ui) UiMoved();
        }
    }

    public Vector3 eulerAngles { get => VecMath.ToEuler(rotation); set => rotation = VecMath.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated parents.</summary>
    public Vector3 lossyScale { get { Refresh(); return worldScale; } }

    public Vector3 forward => Vector3.Transform(VecMath.Forward, rotation);
    public Vector3 right => Vector3.Transform(VecMath.Right, rotation);
    public Vector3 up => Vector3.Transform(VecMath.Up, rotation);

    /// <summary>Both at once: the subtree is marked moved once.</summary>
    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = parentT == null ? pos : parentT.InverseTransformPoint(pos);
        var q = Quaternion.Normalize(parentT == null ? rot : Quaternion.Inverse(parentT.rotation) * rot);
        bool ui = q != localRot;
        localRot = q;
        MarkDirty();
        if (ui) UiMoved();
    }

    /// <summary>
    /// Scales, then rotates, then moves.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) { Refresh(); return worldPos + Vector3.Transform(p * worldScale, worldRot); }
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.Transform(v * worldScale, worldRot); }

    /// <summary>
    /// Undoes TransformPoint in reverse order: move, rotation, scale. An axis with almost no world
    /// scale is left undivided by Div.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        var local = Vector3.Transform(p - worldPos, Quaternion.Inverse(worldRot));
        return new Vector3(Div(local.X, worldScale.X), Div(local.Y, worldScale.Y), Div(local.Z, worldScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// A local delta is turned but not scaled, so a length of 1 moves one world unit whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : Vector3.Transform(delta, rotation);

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; on the left it would turn about
    /// the parent's.
    /// </summary>
    public void Rotate(float x, float y, float z) => localRotation = localRot * VecMath.Euler(x, y, z);

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // stays.
        if (dir.LengthSquared() > 1e-12f) rotation = VecMath.LookRotation(dir, VecMath.Up);
    }

    /// <summary>Model matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            // With row vectors the left factor applies first, giving the same scale, rotate, move
            // order as TransformPoint.
            return Matrix4x4.CreateScale(worldScale) * Matrix4x4.CreateFromQuaternion(worldRot) * Matrix4x4.CreateTranslation(worldPos);
        }
    }

    // Scale and spin of a rect change where pointers hit it; a root canvas's own pose is compared where hits are checked.
    void UiMoved() { if (rectLink != null && !rectLink.IsRootCanvasRect) UiChanges.Hit(gameObject); }

    void MarkDirty()
    {
        version++;
        // Below a dirty transform everything is already dirty, yet the walk goes on because each
        // descendant's version must still rise. The cost of a pose change is therefore the size of
        // the subtree.
        if (dirty) { MarkChildren(); return; }
        dirty = true;
        MarkChildren();
    }

    void MarkChildren()
    {
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        // A clean transform has clean ancestors, since marking one dirty marks everything below
        // it, so the climb can stop here.
        if (!dirty) return;
        if (parentT == null)
        {
            worldPos = localPos; worldRot = localRot; worldScale = localScl;
        }
        else
        {
            // The parent's cached pose is read directly below, so it must be brought up to date
            // first.
            parentT.Refresh();
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
            worldScale = parentT.worldScale * localScl;
            // A local X of 1 under an unrotated parent at X 5 with scale 2 lands at 5 + 1 * 2 = 7.
            worldPos = parentT.worldPos + Vector3.Transform(localPos * parentT.worldScale, parentT.worldRot);
        }
        dirty = false;
    }
}
