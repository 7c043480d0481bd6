/*
 * Forms the scene tree and holds each object's pose relative to its parent. Only local values are
 * stored: world position, rotation and scale are computed on each read by recursing up the
 * parents, and world setters convert into the parent's space before storing. Every pose write ends
 * in Touch, which raises the version here and in all descendants. SetParent keeps the parent
 * reference and the parent's child list in step, while the two Forget methods each clear one side
 * during teardown.
 */
using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 _localPosition;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, and a default scale would flatten
    /// the object, so both need explicit starting values.
    /// </summary>
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) { gameObject = owner; }

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag => gameObject.tag;

    /// <summary>Bumped on every write to this transform or to any ancestor; lets physics and drawing notice moves.</summary>
    public int version { get; private set; }

    public Transform GetChild(int index) => children[index];

    // scripts reach components through a transform as often as through its object
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;
    public IReadOnlyList<Transform> Children => children;
    public Transform root => parent == null ? this : parent.root;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>
    /// Normalizing on each write keeps rounding errors from building up when rotations are
    /// multiplied frame after frame.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Touch(); } }

    /// <summary>
    /// With an unrotated parent at x = 10 and scale 2, setting world x to 14 stores local x (14 -
    /// 10) / 2 = 2, and reading gives 2 * 2 + 10 = 14 again.
    /// </summary>
    public Vector3 position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        // In a quaternion product the right factor acts first, so the local turn is applied before
        // the parent's. The setter cancels the parent by multiplying its inverse on the left.
        get => parent == null ? localRotation : Quaternion.Normalize(parent.rotation * localRotation);
        set => localRotation = parent == null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => parent == null ? localScale : parent.lossyScale * localScale;

    public Vector3 eulerAngles { get => VectorMath.ToEuler(rotation); set => rotation = VectorMath.Euler(value); }
    public Vector3 localEulerAngles { get => VectorMath.ToEuler(localRotation); set => localRotation = VectorMath.Euler(value); }

    public Vector3 forward { get => Vector3.Transform(VectorMath.Forward, rotation); set => rotation = VectorMath.LookRotation(value); }
    public Vector3 right => Vector3.Transform(VectorMath.Right, rotation);
    public Vector3 up => Vector3.Transform(VectorMath.Up, rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the left matrix acts first: scale, rotate, translate, then the
            // parent's matrix. This is the order TransformPoint uses, so the two must be changed
            // together.
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // With scale 2, no rotation and position x = 5, local x = 1 becomes 1 * 2 + 5 = 7, which
        // the parent then maps in its turn.
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return parent == null ? p : parent.TransformPoint(p);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse. The recursion peels off the outermost ancestor first, then
    /// this level removes position, rotation and scale: 7 - 5 = 2, then 2 / 2 = 1. An axis with
    /// zero scale yields 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parent == null ? world : parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(p, localScale);
    }

    /// <summary>
    /// Directions ignore position and scale and so keep their length; TransformVector applies scale
    /// as well, but not position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * lossyScale, rotation);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        // The position setter depends only on the parent, so the order of these writes does not
        // affect the pose. Each one touches the subtree, raising version by two.
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>Moves by <paramref name="delta"/>, in world space or along this object's own axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = VectorMath.Euler(euler);
        // Multiplying on the left turns about the world's axes, on the right about the object's
        // own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        // CreateFromAxisAngle needs a unit axis and radians. The same turn moves the offset from
        // the point and the orientation: around the origin, 90 degrees about Y takes (1, 0, 0) to
        // (0, 0, -1).
        var q = Quaternion.CreateFromAxisAngle(axis.Normalized(), degrees * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, VectorMath.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left alone.
        if (dir.LengthSquared() > 1e-12f) rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        // The same parent again keeps sibling order and version, and raises no OnParentChanged.
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so self-parenting throws too. A cycle would
        // make the recursive world reads and Touch endless. Checking before any change leaves the
        // tree intact on a throw.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");
        // Read before the links change, since these values are computed through the old parent.
        Vector3 pos = position; Quaternion rot = rotation; Vector3 scale = lossyScale;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            // Backing fields are written directly so the subtree is touched once, below, rather
            // than three times.
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * rot);
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localScale = parent == null ? scale : SafeDivide(scale, parent.lossyScale);
        }
        // Needed even when local values are kept, because a new parent can change the world pose.
        // The callback follows once links, pose and version are settled.
        Touch();
        gameObject.OnParentChanged();
    }

    // a destroyed tree is dropped whole: its members forget each other without re-parenting one by one
    internal void ForgetChildren() => children.Clear();
    /// <summary>
    /// Clears this side only; the parent's list keeps its entry until ForgetChildren runs there. No
    /// pose is converted and version does not change.
    /// </summary>
    internal void ForgetParent() => parent = null;

    /// <summary>Detaches from the parent, keeping the world pose.</summary>
    public void DetachFromParent() => SetParent(null, true);

    /// <summary>Direct child with this name, or a path like "a/b".</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first match in sibling order wins and there is no backtracking: if two children
            // are named "a" and only the second has a "b", "a/b" gives null.
            foreach (var c in current!.children) if (c.name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.parent) if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>
    /// Descendants are included because their world poses depend on this one, so each write costs
    /// time in proportion to the subtree.
    /// </summary>
    void Touch()
    {
        version++;
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    /// <summary>
    /// A zero divisor gives 0 on that axis instead of infinity or NaN, which would otherwise spread
    /// into stored poses.
    /// </summary>
    static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
