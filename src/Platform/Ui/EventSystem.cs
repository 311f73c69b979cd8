using System.Numerics;

namespace Dating.Platform.Ui;

/// <summary>
/// The user-interface event system of one runtime, run as its input phase: it hit-tests the topmost shown raycast
/// target under the pointer, delivers clicks (down and up on the same target) to <see cref="IPointerClickHandler"/>s,
/// shows hover and pressed looks, scrolls scroll views by wheel and drag, moves the keyboard focus (click, Tab; see the focus part), gives
/// typing to the focused input field and routes other keys to <see cref="IKeyHandler"/>s, topmost first.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Pointer travel in window pixels after which a press becomes a drag (and no click).</summary>
    public const float DragThreshold = 8;
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private Selectable? hovered;
    private Selectable? pressedSelectable;
    private IPointerClickHandler? pressedHandler;
    private ScrollView? dragScroll;
    private Vector2 pressAt;
    private Vector2 lastPointer;
    private bool dragging;
    private InputField? selecting;

    private EventSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>The event system of a runtime (made on first use).</summary>
    public static EventSystem For(Runtime runtime)
    {
        var es = runtime.Services.Find<EventSystem>();
        if (es == null)
        {
            es = new EventSystem(runtime);
            runtime.Services.Register(es);
        }
        return es;
    }

    /// <summary>The event system of the current runtime, or null.</summary>
    public static EventSystem? Current => Runtime.Current is { } rt ? For(rt) : null;

    /// <summary>The input field that has the keyboard focus.</summary>
    public InputField? Focused => FocusedControl as InputField;

    /// <summary>The control under the pointer.</summary>
    public Selectable? Hovered => hovered;

    /// <summary>The screen size the last layout was made for.</summary>
    internal ScreenInfo? LaidOutScreen { get; set; }

    /// <summary>Gives the keyboard focus to a field (null: to none), as a click does: without the focus ring.</summary>
    public void SetFocus(InputField? field) => Focus(field, byKeyboard: false);

    /// <summary>Drains the runtime's input queue; installed as the runtime's input phase.</summary>
    public void Process()
    {
        DropLostFocus();
        while (runtime.Input.TryTake(out var e))
        {
            try
            {
                Handle(e);
            }
            catch (Exception ex)
            {
                runtime.Log.Error($"Handling {e.GetType().Name} failed: {ex}");
            }
        }
    }

    private void Handle(InputEvent e)
    {
        switch (e)
        {
            case PointerMoved m:
                PointerMove(new Vector2(m.X, m.Y));
                break;
            case PointerButton { Down: true } b:
                PointerDown(new Vector2(b.X, b.Y));
                break;
            case PointerButton b:
                PointerUp(new Vector2(b.X, b.Y));
                break;
            case WheelScrolled w:
                Wheel(w);
                break;
            case KeyPressed k:
                Key(k);
                break;
            case TextTyped t:
                Focused?.Insert(t.Text);
                break;
        }
    }

    private void PointerMove(Vector2 p)
    {
        if (runtime.Input.PointerDown && selecting != null && !dragging)
        {
            // Dragging across a focused field selects text.
            selecting.PlaceCaretAt(p, extend: true);
            lastPointer = p;
            return;
        }
        if (runtime.Input.PointerDown && (pressedHandler != null || dragScroll != null))
        {
            if (!dragging && dragScroll != null && Vector2.Distance(p, pressAt) > DragThreshold)
            {
                dragging = true;
                pressedHandler = null;
                SetPressed(null);
            }
            if (dragging && dragScroll != null)
            {
                var scale = dragScroll.Owner.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
                dragScroll.ScrollBy(-(p - lastPointer) / scale);
            }
        }
        lastPointer = p;
        SetHovered(Nearest<Selectable>(HitTest(p)));
    }

    private void PointerDown(Vector2 p)
    {
        pressAt = p;
        lastPointer = p;
        dragging = false;
        var hit = HitTest(p);
        pressedHandler = Nearest<IPointerClickHandler>(hit);
        dragScroll = Nearest<ScrollView>(hit);
        var sel = Nearest<Selectable>(hit);
        SetPressed(sel is { IsUsable: true } ? sel : null);
        SetHovered(sel);
        var field = Nearest<InputField>(hit);
        selecting = null;
        if (field is { IsUsable: true })
        {
            SetFocus(field);
            field.PlaceCaretAt(p, extend: false);
            selecting = field;
            dragScroll = null;
        }
        else
        {
            SetFocus(null);
        }
    }

    private void PointerUp(Vector2 p)
    {
        var handler = pressedHandler;
        var wasDragging = dragging;
        pressedHandler = null;
        dragScroll = null;
        selecting = null;
        dragging = false;
        SetPressed(null);
        if (handler == null || wasDragging)
        {
            return;
        }
        var hit = HitTest(p);
        if (hit != null && ReferenceEquals(Nearest<IPointerClickHandler>(hit), handler))
        {
            handler.OnPointerClick(new PointerClick(p, hit));
        }
    }

    private void Wheel(WheelScrolled w)
    {
        // The wheel goes to the nearest scroll view that moves along its axis (a page around a sideways strip takes
        // the vertical wheel); failing that, a sideways view takes the vertical wheel as sideways.
        var hit = HitTest(new Vector2(w.X, w.Y));
        // A multi-line field under the pointer scrolls its own text first, while it can.
        if (w.Dy != 0 && Nearest<InputField>(hit) is { } field && field.ScrollByWheel(w.Dy))
        {
            return;
        }
        ScrollView? sv = null;
        for (var o = hit; o != null && sv == null; o = o.Parent)
        {
            if (o.GetComponent<ScrollView>() is { } candidate && ((w.Dy != 0 && candidate.Vertical) || (w.Dx != 0 && candidate.Horizontal)))
            {
                sv = candidate;
            }
        }
        for (var o = hit; o != null && sv == null; o = o.Parent)
        {
            // A clip that scrolls neither way (the card's photo frame) does not take the wheel.
            if (o.GetComponent<ScrollView>() is { } candidate && (candidate.Vertical || candidate.Horizontal))
            {
                sv = candidate;
            }
        }
        if (sv == null)
        {
            // A layout larger than the window (a narrow window, a larger text size) scrolls itself where no view under the pointer does;
            // a vertical wheel that can move it no further up or down moves it sideways.
            var canvas = hit?.GetComponentInParent<Canvas>() ?? CollectCanvases().LastOrDefault();
            var by = new Vector2(-w.Dx, -w.Dy) * 40;
            if (canvas != null && !canvas.ScrollBy(by) && w.Dx == 0)
            {
                canvas.ScrollBy(new Vector2(by.Y, 0));
            }
            return;
        }
        // Positive Dy turns the content back towards its start.
        var dx = sv.Horizontal && !sv.Vertical && w.Dx == 0 ? w.Dy : w.Dx;
        sv.ScrollBy(new Vector2(-dx, -w.Dy) * sv.ScrollSensitivity);
    }

    private void Key(KeyPressed k)
    {
        if (TextSizeKey(k) || TabKey(k))
        {
            return;
        }
        if (Focused is { } f && f.HandleKey(k))
        {
            return;
        }
        if (FocusKey(k))
        {
            return;
        }
        var handlers = new List<IKeyHandler>();
        foreach (var c in CollectCanvases())
        {
            CollectShown(c.Owner, handlers);
        }
        for (var i = handlers.Count - 1; i >= 0; i--)
        {
            if (handlers[i].OnKey(k))
            {
                return;
            }
        }
    }

    private static void CollectShown<T>(ScreenObject o, List<T> into) where T : class
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var cList = o.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            if (c is T t)
            {
                into.Add(t);
            }
        }
        var childList = o.Children;
        for (var ci = 0; ci < childList.Count; ci++)
        {
            var child = childList[ci];
            CollectShown(child, into);
        }
    }

    private void SetHovered(Selectable? s)
    {
        if (hovered == s)
        {
            return;
        }
        if (hovered != null)
        {
            hovered.Hovered = false;
        }
        hovered = s;
        if (s != null)
        {
            s.Hovered = true;
        }
    }

    private void SetPressed(Selectable? s)
    {
        if (pressedSelectable == s)
        {
            return;
        }
        if (pressedSelectable != null)
        {
            pressedSelectable.Pressed = false;
        }
        pressedSelectable = s;
        if (s != null)
        {
            s.Pressed = true;
        }
    }

    // The handler on the hit object or its nearest ancestor that has one.
    private static T? Nearest<T>(ScreenObject? hit) where T : class
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } t)
            {
                return t;
            }
        }
        return null;
    }
}
