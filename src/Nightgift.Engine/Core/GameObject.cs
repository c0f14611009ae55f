/*
 * Represents one node of the scene tree: it holds the links to parent and children, the list of
 * behaviours and the object's own active flag, and creates its transform with itself. An object
 * can be built and linked outside any world; the calls to World are then skipped. Once it has a
 * world, activation, added behaviours and reparenting are reported there after the local state has
 * changed. Lookups walk the lists in order, so the first match wins.
 */
namespace Nightgift.Engine.Core;

/// <summary>A scene object: name, tag, active flag, parent, children, behaviours and a transform.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal readonly List<GameObject> Children = new();
    internal readonly List<Behaviour> Behaviours = new();
    /// <summary>
    /// Only read in this class: SetActive and SetParent change what it depends on, then call the
    /// world's RefreshActive.
    /// </summary>
    internal bool ActiveInHierarchyCached;
    internal bool PendingDestroy;

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public GameObject? Parent { get; private set; }
    internal World? World { get; set; }

    /// <summary>False once the object has been destroyed; nothing should read a gone object.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>Root objects marked so stay when another scene loads.</summary>
    public bool SurvivesLoads { get; set; }

    public GameObject Root { get { var r = this; while (r.Parent != null) r = r.Parent; return r; } }

    public IReadOnlyList<GameObject> ChildObjects => Children;
    public IReadOnlyList<Behaviour> Components => Behaviours;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => ActiveInHierarchyCached;

    /// <summary>Slash-separated path from the root, for messages and traces.</summary>
    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    /// <summary>
    /// Changes only this object's own flag; an inactive ancestor can still keep activeInHierarchy
    /// false. Setting the value it already has returns early, so the world is not asked to refresh.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World?.RefreshActive(this);
    }

    /// <summary>
    /// Skips the world's refresh, so activeInHierarchy keeps its cached value until something else
    /// refreshes it.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    public Behaviour AddComponent(Behaviour b)
    {
        // The owner and the list entry are set before the world is told, so OnComponentAdded sees
        // the behaviour already in place.
        b.gameObject = this;
        Behaviours.Add(b);
        World?.OnComponentAdded(b);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is T t && !Behaviours[i].Destroyed) return t;
        return null;
    }

    public Behaviour? GetComponent(Type type)
    {
        for (var i = 0; i < Behaviours.Count; i++)
            if (type.IsInstanceOfType(Behaviours[i]) && !Behaviours[i].Destroyed) return Behaviours[i];
        return null;
    }

    /// <summary>
    /// Searches depth first, this object before its children. An inactive object hides its whole
    /// subtree unless includeInactive is set; outside a world that check is skipped.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Children.Count; i++)
        {
            var c = Children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it, parents before children, under the same
    /// activity check as the single search.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached && World != null) return;
        for (var i = 0; i < Behaviours.Count; i++)
            if (Behaviours[i] is T t) into.Add(t);
        for (var i = 0; i < Children.Count; i++) Children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("." is this object).</summary>
    public GameObject? FindChild(string path)
    {
        if (path.Length == 0 || path == ".") return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            // Climbing above the root gives null. In "Arm/../Leg" the child Arm must exist,
            // although the walk leaves it again.
            if (part == "..") { current = current.Parent; if (current == null) return null; continue; }
            GameObject? next = null;
            for (var i = 0; i < current.Children.Count; i++)
                if (current.Children[i].name == part) { next = current.Children[i]; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        // The world pose is read before relinking, because these getters go through Parent and
        // would afterwards answer for the new one.
        var worldPos = transform.position;
        var worldRot = transform.rotation;
        var worldScale = transform.lossyScale;
        Parent?.Children.Remove(this);
        if (Parent == null) World?.Roots.Remove(this);
        Parent = newParent;
        if (newParent != null) newParent.Children.Add(this);
        else World?.Roots.Add(this);
        // An object from outside any world joins its new parent's world here, before the final
        // RefreshActive needs it.
        if (newParent?.World != null && World == null) newParent.World.Adopt(this);
        if (worldPositionStays)
        {
            transform.position = worldPos;
            transform.rotation = worldRot;
            // Local scale is the old world scale divided by the parent's, axis by axis: 2 under a
            // parent of 4 becomes 0.5. An axis where the parent's scale is 0 keeps the world
            // value, avoiding a division by zero.
            var ps = newParent?.transform.lossyScale ?? System.Numerics.Vector3.One;
            transform.localScale = new System.Numerics.Vector3(
                ps.X != 0 ? worldScale.X / ps.X : worldScale.X,
                ps.Y != 0 ? worldScale.Y / ps.Y : worldScale.Y,
                ps.Z != 0 ? worldScale.Z / ps.Z : worldScale.Z);
        }
        // Needed when the local values are kept: nothing else has told the transform that its
        // parent, and so its world matrix, changed.
        transform.MarkDirty();
        World?.RefreshActive(this);
    }

    /// <summary>
    /// Links the two objects and nothing more: no world call, no pose kept, no removal from an
    /// earlier parent. The child must therefore have no parent yet.
    /// </summary>
    internal void AttachChildDetached(GameObject child)
    {
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>Finds an active object by name in the running scene.</summary>
    public static GameObject? Find(string name) => GameEngine.Current.World.FindActiveByName(name);

    public static GameObject? FindWithTag(string tag) => GameEngine.Current.World.FindActiveByTag(tag);

    public override string ToString() => Path;
}
