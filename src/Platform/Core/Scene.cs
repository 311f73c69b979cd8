namespace Dating.Platform;

/// <summary>A loaded scene: a name, its build index and its root screen objects.</summary>
public sealed class Scene
{
    private readonly List<ScreenObject> roots = [];

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The runtime the scene runs in.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene's name in the build list.</summary>
    public string Name { get; }

    /// <summary>The scene's position in the build list (-1 for the scene of kept objects).</summary>
    public int BuildIndex { get; }

    /// <summary>
    /// True while the scene's builder runs: components added then are created (Awake) only once the whole scene is
    /// built, so a builder can set their fields first, as a scene file would.
    /// </summary>
    internal bool Building { get; set; }

    /// <summary>True until the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in order.</summary>
    public IReadOnlyList<ScreenObject> Roots => roots;

    /// <summary>Creates a shown root object.</summary>
    public ScreenObject CreateRoot(string name)
    {
        var o = new ScreenObject(name);
        AddRoot(o);
        return o;
    }

    internal void AddRoot(ScreenObject o)
    {
        o.AttachRoot(this);
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
        Runtime.MarkChanged(o);
    }

    internal void RemoveRoot(ScreenObject o) => roots.Remove(o);

    internal int RootIndexOf(ScreenObject o) => roots.IndexOf(o);

    /// <summary>Every object of the scene, depth first, parent before children, hidden ones included.</summary>
    public IEnumerable<ScreenObject> AllObjects()
    {
        var stack = new Stack<ScreenObject>();
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            stack.Push(roots[i]);
        }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            for (var i = o.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(o.Children[i]);
            }
        }
    }
}
