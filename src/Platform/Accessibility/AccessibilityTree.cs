using Dating.Platform.Ui;

namespace Dating.Platform.Accessibility;

/// <summary>
/// Takes the accessibility tree of a runtime as it is now: the application, its frame, and below the frame one node for
/// every shown control, text, named picture, scrolled view and window, nested as the scene nests them. Objects that
/// only group or decorate are left out and their children take their place; the texts inside a control make its name
/// and are not nodes of their own. Run on the user-interface thread, after a layout.
/// </summary>
public static class AccessibilityTree
{
    /// <summary>Takes the tree; the names are those of the application and of its window.</summary>
    public static AccessibleNode Take(Runtime runtime, string applicationName, string frameName)
    {
        var es = EventSystem.For(runtime);
        var screen = new RectF(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        const AccessibleStates shown = AccessibleStates.Enabled | AccessibleStates.Sensitive | AccessibleStates.Visible | AccessibleStates.Showing;
        var app = new AccessibleNode(AccessibleRole.Application, applicationName, null, null) { States = shown, Extents = screen };
        var frame = new AccessibleNode(AccessibleRole.Frame, frameName, null, null) { States = shown | AccessibleStates.Active, Extents = screen };
        app.Add(frame);
        var walk = new Walker(es);
        foreach (var canvas in es.CollectCanvases())
        {
            if (canvas.Owner.ActiveInHierarchy)
            {
                walk.Visit(canvas.Owner, frame, canvas, canvas.ScreenRect.Intersect(screen));
            }
        }
        return app;
    }

    private sealed class Walker(EventSystem es)
    {
        private readonly Selectable? focused = es.FocusedControl;
        private readonly FocusStop? focusedStop = es.FocusedStop;

        public void Visit(ScreenObject o, AccessibleNode parent, Canvas canvas, RectF clip, RectF? near = null)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return;
            }
            var px = canvas.ToScreen(o.Rect.ComputedRect);
            // A long scrolled list is told near its viewport only, as its rows come and go there.
            if (near is { } n && !Meets(px, n))
            {
                return;
            }
            var acc = o.GetComponent<Accessible>();
            var into = parent;
            var (role, control) = RoleOf(o, acc);
            if (role is { } r && acc is not { Ignored: true })
            {
                var node = Make(o, acc, r, control, px, clip);
                parent.Add(node);
                into = node;
                if (control is Selectable)
                {
                    // A control's texts and symbols are its name.
                    return;
                }
                if (control is Text && o.GetComponent<TextLinks>() is { Interactable: true } links)
                {
                    AddLinks(node, links, clip);
                }
            }
            if (o.GetComponent<ScrollView>() is { } view && (view.Vertical || view.Horizontal))
            {
                near = Around(px, view);
            }
            if (o.GetComponent<ScrollView>() != null || o.GetComponent<RectMask>() != null)
            {
                clip = clip.Intersect(px);
            }
            foreach (var child in o.Children)
            {
                Visit(child, into, canvas, clip, near);
            }
        }

        private AccessibleNode Make(ScreenObject o, Accessible? acc, AccessibleRole role, Component? control, RectF px, RectF clip)
        {
            var node = new AccessibleNode(role, acc?.Name ?? NameOf(o, control), o, control)
            {
                Description = acc?.Description ?? "",
                Extents = px,
            };
            var states = AccessibleStates.Visible;
            if (px.Width > 0 && px.Height > 0 && Meets(px, clip))
            {
                states |= AccessibleStates.Showing;
            }
            if (control is Selectable s)
            {
                if (s.Interactable)
                {
                    states |= AccessibleStates.Enabled | AccessibleStates.Sensitive | AccessibleStates.Focusable;
                }
                if (s == focused)
                {
                    states |= AccessibleStates.Focused;
                }
            }
            else
            {
                states |= AccessibleStates.Enabled | AccessibleStates.Sensitive;
            }
            if (acc is { Modal: true })
            {
                states |= AccessibleStates.Modal;
            }
            switch (control)
            {
                case Button:
                    node.Actions = ["click"];
                    break;
                case Toggle t:
                    states |= AccessibleStates.Checkable | (t.IsOn ? AccessibleStates.Checked : 0);
                    node.Actions = ["toggle"];
                    break;
                case InputField f:
                    states |= (f.Interactable ? AccessibleStates.Editable : 0) | (f.MultiLine ? AccessibleStates.MultiLine : AccessibleStates.SingleLine);
                    node.Text = f.Text;
                    node.Caret = f.CaretPosition;
                    node.Selection = (f.SelectionStart, f.SelectionEnd);
                    node.Geometry = f.Geometry();
                    break;
                case Text t:
                    node.Text = t.PlainText;
                    // A label on show has been laid out to be drawn; one out of sight is told by its box alone.
                    node.Geometry = states.HasFlag(AccessibleStates.Showing) ? TextGeometry.Of(t) : null;
                    break;
            }
            node.States = states;
            return node;
        }

        // Each link of the text is a child of the text's node, told by its words and opened by its action.
        private void AddLinks(AccessibleNode text, TextLinks links, RectF clip)
        {
            var table = links.LinkedText!.Links;
            for (var i = 0; i < table.Count; i++)
            {
                var boxes = links.ScreenRects(i);
                var px = boxes.Count == 0 ? default : boxes.Aggregate((a, b) => a.Union(b));
                var states = AccessibleStates.Visible | AccessibleStates.Enabled | AccessibleStates.Sensitive | AccessibleStates.Focusable;
                if (px.Width > 0 && px.Height > 0 && Meets(px, clip))
                {
                    states |= AccessibleStates.Showing;
                }
                if (focusedStop == new FocusStop(links, i))
                {
                    states |= AccessibleStates.Focused;
                }
                var link = table[i];
                text.Add(new AccessibleNode(AccessibleRole.Link, link.Text, links.Owner, links, i)
                {
                    Extents = px,
                    States = states,
                    Actions = ["jump"],
                    Uri = link.Id,
                    TextRange = (link.Start, link.Start + link.Text.Length),
                });
            }
        }

        private static (AccessibleRole?, Component?) RoleOf(ScreenObject o, Accessible? acc)
        {
            foreach (var c in o.Components)
            {
                AccessibleRole? own = c switch
                {
                    InputField => AccessibleRole.Entry,
                    Toggle { Group: not null } => AccessibleRole.RadioButton,
                    Toggle => AccessibleRole.ToggleButton,
                    Button => AccessibleRole.PushButton,
                    _ => null,
                };
                if (own != null)
                {
                    return (acc?.Role ?? own, c);
                }
            }
            var text = o.GetComponent<Text>();
            var image = o.GetComponent<Image>();
            if (o.GetComponent<ScrollView>() is { } sv && (sv.Vertical || sv.Horizontal))
            {
                return (acc?.Role ?? AccessibleRole.ScrollPane, sv);
            }
            if (acc?.Role is { } r)
            {
                return (r, (Component?)text ?? image);
            }
            if (acc is { Modal: true })
            {
                return (AccessibleRole.Dialog, null);
            }
            if (text != null && text.PlainText.Length > 0)
            {
                return (AccessibleRole.Label, text);
            }
            if (acc?.Name != null)
            {
                return (image != null ? AccessibleRole.Image : AccessibleRole.Panel, image);
            }
            return (null, null);
        }

        // A control is called by the texts shown on it, an input by its placeholder, a window by its first text (found
        // without going through the rest: a chat window holds thousands).
        private static string NameOf(ScreenObject o, Component? control) => control switch
        {
            InputField f => f.Placeholder,
            Text t => t.PlainText,
            Selectable => string.Join(" ", o.GetComponentsInChildren<Text>().Where(t => t.Owner.ActiveInHierarchy && t.PlainText.Length > 0).Select(t => t.PlainText)),
            _ => FirstText(o) ?? "",
        };

        private static string? FirstText(ScreenObject o)
        {
            if (!o.ActiveSelf || o.IsDestroyed)
            {
                return null;
            }
            if (o.GetComponent<Text>() is { PlainText.Length: > 0 } t)
            {
                return t.PlainText;
            }
            foreach (var child in o.Children)
            {
                if (FirstText(child) is { } found)
                {
                    return found;
                }
            }
            return null;
        }

        // The viewport and three viewports beyond it on each side along the axes it scrolls.
        private static RectF Around(RectF viewport, ScrollView view)
        {
            var (dx, dy) = (view.Horizontal ? 3 * viewport.Width : 0, view.Vertical ? 3 * viewport.Height : 0);
            return new RectF(viewport.X - dx, viewport.Y - dy, viewport.Width + 2 * dx, viewport.Height + 2 * dy);
        }

        private static bool Meets(RectF a, RectF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;
    }
}
