namespace Dating.Platform;

/// <summary>A node of the screen tree: a name, an own shown flag, a parent, ordered children and components.</summary>
public sealed partial class ScreenObject
{
    private readonly List<ScreenObject> children;
    private readonly List<Component> components;
    private ScreenObject? parent;
    private Scene? scene;
    private bool activeSelf = true;

    /// <summary>Creates a shown object with a layout rectangle and no parent.</summary>
    public ScreenObject(string name)
        : this(name, 4, 0)
    {
    }

    // Room for the given numbers of components (the layout rectangle among them) and children, as a copy knows them.
    internal ScreenObject(string name, int componentCount, int childCount)
    {
        Name = name;
        components = new List<Component>(Math.Max(1, componentCount));
        children = new List<ScreenObject>(childCount);
        Rect = new RectTransform();
        Attach(Rect);
    }

    /// <summary>The object's name, which item lookups and the gender toggle table rely on.</summary>
    public string Name { get; set; }

    /// <summary>The layout rectangle every screen object carries.</summary>
    public RectTransform Rect { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public ScreenObject? Parent => parent;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<ScreenObject> Children => children;

    /// <summary>The components in the order they were added (the layout rectangle first).</summary>
    public IReadOnlyList<Component> Components => components;

    // The same lists, for loops that run over whole trees (no interface calls).
    internal List<Component> ComponentList => components;

    internal List<ScreenObject> ChildList => children;

    /// <summary>The scene the object belongs to (that of its root), or null while it is detached.</summary>
    public Scene? Scene => parent?.Scene ?? scene;

    /// <summary>The runtime of the object's scene, or null while it is detached.</summary>
    public Runtime? Runtime => Scene?.Runtime;

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when the object and all of its ancestors are shown.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
            {
                if (!o.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>True once <see cref="Destroy"/> has been called.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Position among the parent's children; setting it moves the object.</summary>
    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? scene?.RootIndexOf(this) ?? 0;
        set
        {
            if (parent == null)
            {
                return;
            }
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            parent.NoteChildrenChanged(null);
            NoteLayoutChange();
        }
    }

    /// <summary>Shows or hides the object; showing or hiding it again changes nothing.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        if (components.Exists(static c => c.TakesOwnerOutOfLayout))
        {
            // Nothing else moves: hidden, it is simply not drawn; shown, only its own layout is worked out again. The
            // parent's group still learns that a shown child stands outside it (a list then draws every item's turn).
            parent?.NoteChildrenChanged(this);
            if (value)
            {
                InvalidateOwnLayout();
            }
            else
            {
                Runtime?.MarkDrawnAnew();
            }
            return;
        }
        parent?.NoteChildrenChanged(this);
        NoteLayoutChange();
    }

    /// <summary>Puts the object under a new parent as its last child (null makes it a root of its scene).</summary>
    public void SetParent(ScreenObject? newParent)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }
        var oldScene = Scene;
        var oldParent = parent;
        var place = Rect.PlaceBeforeReparent();
        Detach();
        parent = newParent;
        newParent?.children.Add(this);
        if (newParent == null)
        {
            oldScene?.AddRoot(this);
        }
        Rect.KeepPlace(place);
        oldParent?.NoteChildrenChanged(this);
        oldParent?.NoteLayoutChange();
        newParent?.NoteChildrenChanged(this);
        NoteLayoutChange();
    }

    /// <summary>Creates a shown child object at the end of this object's children.</summary>
    public ScreenObject AddChild(string name)
    {
        var child = new ScreenObject(name);
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Adds a component of type T and returns it. In a loaded scene it is created (Awake) at once; while the scene is
    /// being built, with the rest of the scene once the builder is done.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        // A new component may size or place the object (a layout element, a fitter, a group).
        parent?.NoteChildrenChanged(this);
        NoteLayoutChange();
        if (Scene is { Building: false } scene)
        {
            scene.Runtime.RegisterNew(c);
        }
        return c;
    }

    internal void Attach(Component c)
    {
        c.Owner = this;
        components.Add(c);
        SizedByParent |= c.SizesOwnerFromParent;
    }

    internal void AttachRoot(Scene s) => scene = s;

    internal void Detach()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
            RectTransform.NoteParentChanged();
        }
        else
        {
            scene?.RemoveRoot(this);
        }
        scene = null;
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on this object or its descendants, in scene order.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy)
        {
            return null;
        }
        return FindFirst<T>(this, includeHidden);
    }

    private static T? FindFirst<T>(ScreenObject o, bool includeHidden) where T : class
    {
        var own = o.GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in o.children)
        {
            if (!includeHidden && !child.activeSelf)
            {
                continue;
            }
            var found = FindFirst<T>(child, includeHidden);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of type T on this object and its descendants: depth first, parent before children.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        var result = new List<T>();
        if (includeHidden || ActiveInHierarchy)
        {
            Collect(this, includeHidden, result);
        }
        return result;
    }

    private static void Collect<T>(ScreenObject o, bool includeHidden, List<T> result) where T : class
    {
        foreach (var c in o.components)
        {
            if (c is T t)
            {
                result.Add(t);
            }
        }
        foreach (var child in o.children)
        {
            if (includeHidden || child.activeSelf)
            {
                Collect(child, includeHidden, result);
            }
        }
    }

    /// <summary>The nearest component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first descendant (depth first, hidden ones included) with the given name, or null.</summary>
    public ScreenObject? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
            var found = child.FindDescendant(name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Copies an item template, with every component, under a parent (null: beside the template). References inside
    /// the copy, handlers bound to its components included, point at the copy. In a loaded scene the copy's
    /// components are created (Awake) at once.
    /// </summary>
    public static ScreenObject Copy(ScreenObject template, ScreenObject? parent) => CopyMap.CopyTree(template, parent);

    /// <summary>
    /// Destroys the object: its tasks stop and its components get OnDestroy now; it leaves its parent at the end
    /// of the frame (at once when it is in no running scene).
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        MarkDestroyed();
        var rt = Runtime;
        if (rt != null)
        {
            rt.QueueRemoval(this);
            parent?.NoteChildrenChanged(this);
            rt.MarkChanged(this);
        }
        else
        {
            Detach();
        }
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in components)
        {
            c.StopAllTasks();
            c.IsDestroyed = true;
            Runtime?.SafeCall(c, static x => x.OnDestroy());
        }
        foreach (var child in children)
        {
            child.MarkDestroyed();
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
