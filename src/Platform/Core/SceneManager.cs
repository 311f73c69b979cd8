namespace Dating.Platform;

/// <summary>
/// The build list and the loaded scenes: additive asynchronous load by name, asynchronous unload by build index,
/// objects kept across scene changes, and finding a component among the loaded scenes.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<(string Name, Action<Scene> Build)> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly Queue<Action> pending = new();
    private Scene? kept;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    /// <summary>The loaded scenes in load order (the scene of kept objects last, once it exists).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Adds a scene to the build list; its builder creates the scene's objects and components.</summary>
    public void AddToBuild(string name, Action<Scene> build) => buildList.Add((name, build));

    /// <summary>The build index of a scene name, or -1.</summary>
    public int BuildIndexOf(string name) => buildList.FindIndex(b => b.Name == name);

    /// <summary>Loads a scene by name at once (used by hosts for the first scene of the build).</summary>
    public Scene Load(string name)
    {
        var index = BuildIndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        }
        return Build(index);
    }

    /// <summary>Begins loading a scene additively; it is built and created in the next frame.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        pending.Enqueue(() =>
        {
            var index = BuildIndexOf(name);
            if (index < 0)
            {
                runtime.Log.Error($"Scene '{name}' is not in the build list.");
            }
            else
            {
                op.Scene = Build(index);
            }
            op.IsDone = true;
        });
        return op;
    }

    /// <summary>Begins unloading the loaded scene with a build index; its objects are destroyed in the next frame.</summary>
    public AsyncOperation UnloadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        pending.Enqueue(() =>
        {
            var scene = loaded.Find(s => s.BuildIndex == buildIndex);
            if (scene != null)
            {
                foreach (var root in scene.Roots.ToArray())
                {
                    root.Destroy();
                    root.Detach();
                }
                scene.IsLoaded = false;
                loaded.Remove(scene);
            }
            op.IsDone = true;
        });
        return op;
    }

    /// <summary>Keeps a root object (and its subtree) across scene loads and unloads.</summary>
    public void KeepAcrossScenes(ScreenObject o)
    {
        if (kept == null)
        {
            kept = new Scene(runtime, "kept", -1);
            loaded.Add(kept);
        }
        while (o.Parent != null)
        {
            o = o.Parent;
        }
        o.Detach();
        kept.AddRoot(o);
    }

    /// <summary>The first component of type T among the loaded scenes (hidden objects included), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var scene in loaded)
        {
            foreach (var root in scene.Roots)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }
                var c = root.GetComponentInChildren<T>(includeHidden: true);
                if (c != null && c is not Component { IsDestroyed: true })
                {
                    return c;
                }
            }
        }
        return null;
    }

    private Scene Build(int index)
    {
        var (name, build) = buildList[index];
        var scene = new Scene(runtime, name, index);
        loaded.Add(scene);
        scene.Building = true;
        try
        {
            build(scene);
        }
        finally
        {
            scene.Building = false;
        }
        runtime.AwakeScene(scene);
        return scene;
    }

    internal void RunPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            pending.Dequeue()();
        }
    }
}
