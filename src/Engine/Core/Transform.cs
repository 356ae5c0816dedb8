/*
 * Stores a node's pose relative to its parent and derives the world pose from it on demand.
 * Setters write the local values and call MarkDirty, which flags the subtree as stale; the next
 * read of a world value goes through Refresh, which brings the ancestors up to date first.
 * Reparenting runs through SetParentInternal, which keeps child lists, scene roots, static body
 * counts and version numbers in step. Physics and drawing build on this with a list of moved
 * transforms that carry static bodies and with a render matrix blended between two recorded poses.
 */
using System.Numerics;

namespace OutbreakCity.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    /// <summary>
    /// List order is sibling order. Zero capacity means a leaf allocates no array until its first
    /// child arrives.
    /// </summary>
    internal readonly List<Transform> children = new(0);

    /// <summary>
    /// When this is true, it is true for every descendant as well; MarkDirty relies on that to stop
    /// early.
    /// </summary>
    private bool worldDirty = true;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because the matrix also contains scale, which would have to be
    /// separated out to recover the rotation.
    /// </summary>
    private Quaternion worldRot = Quaternion.Identity;

    /// <summary>
    /// Counts every change of this transform's world pose (own or inherited); physics and renderers watch it.
    /// It is the sum of the own counts up the chain, so moving a body does not have to visit everything under it.
    /// </summary>
    public int version => parentTransform is null ? ownVersion : ownVersion + parentTransform.version;
    /// <summary>
    /// With an own count of 3 under a parent whose version is 5, version reads 8; moving the parent
    /// makes it 9 without touching this object.
    /// </summary>
    private int ownVersion;

    // Static colliders' bodies at or below this transform, kept by the physics world: a move of such a transform is
    // listed for it, so it syncs what moved instead of every static each step.
    internal int staticBodiesBelow;
    /// <summary>
    /// Guards against duplicates in movedWithStatics: once set, further moves add no second entry
    /// until the flag is cleared.
    /// </summary>
    internal bool listedAsMoved;
    internal static readonly List<Transform> movedWithStatics = new();

    internal void CountStaticBodies(int delta)
    {
        // Each ancestor's count includes its whole subtree, so a change has to be added all the
        // way up to the root.
        for (var t = this; t is not null; t = t.parentTransform) t.staticBodiesBelow += delta;
    }

    // Pose interpolation for drawing between physics steps.
    private bool interpolateFlag;
    internal Vector3 prevPosition;
    internal Quaternion prevRotation = Quaternion.Identity;
    /// <summary>
    /// The render stamp for which renderMatrix was built; GetRenderMatrix reuses the matrix while
    /// the two agree.
    /// </summary>
    private int renderStamp = -1;
    private Matrix4x4 renderMatrix;

    public Transform parent
    {
        // Null for a root, despite the non-nullable type. Assigning keeps the world pose; call
        // SetParent with false to keep the local one.
        get => parentTransform!;
        set => SetParent(value, true);
    }

    public bool hasParent => parentTransform is not null;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    // ---- local pose -----------------------------------------------------------------------
    public Vector3 localPosition
    {
        get => localPos;
        // Assigning an equal value still counts as a move and raises version.
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalizing on every write stops the length error of repeated multiplications from
        // building up and leaking into the matrix as scale.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        // Writes both fields directly so the subtree is marked and version raised once instead of
        // twice.
        localPos = p;
        localRot = Quaternion.Normalize(r);
        MarkDirty();
    }

    // ---- world pose -----------------------------------------------------------------------
    public Vector3 position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            // Under an unrotated parent at x = 10 with scale 2, a world x of 12 is stored as (12 -
            // 10) / 2 = 1.
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            // World rotation is parent times local, so the local part is the inverse of the
            // parent's rotation times the wanted one.
            localRot = Quaternion.Normalize(parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        if (parentTransform is null) { localPos = p; localRot = Quaternion.Normalize(r); }
        else
        {
            localPos = parentTransform.InverseTransformPoint(p);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * r);
        }
        MarkDirty();
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return worldMatrix; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// The axes are the rotated unit vectors, with +Z as forward. Each setter replaces the whole
    /// rotation from the given direction alone, so an earlier roll about that axis is not carried
    /// over.
    /// </summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Rotation and scale are inverted separately: cheaper and exact for unskewed chains.
        Vector3 local = Vector3.Transform(p - position, Quaternion.Inverse(rotation));
        Vector3 s = lossyScale;
        return new Vector3(s.X != 0 ? local.X / s.X : 0, s.Y != 0 ? local.Y / s.Y : 0, s.Z != 0 ? local.Z / s.Z : 0);
    }

    /// <summary>Direction from local to world: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    /// <summary>Vector from local to world: rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v)
    {
        // As in InverseTransformPoint but without subtracting the position, since a vector has no
        // place.
        Vector3 local = InverseTransformDirection(v);
        Vector3 s = lossyScale;
        return new Vector3(s.X != 0 ? local.X / s.X : 0, s.Y != 0 ? local.Y / s.Y : 0, s.Z != 0 ? local.Z / s.Z : 0);
    }

    /// <summary>
    /// In Self space the delta is turned by the rotation but not scaled, so its length stays in
    /// world units.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        position += space == Space.Self ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Quat.Euler(eulerDegrees), space);
    public void Rotate(float x, float y, float z, Space space = Space.Self) => Rotate(Quat.Euler(x, y, z), space);
    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self) => Rotate(Quat.AngleAxis(degrees, axis), space);

    private void Rotate(Quaternion q, Space space)
    {
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quat.AngleAxis(degrees, axis);
        // Swings the offset from the pivot, then turns the object by the same amount. Half a turn
        // about Y around x = 1 takes an object from x = 3 to x = -1.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    // ---- hierarchy ------------------------------------------------------------------------
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make every loop that climbs the parents endless.
        for (var t = newParent; t is not null; t = t.parentTransform)
            if (t == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Has to be read before relinking, because these getters go through the old parent chain.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        SetParentInternal(newParent, false);
        if (worldPositionStays)
        {
            var ps = newParent is null ? Vector3.One : newParent.lossyScale;
            // Divides out the new parent's scale: a world scale of 2 under a parent of 4 becomes
            // 0.5 locally. Where the parent's scale is zero, the world value is kept as the local
            // one.
            localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : ws.X, ps.Y != 0 ? ws.Y / ps.Y : ws.Y, ps.Z != 0 ? ws.Z / ps.Z : ws.Z);
            SetPositionAndRotation(wp, wr);
        }
        MarkDirty();
        // Comes last so that callbacks triggered by an activation change see the final parent and
        // pose.
        gameObject.RefreshActive();
    }

    /// <summary>
    /// Relinks without checking for cycles and without adjusting the local pose, which SetParent
    /// does around it. Callers passing false for refresh call RefreshActive themselves once they
    /// are done.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool refresh)
    {
        var go = gameObject;
        int before = version;
        // Must run while the old link still stands, so the subtree's bodies come off the old
        // ancestors; the matching call below adds them to the new ones.
        parentTransform?.CountStaticBodies(-staticBodiesBelow);
        // A node is listed either among its scene's roots or among its parent's children, so it
        // leaves one list before entering the other.
        if (parentTransform is null) go.scene.RemoveRoot(go);
        else parentTransform.children.Remove(this);
        parentTransform = newParent;
        if (newParent is null) go.scene.AddRoot(go);
        else
        {
            newParent.children.Add(this);
            // Descendants store their own scene reference, so a change of scene has to reach all
            // of them.
            if (go.scene != newParent.gameObject.scene) SetSceneRecursive(newParent.gameObject.scene);
        }
        newParent?.CountStaticBodies(staticBodiesBelow);
        // Under a new chain the sum must still only grow, or a watcher could take it for a pose it has seen.
        int after = version;
        // If version was 12 and the new chain gives 7, the own count grows by 12 - 7 + 1 = 6,
        // making the sum 13; MarkDirty then raises it to 14.
        if (after <= before) ownVersion += before - after + 1;
        MarkDirty();
        if (refresh) go.RefreshActive();
    }

    internal void SetSceneRecursive(Scene s)
    {
        gameObject.scene = s;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(s);
    }

    internal void DetachForDestroy()
    {
        // Only cuts the link to the parent; GameObject.DestroyNow takes care of the scene's root
        // list.
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    public void DetachChildren()
    {
        // Backwards, because each SetParent call removes the child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// For a root this is the position in the scene's root list.
    /// </summary>
    public int GetSiblingIndex() => parentTransform is null ? gameObject.scene.roots.IndexOf(gameObject) : parentTransform.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // Roots cannot be reordered here; the call has no effect on them.
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        // The clamp uses the count after removal. With three siblings two remain, so int.MaxValue
        // becomes 2, which appends at the end.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Child by name, or by a path of names separated by '/'. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each part of the path goes down exactly one level and takes the first child that
            // matches, without trying a later sibling of the same name if the rest of the path
            // fails.
            for (int i = 0; i < t.children.Count; i++)
                if (t.children[i].gameObject.name == part && !t.children[i].destroyPending) { next = t.children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            // A child and everything below it are searched before the next sibling; this transform
            // itself is not tested.
            var c = children[i];
            if (c.gameObject.name == childName) return c;
            var hit = c.FindDeep(childName);
            if (hit is not null) return hit;
        }
        return null;
    }

    // ---- caching --------------------------------------------------------------------------
    // Everything under a stale transform is stale too, so marking stops at a child that already is.
    private void MarkDirty()
    {
        // Raised before the early return below, so repeated moves are counted even when nobody
        // reads the world pose in between.
        ownVersion++;
        // Only the transform that was moved itself is listed; its count tells that static bodies
        // at or below it need syncing.
        if (staticBodiesBelow != 0 && !listedAsMoved)
        {
            listedAsMoved = true;
            movedWithStatics.Add(this);
        }
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        // Leaves ownVersion alone, since a descendant's version already includes the ancestor's
        // increase.
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, so a clean transform has only clean
            // ancestors, which the early stop in MarkDirty depends on.
            worldMatrix = local * parentTransform.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    // ---- interpolation for drawing --------------------------------------------------------
    /// <summary>Drawn between its poses of the last two physics steps (bodies and rigs moved in FixedUpdate).</summary>
    public bool interpolate
    {
        get => interpolateFlag;
        set
        {
            if (interpolateFlag == value) return;
            interpolateFlag = value;
            // The previous pose is set to the current one before registering, so the first blend
            // does not start from an outdated pose.
            if (value) { ResetInterpolation(); GameLoop.interpolated.Add(this); }
            else GameLoop.interpolated.Remove(this);
        }
    }

    /// <summary>After a teleport: draw at the new pose at once instead of sliding there.</summary>
    public void ResetInterpolation()
    {
        prevPosition = position;
        prevRotation = rotation;
    }

    internal void RecordPreviousPose()
    {
        // Has to run before a step moves the transform; afterwards both ends of the blend would be
        // the same pose.
        prevPosition = position;
        prevRotation = rotation;
    }

    /// <summary>The world matrix to draw with this frame.</summary>
    public Matrix4x4 GetRenderMatrix()
    {
        // Built once per render stamp and shared by later callers, including children. A move made
        // after the first call shows only under the next stamp.
        if (renderStamp == GameLoop.renderStamp) return renderMatrix;
        renderStamp = GameLoop.renderStamp;
        if (interpolateFlag)
        {
            float a = GameLoop.interpolationAlpha;
            // With a previous x of 0, a current x of 4 and an alpha of 0.25, the object is drawn
            // at x = 1. Scale is not blended but taken as it is now.
            var p = Vector3.Lerp(prevPosition, position, a);
            var r = Quaternion.Slerp(prevRotation, rotation, a);
            renderMatrix = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        }
        else if (parentTransform is not null)
        {
            var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
            // Builds on the parent's render matrix rather than its world matrix, so a child
            // without interpolation stays fixed to an interpolated ancestor instead of jittering
            // against it.
            renderMatrix = local * parentTransform.GetRenderMatrix();
        }
        else renderMatrix = localToWorldMatrix;
        return renderMatrix;
    }
}
