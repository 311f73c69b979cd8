namespace Dating.Platform;

/// <summary>
/// A list of parameterless handlers, invoked in the order they were added. Handlers bound to components of an item
/// template are rebound to the copy's components when the template is copied.
/// </summary>
public sealed class Callback
{
    private readonly List<Action> handlers = [];

    /// <summary>Adds a handler at the end.</summary>
    public void AddListener(Action handler) => handlers.Add(handler);

    /// <summary>Removes the first occurrence of a handler.</summary>
    public void RemoveListener(Action handler) => handlers.Remove(handler);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>The number of handlers.</summary>
    public int Count => handlers.Count;

    /// <summary>Invokes every handler in order; a list with no handlers does nothing.</summary>
    public void Invoke()
    {
        // A handler may add or remove handlers; the ones present at the call run.
        foreach (var h in handlers.ToArray())
        {
            h();
        }
    }

    internal Callback CopyWith(CopyMap map)
    {
        var copy = new Callback();
        foreach (var h in handlers)
        {
            copy.handlers.Add(map.Remap(h));
        }
        return copy;
    }
}

/// <summary>A list of handlers taking one argument, invoked in the order they were added.</summary>
public sealed class Callback<T>
{
    private readonly List<Action<T>> handlers = [];

    /// <summary>Adds a handler at the end.</summary>
    public void AddListener(Action<T> handler) => handlers.Add(handler);

    /// <summary>Removes the first occurrence of a handler.</summary>
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    /// <summary>Removes every handler.</summary>
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>The number of handlers.</summary>
    public int Count => handlers.Count;

    /// <summary>Invokes every handler in order with the value.</summary>
    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            h(value);
        }
    }

    internal Callback<T> CopyWith(CopyMap map)
    {
        var copy = new Callback<T>();
        foreach (var h in handlers)
        {
            copy.handlers.Add(map.Remap(h));
        }
        return copy;
    }
}
