using Dating.Platform.Ui;

namespace Dating.Platform.Accessibility;

/// <summary>
/// One object of the accessibility tree as it was when the tree was taken: what it is, what it is called, its states,
/// where it lies in window pixels, what can be done with it and, for texts and inputs, its text. A tree taken once can
/// be read on any thread; <see cref="DoAction"/> and the text edits act on the live control and belong on the
/// user-interface thread.
/// </summary>
public sealed class AccessibleNode
{
    private readonly List<AccessibleNode> children = [];

    internal AccessibleNode(AccessibleRole role, string name, ScreenObject? target, Component? control, int link = -1)
    {
        Role = role;
        Name = name;
        Target = target;
        Control = control;
        Link = link;
    }

    /// <summary>What the object is.</summary>
    public AccessibleRole Role { get; }

    /// <summary>The spoken name.</summary>
    public string Name { get; }

    /// <summary>The longer description (empty: none).</summary>
    public string Description { get; internal set; } = "";

    /// <summary>The states.</summary>
    public AccessibleStates States { get; internal set; }

    /// <summary>The rectangle in window pixels.</summary>
    public RectF Extents { get; internal set; }

    /// <summary>The text of a label or an input (empty for others).</summary>
    public string Text { get; internal set; } = "";

    /// <summary>The caret's position in <see cref="Text"/> (an input's; -1 for others).</summary>
    public int Caret { get; internal set; } = -1;

    /// <summary>The selected range of an input (start equals end when nothing is selected).</summary>
    public (int Start, int End) Selection { get; internal set; }

    /// <summary>Where the characters of an input or of a label on show lie on screen (null for others).</summary>
    internal TextGeometry? Geometry { get; set; }

    /// <summary>The names of the actions, in order: "click" for a button, "toggle" for a toggle, "jump" for a link.</summary>
    public IReadOnlyList<string> Actions { get; internal set; } = [];

    /// <summary>The parent node (null for the application).</summary>
    public AccessibleNode? Parent { get; private set; }

    /// <summary>The child nodes in reading order of the scene.</summary>
    public IReadOnlyList<AccessibleNode> Children => children;

    /// <summary>The screen object the node stands for (null for the application and the frame).</summary>
    public ScreenObject? Target { get; }

    /// <summary>The component that makes the node what it is: the control, text, picture, scroll view or a text's links.</summary>
    public Component? Control { get; }

    /// <summary>For a link of a text, its index in the text's link table (the text's object is the target); -1 otherwise.</summary>
    public int Link { get; }

    /// <summary>The link's identifier as the text gives it, for a link (empty for others).</summary>
    public string Uri { get; internal set; } = "";

    /// <summary>For a link, where its visible text starts and ends in its text's <see cref="Text"/> (0, 0 for others).</summary>
    public (int Start, int End) TextRange { get; internal set; }

    /// <summary>The node's position among its parent's children (0 for the root).</summary>
    public int IndexInParent { get; private set; }

    /// <summary>True when the state is set.</summary>
    public bool Has(AccessibleStates s) => (States & s) == s;

    /// <summary>This node and every node below it, parents before children.</summary>
    public IEnumerable<AccessibleNode> Walk()
    {
        yield return this;
        foreach (var c in children)
        {
            foreach (var n in c.Walk())
            {
                yield return n;
            }
        }
    }

    /// <summary>The first node below (or this one) with the role and name, or null.</summary>
    public AccessibleNode? Find(AccessibleRole role, string name) => Walk().FirstOrDefault(n => n.Role == role && n.Name == name);

    /// <summary>Does an action of <see cref="Actions"/> on the live control, as a click would; false when it cannot.</summary>
    public bool DoAction(int index)
    {
        if (index < 0 || index >= Actions.Count || Control is not Selectable s || s.IsDestroyed || s.Owner.Runtime is not { } rt)
        {
            return false;
        }
        return EventSystem.For(rt).Activate(new FocusStop(s, Link));
    }

    /// <summary>Gives the live control the keyboard focus; false when it cannot take it.</summary>
    public bool GrabFocus()
    {
        if (Control is not Selectable s || s.IsDestroyed || s.Owner.Runtime is not { } rt)
        {
            return false;
        }
        var es = EventSystem.For(rt);
        if (s is TextLinks links)
        {
            es.FocusLink(links, Link);
        }
        else
        {
            es.Focus(s);
        }
        return es.FocusedStop == new FocusStop(s, Link);
    }

    /// <summary>Replaces the whole text of a live input; false for anything else.</summary>
    public bool SetText(string text)
    {
        if (Control is not InputField { IsUsable: true } f)
        {
            return false;
        }
        f.Text = text;
        return true;
    }

    /// <summary>Inserts text into a live input at a position; false for anything else.</summary>
    public bool InsertText(int position, string text)
    {
        if (Control is not InputField { IsUsable: true } f || position < 0 || position > f.Text.Length)
        {
            return false;
        }
        f.Text = f.Text[..position] + text + f.Text[position..];
        f.CaretPosition = Math.Min(f.Text.Length, position + text.Length);
        return true;
    }

    /// <summary>Deletes a range of a live input's text; false for anything else.</summary>
    public bool DeleteText(int start, int end)
    {
        if (Control is not InputField { IsUsable: true } f)
        {
            return false;
        }
        start = Math.Clamp(start, 0, f.Text.Length);
        end = Math.Clamp(end, start, f.Text.Length);
        f.Text = f.Text[..start] + f.Text[end..];
        f.CaretPosition = start;
        return true;
    }

    /// <summary>Moves a live input's caret; false for anything else.</summary>
    public bool SetCaret(int position)
    {
        if (Control is not InputField { IsUsable: true } f)
        {
            return false;
        }
        f.CaretPosition = Math.Clamp(position, 0, f.Text.Length);
        return true;
    }

    /// <summary>Selects a range of a live input's text; false for anything else.</summary>
    public bool Select(int start, int end)
    {
        if (Control is not InputField { IsUsable: true } f)
        {
            return false;
        }
        f.Select(start, end);
        return true;
    }

    /// <summary>Scrolls the views around the live object so that it shows whole; false when it is gone.</summary>
    public bool ShowWhole()
    {
        if (Target is not { IsDestroyed: false } o || !o.ActiveInHierarchy)
        {
            return false;
        }
        EventSystem.ScrollIntoView(o, (Control as TextLinks)?.CanvasBounds(Link));
        return true;
    }

    internal void Add(AccessibleNode child)
    {
        child.Parent = this;
        child.IndexInParent = children.Count;
        children.Add(child);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Role} \"{Name}\"";
}
