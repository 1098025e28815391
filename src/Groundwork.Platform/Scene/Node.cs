using Groundwork.Platform.Hosting;

namespace Groundwork.Platform.Scene;

/// <summary>
/// A scene node: name, tag, layer, active flag, parent, ordered children, a transform and the
/// components that sit on it. A node built in code is detached until it joins a live scene
/// (as a root or under a node of one); its components wake up then.
/// </summary>
public sealed partial class Node
{
    public const string UntaggedTag = "Untagged";

    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private string _tag = UntaggedTag;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    public Node(string name = "Node")
    {
        Name = name;
        _localRotation = System.Numerics.Quaternion.Identity;
        _localScale = System.Numerics.Vector3.One;
        _worldDirty = true;
    }

    public string Name { get; set; }

    /// <summary>Level-data id ("#id" references); unique within its scene file.</summary>
    public string? Id { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    public bool CompareTag(string tag) => _tag == (string.IsNullOrEmpty(tag) ? UntaggedTag : tag);

    /// <summary>Layer index 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            _layer = value;
        }
    }
    private int _layer;

    /// <summary>Marked static in level data: colliders without a body never move.</summary>
    public bool IsStatic { get; set; }

    public Node? Parent { get; private set; }
    public Scene? Scene { get; private set; }

    /// <summary>The engine of the live scene this node belongs to, or null while detached.</summary>
    public Engine? Engine => Scene?.Engine;

    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public int SiblingIndex => Parent is null ? Scene?.IndexOfRoot(this) ?? 0 : Parent._children.IndexOf(this);

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destroyed (or scheduled for destruction at the end of this frame).</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Slash-separated path from the scene root, starting with '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null) return "/" + Name;
            return Parent.Path + "/" + Name;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActivation();
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: a root of its scene).
    /// With <paramref name="worldPositionStays"/> the world pose is kept; otherwise the local
    /// pose is kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"cannot parent '{Path}' under its own descendant '{parent!.Path}'");

        System.Numerics.Vector3 worldPos = default;
        System.Numerics.Quaternion worldRot = default;
        System.Numerics.Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldScene = Scene;
        DetachFromParent();

        if (parent is not null)
        {
            Parent = parent;
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            // Becoming a root: stay in the scene we were in.
            oldScene?.AddRootInternal(this);
            SetSceneRecursive(oldScene);
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(parent.Rotation) * worldRot);
            var ps = parent?.LossyScale ?? System.Numerics.Vector3.One;
            _localScale = new System.Numerics.Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            _eulerWritten = false;
        }
        MarkWorldDirty();
        RefreshActivation();
        Engine?.NotifyHierarchyChanged(this);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children;
        if (list is null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    private void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRootInternal(this);
        }
    }

    /// <summary>Called by a scene when this node becomes one of its roots.</summary>
    internal void JoinSceneAsRoot(Scene scene)
    {
        DetachFromParent();
        scene.AddRootInternal(this);
        SetSceneRecursive(scene);
        MarkWorldDirty();
        RefreshActivation();
    }

    /// <summary>Removes the node from its scene without lifecycle calls (used after destruction).</summary>
    internal void Unlink()
    {
        DetachFromParent();
        SetSceneRecursive(null);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        Scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the lifecycle calls it implies.</summary>
    internal void RefreshActivation()
    {
        var parentActive = Parent?._activeInHierarchy ?? (Scene is { IsLive: true });
        var nowActive = parentActive && _activeSelf && !IsDestroyed;
        if (nowActive == _activeInHierarchy)
        {
            // Children may still differ (e.g. a child re-parented in).
            foreach (var child in _children.ToArrayIfNeeded()) child.RefreshActivation();
            return;
        }
        _activeInHierarchy = nowActive;
        var engine = Engine;
        if (nowActive)
        {
            if (engine is not null)
                for (var i = 0; i < _components.Count; i++) engine.Lifecycle.Activate(_components[i]);
            foreach (var child in _children.ToArrayIfNeeded()) child.RefreshActivation();
        }
        else
        {
            foreach (var child in _children.ToArrayIfNeeded()) child.RefreshActivation();
            if (engine is not null)
                for (var i = _components.Count - 1; i >= 0; i--) engine.Lifecycle.Deactivate(_components[i]);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a constructed component; it wakes at once when this node is active in a live scene.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Node is not null) throw new InvalidOperationException($"{component.GetType().Name} already sits on '{component.Node.Path}'");
        component.AttachTo(this);
        _components.Add(component);
        if (_activeInHierarchy) Engine?.Lifecycle.Activate(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First component of type T on this node or a descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is { IsLive: true }) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is { IsLive: true }) return;
        GetComponents(results);
        foreach (var child in _children) child.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a relative slash path ("Arm/Bucket"); ".." steps up.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                node = node.Parent;
                if (node is null) return null;
                continue;
            }
            Node? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>First descendant (depth first, this node excluded) with the given name.</summary>
    public Node? FindDescendant(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.FindDescendant(name);
            if (deep is not null) return deep;
        }
        return null;
    }

    public bool IsChildOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }

    /// <summary>Destroys this node and its subtree at the end of the frame (at once when detached).</summary>
    public void Destroy()
    {
        var engine = Engine;
        if (engine is null)
        {
            DestroyImmediate();
            return;
        }
        engine.Lifecycle.ScheduleDestroy(this);
    }

    /// <summary>Tears the subtree down now: OnDisable, OnDestroy, then unlink.</summary>
    internal void DestroyImmediate()
    {
        if (IsDestroyed) return;
        var engine = Engine;
        IsDestroyed = true;
        RefreshActivation();
        DestroyComponentsRecursive(engine);
        Unlink();
        engine?.NotifyHierarchyChanged(this);
    }

    private void DestroyComponentsRecursive(Engine? engine)
    {
        foreach (var child in _children.ToArrayIfNeeded())
        {
            child.IsDestroyed = true;
            child.DestroyComponentsRecursive(engine);
        }
        for (var i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            if (engine is not null) engine.Lifecycle.DestroyComponentNow(c);
            else c.MarkDestroyed();
        }
    }

    public override string ToString() => Path;
}

internal static class ListSnapshot
{
    /// <summary>Copy of a child list for loops whose body may re-parent or destroy.</summary>
    public static Node[] ToArrayIfNeeded(this List<Node> list) => list.Count == 0 ? [] : list.ToArray();
}
