/*
 * Keeps local position, rotation and scale as the source of truth and caches the world matrix and
 * world rotation derived from them. A write marks this transform and its descendants dirty; a
 * world read calls Refresh, which brings the parents up to date first and then rebuilds the cache.
 * World setters convert their value into the parent's space and store it as a local one.
 */
using System.Numerics;

namespace Nightgift.Engine.Core;

/// <summary>Position, rotation and scale of an object, local to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent => gameObject.Parent?.transform;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    /// <summary>
    /// Reading returns angles wrapped to 0..360, so a yaw set to -30 reads back as about 330.
    /// </summary>
    public Vector3 localEulerAngles { get => MathX.ToEuler(_localRotation); set => localRotation = MathX.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var p = parent;
            if (p == null) { localPosition = value; return; }
            // Undoes the parent's whole matrix, scale included: with an unrotated, unscaled parent
            // at x = 10, a world x of 12 is stored as a local 2.
            Matrix4x4.Invert(p.WorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var p = parent;
            // Removes the parent's turn from the left, the reverse of the product in Refresh:
            // world yaw 90 under a parent yaw of 30 gives local 60.
            localRotation = p == null ? value : Quaternion.Inverse(p.rotation) * value;
        }
    }

    public Vector3 eulerAngles { get => MathX.ToEuler(rotation); set => rotation = MathX.Euler(value); }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    /// <summary>
    /// Multiplies the local scales up the chain and ignores rotation, so a scale of 3 under a
    /// parent of 2 gives 6.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parent; p != null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true) =>
        gameObject.SetParent(newParent?.gameObject, worldPositionStays);

    public Transform? Find(string path) => gameObject.FindChild(path)?.transform;

    public int childCount => gameObject.Children.Count;
    public Transform GetChild(int i) => gameObject.Children[i].transform;

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Bumped by every write, so physics can tell when code moved a body.</summary>
    internal int Version;

    /// <summary>Set while a still batch draws a renderer of this object: a move then breaks the batch up.</summary>
    internal bool Batched;

    internal void MarkDirty()
    {
        Version++;
        // This and the version count come before the early return, so a write to an already dirty
        // transform still registers.
        if (Batched) gameObject.World?.Engine.Render.StillMoved(this);
        // A dirty transform has only dirty descendants, since a child's Refresh cleans its parents
        // first and a write marks the children. The walk can stop here.
        if (_dirty) return;
        _dirty = true;
        var children = gameObject.Children;
        for (var i = 0; i < children.Count; i++) children[i].transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // Rotation in local space then our composition order: System.Numerics uses row vectors,
        // so local * parent applies the local transform first.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var p = parent;
        if (p == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * p.WorldMatrix;
            // Rotation is composed separately from the matrix, so scale never mixes into it; the
            // quaternion product applies its right-hand factor, the local rotation, first.
            _worldRotation = Quaternion.Normalize(p.rotation * _localRotation);
        }
        _dirty = false;
    }
}
