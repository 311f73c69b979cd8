using Dating.Platform.Accessibility;

namespace Dating.Platform.Ui;

/// <summary>
/// The windows of a runtime that keep the keyboard while shown (<see cref="Accessible.Modal"/>), so that the focus can
/// find the topmost one without walking the whole tree.
/// </summary>
internal sealed class FocusScopes
{
    private readonly List<Accessible> scopes = [];

    public static FocusScopes For(Runtime runtime)
    {
        var s = runtime.Services.Find<FocusScopes>();
        if (s == null)
        {
            s = new FocusScopes();
            runtime.Services.Register(s);
        }
        return s;
    }

    public void Update(Accessible a)
    {
        scopes.Remove(a);
        if (a.Modal && !a.IsDestroyed)
        {
            scopes.Add(a);
        }
    }

    public void Remove(Accessible a) => scopes.Remove(a);

    /// <summary>
    /// The last shown scope in drawing order, or null when none is shown or a canvas drawn above the scope's own is
    /// shown (an overlay that does not say it is a window still takes clicks and the keyboard).
    /// </summary>
    public ScreenObject? Topmost(IReadOnlyList<Canvas> canvases)
    {
        var top = LastScope(canvases);
        if (top == null)
        {
            return null;
        }
        var own = top.GetComponentInParent<Canvas>();
        for (var i = canvases.Count - 1; i >= 0 && canvases[i] != own; i--)
        {
            if (canvases[i].Owner.ActiveInHierarchy)
            {
                return null;
            }
        }
        return top;
    }

    private ScreenObject? LastScope(IReadOnlyList<Canvas> canvases)
    {
        ScreenObject? top = null;
        foreach (var a in scopes)
        {
            if (a.IsDestroyed || !a.Owner.ActiveInHierarchy || a.Owner.GetComponentInParent<Canvas>() is not { } c || !c.Owner.ActiveInHierarchy)
            {
                continue;
            }
            if (top == null || DrawOrder.Compare(a.Owner, top, canvases) > 0)
            {
                top = a.Owner;
            }
        }
        return top;
    }
}
