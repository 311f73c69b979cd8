using System.Collections;

namespace Dating.Platform;

/// <summary>
/// A piece of behaviour on a screen object. The frame loop calls its lifecycle points: at creation
/// (<see cref="Awake"/>), when first enabled (<see cref="Start"/>), every frame (<see cref="Update"/>), after all
/// per-frame updates (<see cref="LateUpdate"/>) and on focus changes (<see cref="OnApplicationFocus"/>).
/// </summary>
public abstract class Component
{
    private List<TaskHandle>? tasks;

    /// <summary>The screen object the component sits on.</summary>
    public ScreenObject Owner { get; internal set; } = null!;

    /// <summary>The layout rectangle of the owner.</summary>
    public RectTransform Rect => Owner.Rect;

    /// <summary>The runtime of the owner's scene, else the current runtime.</summary>
    public Runtime Runtime => Owner?.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("No runtime is running.");

    /// <summary>True once the owner has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>At creation: after the scene has loaded (or the copy was made), before any Start.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Once, when first enabled, before the first Update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame while the owner is shown in the hierarchy.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every frame after all per-frame updates, while the owner is shown in the hierarchy.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>When the application gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>True for a component that sizes and places its owner's children from their sizes (a layout group).</summary>
    internal virtual bool ArrangesChildren => false;

    /// <summary>True for a control whose room in a reflowing layout follows the width of the label inside it.</summary>
    internal virtual bool FitsLabel => false;

    /// <summary>True for a component that sizes its owner from the owner's parent's size (a ratio fitter).</summary>
    internal virtual bool SizesOwnerFromParent => false;

    /// <summary>When the owner is destroyed.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// True when the component takes its owner out of the parent's layout (the owner is placed by its own anchors), so
    /// that hiding the owner moves nothing else.
    /// </summary>
    protected internal virtual bool TakesOwnerOutOfLayout => false;

    /// <summary>Called on every component of a fresh copy of an item template, before Awake.</summary>
    protected internal virtual void OnCopied(Component original, CopyMap map)
    {
    }

    /// <summary>The first component of type T on the owner.</summary>
    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>
    /// Starts a step-wise task owned by this component and runs it up to its first wait within the call.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine)
    {
        var handle = new TaskHandle(this, routine);
        // Most components run one task at a time.
        tasks ??= new List<TaskHandle>(1);
        tasks.Add(handle);
        Runtime.Tasks.Start(handle);
        return handle;
    }

    /// <summary>Stops every task this component runs; a stopped task counts as done.</summary>
    public void StopAllTasks()
    {
        if (tasks == null)
        {
            return;
        }
        foreach (var t in tasks)
        {
            t.Stop();
        }
        tasks.Clear();
    }

    internal Component CloneBare()
    {
        var clone = (Component)MemberwiseClone();
        clone.tasks = null;
        clone.Owner = null!;
        clone.Awoken = false;
        clone.Started = false;
        clone.IsDestroyed = false;
        return clone;
    }

    internal void Forget(TaskHandle handle) => tasks?.Remove(handle);

    /// <summary>The number of tasks this component runs now.</summary>
    public int RunningTaskCount => tasks?.Count ?? 0;
}
