namespace Dating.Platform.Ui;

/// <summary>Walks one canvas's tree and writes its draw commands.</summary>
internal sealed class UiPainter(DrawList list)
{
    private readonly Stack<RectF> clips = new();
    private Canvas canvas = null!;
    private float scale;
    private RectF clip;

    public void Paint(Canvas c)
    {
        canvas = c;
        scale = c.ScaleFactor;
        clip = c.ScreenRect;
        clips.Clear();
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        Draw(c.Owner, cull: false);
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
    }

    private void Draw(ScreenObject o, bool cull)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
        {
            return;
        }
        var r = o.Rect.ComputedRect;
        var px = canvas.ToScreen(r);
        if (cull && !Meets(px, clip))
        {
            return;
        }
        ScrollView? scroll = null;
        var clipsChildren = false;
        var cList = o.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            switch (c)
            {
                case Image img:
                    DrawImage(img, r);
                    break;
                case Text t:
                    DrawText(t.LayoutNow(), r, t.DrawColor, 0);
                    break;
                case InputField f:
                    DrawInput(f);
                    break;
                case ScrollView sv:
                    scroll = sv;
                    clipsChildren = true;
                    break;
                case RectMask:
                    clipsChildren = true;
                    break;
            }
        }
        var children = o.Children;
        if (children.Count == 0)
        {
            return;
        }
        if (clipsChildren)
        {
            clips.Push(clip);
            clip = clip.Intersect(px);
            list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (scroll != null && scroll.Content == child.Rect)
            {
                DrawContent(child);
            }
            else
            {
                Draw(child, cull: false);
            }
        }
        if (clipsChildren)
        {
            list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
            clip = clips.Pop();
        }
    }

    // The content of a scroll view: its own graphics, then only the items that meet the viewport.
    private void DrawContent(ScreenObject content)
    {
        if (!content.ActiveSelf || content.IsDestroyed)
        {
            return;
        }
        var r = content.Rect.ComputedRect;
        var cList = content.Components;
        for (var ci = 0; ci < cList.Count; ci++)
        {
            var c = cList[ci];
            if (c is Image img)
            {
                DrawImage(img, r);
            }
            else if (c is Text t)
            {
                DrawText(t.LayoutNow(), r, t.DrawColor, 0);
            }
        }
        var childList = content.Children;
        for (var ci = 0; ci < childList.Count; ci++)
        {
            var child = childList[ci];
            Draw(child, cull: true);
        }
    }

    private static bool Meets(RectF a, RectF b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    private void DrawImage(Image img, RectF r)
    {
        var color = img.DrawColor;
        if (color.A <= 0)
        {
            return;
        }
        var sprite = img.Sprite;
        if (sprite == null)
        {
            var px = canvas.ToScreen(r);
            if (Meets(px, clip))
            {
                list.Commands.Add(new DrawCommand(DrawKind.Rect, px, color, null, default, img.CornerRadius * scale));
            }
            return;
        }
        if (sprite.Texture.IsReleased)
        {
            return;
        }
        var at = canvas.ToScreen(img.DrawRect(r));
        if (Meets(at, clip))
        {
            list.Commands.Add(new DrawCommand(DrawKind.Image, at, color, sprite.Texture, sprite.Rect, img.CornerRadius * scale));
        }
    }

    private void DrawText(TextLayout layout, RectF r, Color color, float scrollX)
    {
        if (color.A <= 0 || layout.Glyphs.Count == 0)
        {
            return;
        }
        var atlas = GlyphAtlas.Shared;
        var ox = canvas.Offset.X + (r.X - scrollX) * scale;
        var oy = canvas.Offset.Y + r.Y * scale;
        foreach (var line in layout.Lines)
        {
            var top = oy + line.Top * scale;
            if (top > clip.Bottom || top + line.Height * scale < clip.Y)
            {
                continue;
            }
            for (var i = line.GlyphStart; i < line.GlyphEnd; i++)
            {
                var g = layout.Glyphs[i];
                var slot = atlas.Get(g.Face, g.Codepoint, g.Size * scale);
                if (slot.Page == null)
                {
                    continue;
                }
                var x = MathF.Round(ox + g.X * scale) + slot.OffsetX;
                var y = MathF.Round(oy + g.Baseline * scale) + slot.OffsetY;
                var dst = new RectF(x, y, slot.Source.Width, slot.Source.Height);
                if (!Meets(dst, clip))
                {
                    continue;
                }
                var c = g.Color is { } own ? own with { A = own.A * color.A } : color;
                list.Commands.Add(new DrawCommand(DrawKind.Image, dst, c, slot.Page, slot.Source));
            }
        }
    }

    private void DrawInput(InputField f)
    {
        var inner = f.Inner();
        var px = canvas.ToScreen(inner);
        var (shown, editing, scrollX) = f.DrawState();
        // A multi-line field's lines move up under its clip as it scrolls.
        var lines = inner with { Y = inner.Y - f.ScrollY };
        clips.Push(clip);
        clip = clip.Intersect(px);
        list.Commands.Add(new DrawCommand(DrawKind.PushClip, clip, Color.Clear));
        var dim = f.Interactable ? 1f : 0.5f;
        if (f.IsFocused && f.SelectionStart != f.SelectionEnd)
        {
            foreach (var line in editing.Lines)
            {
                var a = Math.Max(f.SelectionStart, line.CharStart);
                var b = Math.Min(f.SelectionEnd, line.CharEnd);
                if (a >= b)
                {
                    continue;
                }
                var x0 = editing.CharX[a];
                var x1 = editing.CharX[b];
                var sel = new RectF(inner.X + x0 - scrollX, lines.Y + line.Top, x1 - x0, line.Height);
                list.Commands.Add(new DrawCommand(DrawKind.Rect, canvas.ToScreen(sel), f.SelectionColor));
            }
        }
        var color = f.ShowsPlaceholder ? f.PlaceholderColor : f.TextColor;
        DrawText(shown, lines, color with { A = color.A * dim }, f.ShowsPlaceholder ? 0 : scrollX);
        if (f.CaretVisible)
        {
            var c = editing.CaretRect(f.CaretPosition);
            var w = Math.Max(1, MathF.Round(scale * 1.5f));
            var x = MathF.Round(canvas.Offset.X + (inner.X + c.X - scrollX) * scale);
            var caret = new RectF(x, canvas.Offset.Y + (lines.Y + c.Y) * scale, w, c.Height * scale);
            list.Commands.Add(new DrawCommand(DrawKind.Rect, caret, f.TextColor));
        }
        list.Commands.Add(new DrawCommand(DrawKind.PopClip, clip, Color.Clear));
        clip = clips.Pop();
    }
}
