using System.Collections.Concurrent;
using System.Reflection;

namespace Dating.Platform;

/// <summary>
/// The headless runtime: loaded scenes, the components' lifecycle, step-wise tasks and the services the system
/// reads the world through. One frame (<see cref="Step"/>): posted actions and scene operations, input events,
/// Start and Update of every shown component, tasks whose wait is over, LateUpdate, end-of-frame waits, and
/// destroyed objects leaving their parents. Drawing is the host's, after the frame.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private static readonly ConcurrentDictionary<Type, Lifecycle> LifecycleByType = new();
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> focusListeners = [];
    private readonly List<Component> toStart = [];
    private readonly List<ScreenObject> removals = [];
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Action> whenShown = [];
    private readonly ConcurrentQueue<bool> focusChanges = new();
    private long changeCount;

    /// <summary>Creates a runtime over the given services and makes it the current one.</summary>
    public Runtime(RuntimeServices services)
    {
        Services = services;
        Time = new FrameTime(services.Clock);
        Scenes = new SceneManager(this);
        Tasks = new TaskScheduler(this);
        Current = this;
    }

    /// <summary>
    /// The runtime the system's static accessors use: the last one created, or the one stepping a frame.
    /// Only one runtime runs at a time in a process.
    /// </summary>
    public static Runtime? Current { get; private set; }

    /// <summary>The services: clock, random numbers, log, preferences, files, web, devices.</summary>
    public RuntimeServices Services { get; }

    /// <summary>The frame clock.</summary>
    public FrameTime Time { get; }

    /// <summary>The build list and the loaded scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The waiting step-wise tasks.</summary>
    public TaskScheduler Tasks { get; }

    /// <summary>The debug log.</summary>
    public DebugLog Log => Services.Log;

    /// <summary>Raw input events fed by the host, consumed by the event system during the frame.</summary>
    public InputQueue Input { get; } = new();

    /// <summary>The window's size in pixels and its scale, set by the host.</summary>
    public ScreenInfo Screen { get; set; } = new(450, 900, 1f);

    /// <summary>The input phase of the frame (the user-interface event system), run before any Update.</summary>
    public Action<Runtime>? InputPhase { get; set; }

    /// <summary>The layout phase, run after the frame's steps so the host draws a settled tree.</summary>
    public Action<Runtime>? LayoutPhase { get; set; }

    /// <summary>Counts changes to the tree and to what it shows; the host redraws when it moves.</summary>
    public long ChangeCount => Interlocked.Read(ref changeCount);

    /// <summary>Notes that something shown has changed, so the next frame is drawn.</summary>
    public void MarkChanged() => Interlocked.Increment(ref changeCount);

    /// <summary>Notes a change of an object: of its own state, its components or its place in the tree.</summary>
    internal void MarkChanged(ScreenObject at)
    {
        Interlocked.Increment(ref changeCount);
        at.InvalidateLayout();
    }

    /// <summary>
    /// Notes a change of only how things are drawn, none of what layout reads (rectangles a layout pass moved, a
    /// colour, an object outside its parent's layout hidden): the next frame is drawn, and nothing is laid out again.
    /// </summary>
    internal void MarkDrawnAnew() => Interlocked.Increment(ref changeCount);

    /// <summary>Runs an action on the user-interface thread at the start of the next frame. Thread-safe.</summary>
    public void Post(Action action)
    {
        posted.Enqueue(action);
        Services.Background.Signal();
    }

    /// <summary>
    /// True when a host puts the frames drawn from the tree on screen (a window), set by the host or by whoever opens
    /// one for it; <see cref="WhenShown"/> actions then run as frames are shown.
    /// </summary>
    public bool ShowsFrames { get; set; }

    /// <summary>
    /// Runs an action on the user-interface thread once the host has put the next frame drawn from the tree on
    /// screen: what the frame shows is then in front of the user. A host that shows nothing never runs it.
    /// </summary>
    public void WhenShown(Action action) => whenShown.Add(action);

    /// <summary>Called by a host after it has put a frame drawn from the tree on screen.</summary>
    public void FrameShown()
    {
        if (whenShown.Count == 0)
        {
            return;
        }
        var due = whenShown.ToArray();
        whenShown.Clear();
        foreach (var action in due)
        {
            SafeRun(action, "action after a frame was shown");
        }
    }

    /// <summary>Reports a focus change from the host; components hear it at the start of the next frame. Thread-safe.</summary>
    public void SetFocus(bool hasFocus) => focusChanges.Enqueue(hasFocus);

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Current = this;
        Time.BeginFrame();
        while (posted.TryDequeue(out var action))
        {
            SafeRun(action, "posted action");
        }
        while (focusChanges.TryDequeue(out var focus))
        {
            foreach (var c in focusListeners.ToArray())
            {
                if (!c.IsDestroyed)
                {
                    SafeCall(c, x => x.OnApplicationFocus(focus));
                }
            }
        }
        Scenes.RunPending();
        if (InputPhase != null)
        {
            SafeRun(() => InputPhase(this), "input phase");
        }
        RunStarts();
        RunEach(updaters, late: false);
        Tasks.Resume(endOfFrame: false);
        RunStarts();
        RunEach(lateUpdaters, late: true);
        Tasks.Resume(endOfFrame: true);
        RemoveDestroyed();
        if (LayoutPhase != null)
        {
            SafeRun(() => LayoutPhase(this), "layout phase");
        }
    }

    internal void AwakeScene(Scene scene)
    {
        foreach (var o in scene.AllObjects().ToArray())
        {
            foreach (var c in o.Components.ToArray())
            {
                RegisterNew(c);
            }
        }
    }

    internal void RegisterNew(Component c)
    {
        if (c.Awoken || c is RectTransform)
        {
            return;
        }
        c.Awoken = true;
        var lifecycle = LifecycleByType.GetOrAdd(c.GetType(), static t =>
            (Overrides(t, nameof(Component.Start)) ? Lifecycle.Start : 0)
            | (Overrides(t, nameof(Component.Update)) ? Lifecycle.Update : 0)
            | (Overrides(t, nameof(Component.LateUpdate)) ? Lifecycle.LateUpdate : 0)
            | (Overrides(t, nameof(Component.OnApplicationFocus)) ? Lifecycle.Focus : 0));
        if ((lifecycle & Lifecycle.Update) != 0)
        {
            updaters.Add(c);
        }
        if ((lifecycle & Lifecycle.LateUpdate) != 0)
        {
            lateUpdaters.Add(c);
        }
        if ((lifecycle & Lifecycle.Focus) != 0)
        {
            focusListeners.Add(c);
        }
        // Without a Start of its own there is nothing to wait for: it counts as started, and costs no frame a look.
        if ((lifecycle & Lifecycle.Start) != 0)
        {
            toStart.Add(c);
        }
        else
        {
            c.Started = true;
        }
        SafeCall(c, static x => x.Awake());
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private void RunStarts()
    {
        if (toStart.Count == 0)
        {
            return;
        }
        var batch = toStart.ToArray();
        toStart.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            if (!c.Owner.ActiveInHierarchy)
            {
                toStart.Add(c);
                continue;
            }
            c.Started = true;
            SafeCall(c, static x => x.Start());
        }
    }

    /// <summary>
    /// Calls Update (or LateUpdate) of every started component that is shown. The guard against a failing component
    /// is set once around the loop, not per call, and the call is a plain virtual one: this loop runs for every
    /// component every frame.
    /// </summary>
    private void RunEach(List<Component> list, bool late)
    {
        var any = false;
        var i = 0;
        while (i < list.Count)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.IsDestroyed)
                    {
                        any = true;
                        continue;
                    }
                    if (c.Started && c.Owner.ActiveInHierarchy)
                    {
                        if (late)
                        {
                            c.LateUpdate();
                        }
                        else
                        {
                            c.Update();
                        }
                    }
                }
            }
            catch (Exception e)
            {
                var c = list[i];
                Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' failed: {e}");
                i++;
            }
        }
        if (any)
        {
            list.RemoveAll(static c => c.IsDestroyed);
        }
    }

    internal void QueueRemoval(ScreenObject o) => removals.Add(o);

    private void RemoveDestroyed()
    {
        if (removals.Count == 0)
        {
            return;
        }
        foreach (var o in removals)
        {
            o.Detach();
        }
        removals.Clear();
        focusListeners.RemoveAll(static c => c.IsDestroyed);
        toStart.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Calls a lifecycle point; an exception is logged as an error and the frame goes on.</summary>
    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Owner?.Name}' failed: {e}");
        }
    }

    private void SafeRun(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"The {what} failed: {e}");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        Services.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
