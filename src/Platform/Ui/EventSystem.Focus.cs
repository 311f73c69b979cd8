using Dating.Platform.Accessibility;

namespace Dating.Platform.Ui;

/// <summary>
/// The keyboard focus: Tab and Shift+Tab move it through the usable controls of the topmost window in reading order
/// (a group of toggles is one stop, its arrows move within it), Space and Enter use the focused control as a click
/// would, and Enter presses the window's <see cref="DefaultButton"/> when nothing has the focus. Nothing behind the
/// topmost window keeps or takes the focus. Each link of a text's <see cref="TextLinks"/> is a stop of its own.
/// </summary>
public sealed partial class EventSystem
{
    private Selectable? focused;
    private int focusedLink = -1;
    private bool focusByKeyboard;

    /// <summary>Heard with the control that took the keyboard focus (null: none has it now), also when it moved from one link of a text to another.</summary>
    public Callback<Selectable?> FocusChanged { get; } = new();

    /// <summary>The control that has the keyboard focus: an input field, a button, a toggle or a text's links.</summary>
    public Selectable? FocusedControl => focused is { IsDestroyed: false } f && f.Owner.ActiveInHierarchy && (f is not TextLinks l || focusedLink < l.Count) ? f : null;

    /// <summary>The stop that has the keyboard focus, with the link's index when it is a link.</summary>
    public FocusStop? FocusedStop => FocusedControl is { } f ? new FocusStop(f, f is TextLinks ? focusedLink : -1) : null;

    /// <summary>True while the focused control shows the focus ring: the keyboard (or assistive technology) put it there.</summary>
    public bool FocusRingShown => focusByKeyboard && FocusedControl != null;

    /// <summary>
    /// Gives the keyboard focus to a control (null: to none); a text's links take it at their first link. A control
    /// that cannot be used, or lies behind the topmost window, does not take it. With byKeyboard the focus ring shows
    /// and a scrolled view brings the control into view.
    /// </summary>
    public void Focus(Selectable? control, bool byKeyboard = true) => Focus(control, control is TextLinks ? 0 : -1, byKeyboard);

    /// <summary>Gives the keyboard focus to one link of a text, as <see cref="Focus(Selectable?, bool)"/> does to a control.</summary>
    public void FocusLink(TextLinks links, int index, bool byKeyboard = true) => Focus(links, index, byKeyboard);

    private void Focus(Selectable? control, int link, bool byKeyboard)
    {
        if (control != null && (!control.IsUsable || control.Runtime != runtime || !InTopmostWindow(control.Owner)
            || (control is TextLinks links && (link < 0 || link >= links.Count))))
        {
            return;
        }
        var old = FocusedStop;
        var ringChanged = focusByKeyboard != byKeyboard;
        focusByKeyboard = byKeyboard;
        if (old?.Control == control && (control == null || old?.Link == link))
        {
            if (ringChanged)
            {
                runtime.MarkChanged();
            }
            return;
        }
        focused = control;
        focusedLink = link;
        if (old?.Control != control)
        {
            (old?.Control as InputField)?.OnFocusChanged(false);
            (control as InputField)?.OnFocusChanged(true);
        }
        if (control != null && byKeyboard)
        {
            // A link of a long text is brought into view, not the whole text.
            ScrollIntoView(control.Owner, (control as TextLinks)?.CanvasBounds(link));
        }
        runtime.MarkChanged();
        FocusChanged.Invoke(control);
    }

    /// <summary>
    /// Uses a control as a click would: presses a button, flips a toggle, focuses an input field, opens the link of a
    /// text's links that the stop names.
    /// </summary>
    public bool Activate(FocusStop stop)
    {
        var control = stop.Control;
        if (!control.IsUsable)
        {
            return false;
        }
        switch (control)
        {
            case TextLinks links when stop.Link >= 0 && stop.Link < links.Count:
                links.OpenLink(stop.Link);
                return true;
            case Button b:
                b.OnClick.Invoke();
                return true;
            case Toggle t:
                t.IsOn = !t.IsOn;
                return true;
            case InputField f:
                Focus(f);
                return true;
        }
        return false;
    }

    /// <summary>The Tab stops of the topmost window, in the order Tab visits them.</summary>
    public List<FocusStop> FocusOrder()
    {
        var found = new List<FocusStop>();
        foreach (var root in TopmostRoots())
        {
            CollectStops(root, found);
        }
        var ordered = ReadingOrder.Sort(found);
        // A group of toggles is one stop: the one with the focus, else the one that is on, else the first.
        var stopOf = new Dictionary<ToggleGroup, Toggle>();
        foreach (var s in ordered)
        {
            if (s.Control is Toggle { Group: { } g } t && (!stopOf.TryGetValue(g, out var held) || Better(t, held)))
            {
                stopOf[g] = t;
            }
        }
        ordered.RemoveAll(s => s.Control is Toggle { Group: { } g } t && stopOf[g] != t);
        return ordered;

        bool Better(Toggle t, Toggle held) => held != FocusedControl && (t == FocusedControl || (t.IsOn && !held.IsOn));
    }

    /// <summary>The roots whose controls can have the focus now: the topmost window, or every shown canvas.</summary>
    internal List<ScreenObject> TopmostRoots()
    {
        var canvases = CollectCanvases();
        if (FocusScopes.For(runtime).Topmost(canvases) is { } top)
        {
            return [top];
        }
        return [.. canvases.Where(c => c.Owner.ActiveInHierarchy).Select(c => c.Owner)];
    }

    private bool InTopmostWindow(ScreenObject o) => FocusScopes.For(runtime).Topmost(CollectCanvases()) is not { } top || DrawOrder.IsWithin(o, top);

    // The focused control was hidden, destroyed, or a window opened over it.
    private void DropLostFocus()
    {
        if (focused == null || (FocusedControl is { } f && InTopmostWindow(f.Owner)))
        {
            return;
        }
        var lost = focused;
        focused = null;
        if (!lost.IsDestroyed)
        {
            (lost as InputField)?.OnFocusChanged(false);
        }
        runtime.MarkChanged();
        FocusChanged.Invoke(null);
    }

    // Ctrl+Plus, Ctrl+Minus and Ctrl+0 change the text size, whatever has the focus.
    private bool TextSizeKey(KeyPressed k)
    {
        if ((k.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != KeyModifiers.Control)
        {
            return false;
        }
        switch (k.Key)
        {
            case Platform.Key.Plus:
                TextSize.For(runtime).Larger();
                return true;
            case Platform.Key.Minus:
                TextSize.For(runtime).Smaller();
                return true;
            case Platform.Key.Digit0:
                TextSize.For(runtime).Reset();
                return true;
        }
        return false;
    }

    private bool TabKey(KeyPressed k)
    {
        if (k.Key != Platform.Key.Tab || (k.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
        {
            return false;
        }
        MoveFocus(k.Modifiers.HasFlag(KeyModifiers.Shift) ? -1 : 1);
        return true;
    }

    // Keys for the focused control that its own handling left: Space and Enter, the arrows of a toggle group, and
    // Enter for the default button when nothing has the focus.
    private bool FocusKey(KeyPressed k)
    {
        if ((k.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt)) != 0)
        {
            return false;
        }
        var f = FocusedControl;
        switch (k.Key)
        {
            case Platform.Key.Space or Platform.Key.Enter when f is not null and not InputField:
                if (!k.Repeat && FocusedStop is { } stop)
                {
                    Activate(stop);
                }
                return true;
            case Platform.Key.Enter when f == null:
                return PressDefaultButton();
            case Platform.Key.Up or Platform.Key.Left when f is Toggle { Group: { } g } t:
                return StepInGroup(t, g, -1);
            case Platform.Key.Down or Platform.Key.Right when f is Toggle { Group: { } g } t:
                return StepInGroup(t, g, 1);
        }
        return false;
    }

    private void MoveFocus(int dir)
    {
        var stops = FocusOrder();
        if (stops.Count == 0)
        {
            return;
        }
        var at = FocusedStop is { } f ? stops.IndexOf(f) : -1;
        var next = stops[at < 0 ? (dir > 0 ? 0 : stops.Count - 1) : ((at + dir) % stops.Count + stops.Count) % stops.Count];
        Focus(next.Control, next.Link, byKeyboard: true);
        (next.Control as InputField)?.SelectAll();
    }

    // Arrows move to the next usable toggle of the group, round the end, and turn it on as a click would.
    private bool StepInGroup(Toggle from, ToggleGroup group, int dir)
    {
        var members = group.Toggles.Where(t => t == from || t.IsUsable).ToList();
        var at = members.IndexOf(from);
        if (members.Count < 2 || at < 0)
        {
            return true;
        }
        var to = members[((at + dir) % members.Count + members.Count) % members.Count];
        Focus(to);
        to.IsOn = true;
        return true;
    }

    private bool PressDefaultButton()
    {
        foreach (var root in TopmostRoots())
        {
            foreach (var marker in root.GetComponentsInChildren<DefaultButton>())
            {
                if (marker.Owner.GetComponent<Button>() is { IsUsable: true } b)
                {
                    b.OnClick.Invoke();
                    return true;
                }
            }
        }
        return false;
    }

    private static void CollectStops(ScreenObject o, List<FocusStop> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        if (o.GetComponent<Accessible>() is not { Ignored: true })
        {
            foreach (var c in o.Components)
            {
                if (c is TextLinks { Interactable: true } links)
                {
                    for (var i = 0; i < links.Count; i++)
                    {
                        into.Add(new FocusStop(links, i));
                    }
                    break;
                }
                if (c is Selectable { Interactable: true } s)
                {
                    into.Add(new FocusStop(s));
                    break;
                }
            }
        }
        foreach (var child in o.Children)
        {
            CollectStops(child, into);
        }
    }

    // Scrolls each scrolled view around the object, innermost first, just far enough to show it (or a part of it, in
    // canvas units) whole.
    internal static void ScrollIntoView(ScreenObject o, RectF? part = null)
    {
        var views = ReadingOrder.ScrollingAncestors(o);
        var r = part ?? o.Rect.ComputedRect;
        for (var i = views.Count - 1; i >= 0; i--)
        {
            var sv = views[i];
            var view = sv.Owner.Rect.ComputedRect;
            var by = new System.Numerics.Vector2(Into(r.X, r.Right, view.X, view.Right), Into(r.Y, r.Bottom, view.Y, view.Bottom));
            sv.ScrollBy(by);
            // Where the object will lie once the view has scrolled.
            r = new RectF(r.X - by.X, r.Y - by.Y, r.Width, r.Height);
        }
        // Then the window's view over a canvas larger than the window.
        if (o.Runtime is { } rt && o.GetComponentInParent<Canvas>() is { } canvas)
        {
            var shown = canvas.ToScreen(r);
            canvas.BringIntoView(shown, FocusRing.Around(shown, canvas.ScaleFactor), rt.Screen);
        }
    }

    private static float Into(float start, float end, float viewStart, float viewEnd)
        => start < viewStart ? start - viewStart : end > viewEnd ? Math.Min(end - viewEnd, start - viewStart) : 0;
}
