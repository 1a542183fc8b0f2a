namespace Ravelhold.Platform.Scene;

/// <summary>
/// One node of the scene hierarchy: a name, an active flag, a transform and an ordered list of components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(GameScene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        _activeInHierarchy = true;
    }

    /// <summary>The scene the object lives in.</summary>
    public GameScene Scene { get; }
    /// <summary>What finds and clicks look the object up by; need not be unique (the first found wins).</summary>
    public string Name { get; set; }
    /// <summary>The object's place in the hierarchy and its pose.</summary>
    public Transform Transform { get; }

    /// <summary>Set once the deferred destroy has been carried out.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The object's own active flag, whatever its parents' are.</summary>
    public bool ActiveSelf => _activeSelf;
    /// <summary>Active itself and all its ancestors: only then do its components get hooks.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Physics layer index (0 to <see cref="LayerTable.MaxLayers"/> − 1).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= LayerTable.MaxLayers) throw new ArgumentOutOfRangeException(nameof(value));
            if (_layer == value) return;
            _layer = value;
            Scene.NotifyLayerChanged(this);
        }
    }

    /// <summary>The name of <see cref="Layer"/>; setting an unknown name throws.</summary>
    public string LayerName
    {
        get => Scene.Layers.NameOf(_layer);
        set => Layer = Scene.Layers.IndexOf(value);
    }

    /// <summary>
    /// In the order added (the order hooks and events reach them), destroyed ones until the end of their frame.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Sets <see cref="ActiveSelf"/>; the subtree's components are told at once when their activity in the hierarchy
    /// changes.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now) Scene.MarkStartsPending();
        for (int i = 0; i < _components.Count; i++) _components[i].OnActiveInHierarchyChanged(now);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Recomputes the cached hierarchy activity of the whole subtree without notifying components.</summary>
    internal void RecomputeActiveSubtree()
    {
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.SceneObject._activeInHierarchy);
        if (_activeInHierarchy) Scene.MarkStartsPending();
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RecomputeActiveSubtree();
    }

    /// <summary>
    /// Adds a new <typeparamref name="T"/> last; it gets its start hook before its first frame hook, in an active
    /// frame.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Adds a new component of <paramref name="type"/> (a <see cref="Component"/> with a parameterless constructor)
    /// last.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (c.SceneObjectOrNull != null) throw new InvalidOperationException("component already attached");
        c.Attach(this);
        _components.Add(c);
        Scene.Register(c);
    }

    /// <summary>Attaches without registering: cloning registers once every field has been copied.</summary>
    internal void AttachComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void SetActiveRaw(bool value) => _activeSelf = value;

    internal void SetLayerRaw(int value) => _layer = value;

    internal void DetachComponent(Component c)
    {
        _components.Remove(c);
    }

    /// <summary>The first component of type T (or derived), in the order added; null if none.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component that is a <paramref name="type"/>, in the order added; null if none.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    /// <summary>All components of type T, in the order added.</summary>
    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        return into;
    }

    /// <summary>First component of type T on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (includeInactive || _activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(into);
        return into;
    }

    /// <summary>The child at <paramref name="index"/>, in order.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <summary>Finds a descendant by a path of names separated by '/', relative to this object.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>The object's <see cref="Name"/>.</summary>
    public override string ToString() => Name;
}
