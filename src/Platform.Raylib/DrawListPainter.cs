using System.Numerics;
using Dating.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// Paints a frame's draw list in window pixels: rectangles (rounded when asked), parts of pictures through the
/// texture cache, and nested clips as scissor rectangles. Blending is premultiplied, and switched off for what is
/// opaque; what lies under an opaque cover of the whole window is not painted at all. With a software renderer the
/// pixels dominate a frame's cost, so both matter.
/// </summary>
internal sealed class DrawListPainter(TextureCache textures)
{
    private readonly Stack<RectF> clips = new();
    private int targetWidth;
    private int targetHeight;
    private bool blending;

    /// <summary>The number of commands painted in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>
    /// Paints the list into the current render target (of the given size in pixels), only inside the damaged
    /// rectangle; what lies outside it is left as it was.
    /// </summary>
    public void Paint(DrawList list, int width, int height, RectF damage)
    {
        targetWidth = width;
        targetHeight = height;
        clips.Clear();
        clips.Push(damage);
        ApplyClip();
        textures.BeginFrame();
        var commands = list.Commands;
        var first = FirstVisible(commands, out var clear);
        RL.ClearBackground(ToRaylib(clear ?? list.Background with { A = 1 }));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        blending = true;
        for (var i = first; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    PaintRect(c);
                    break;
                case DrawKind.Image:
                    PaintImage(c);
                    break;
                case DrawKind.PushClip:
                    clips.Push(clips.Peek().Intersect(c.Rect));
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    // The damage rectangle at the bottom of the stack is never popped.
                    if (clips.Count > 1)
                    {
                        clips.Pop();
                        ApplyClip();
                    }
                    break;
            }
        }
        clips.Clear();
        ApplyClip();
        SetBlending(true);
        RL.EndBlendMode();
        textures.EndFrame();
        LastCommandCount = list.Commands.Count;
    }

    /// <summary>
    /// The index to start painting at: the last command outside every clip that covers the whole window opaquely
    /// (everything before it is hidden). A plain rectangle there becomes the clear colour instead.
    /// </summary>
    private int FirstVisible(List<DrawCommand> commands, out Dating.Platform.Color? clear)
    {
        clear = null;
        var depth = 0;
        var first = 0;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    depth++;
                    break;
                case DrawKind.PopClip:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawKind.Rect when depth == 0 && c.Color.A >= 1 && c.CornerRadius <= 0 && Covers(c.Rect):
                    first = i + 1;
                    clear = c.Color;
                    break;
                case DrawKind.Image when depth == 0 && c.Color.A >= 1 && c.Picture != null && Covers(c.Rect) && IsWhole(c) && textures.TryGet(c.Picture, out _, out var opaque) && opaque:
                    first = i;
                    clear = null;
                    break;
            }
        }
        return first;
    }

    private static bool IsWhole(in DrawCommand c) =>
        c.Picture != null && (c.Source.Width <= 0 || (c.Source.X >= 0 && c.Source.Y >= 0 && c.Source.Right <= c.Picture.Width && c.Source.Bottom <= c.Picture.Height));

    private bool Covers(RectF r) => r.X <= 0 && r.Y <= 0 && r.Right >= targetWidth && r.Bottom >= targetHeight;

    private void SetBlending(bool on)
    {
        if (on == blending)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        blending = on;
    }

    /// <summary>True when the rectangle shows nowhere inside the current clip (the damage included).</summary>
    private bool Hidden(RectF r)
    {
        var clip = clips.Peek();
        return r.Width <= 0 || r.Height <= 0 || r.Right <= clip.X || r.X >= clip.Right || r.Bottom <= clip.Y || r.Y >= clip.Bottom;
    }

    private void PaintRect(in DrawCommand c)
    {
        if (c.Color.A <= 0 || Hidden(c.Rect))
        {
            return;
        }
        SetBlending(c.Color.A < 1);
        var rect = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = ToRaylib(c.Color);
        var shorter = Math.Min(c.Rect.Width, c.Rect.Height);
        if (c.CornerRadius > 0 && shorter > 0)
        {
            // raylib takes the radius as a fraction of half the shorter side; 0 segments lets it choose smoothness.
            RL.DrawRectangleRounded(rect, Math.Min(1f, 2 * c.CornerRadius / shorter), 0, color);
        }
        else
        {
            // Cut to the clip here as well as by the scissor: a software renderer spends time on every part of a
            // shape, even the part the scissor throws away.
            var cut = c.Rect.Intersect(clips.Peek());
            RL.DrawRectangleRec(new Rectangle(cut.X, cut.Y, cut.Width, cut.Height), color);
        }
    }

    private void PaintImage(in DrawCommand c)
    {
        if (c.Picture == null || c.Color.A <= 0 || !textures.TryGet(c.Picture, out var texture, out var opaque))
        {
            return;
        }
        if (Hidden(c.Rect))
        {
            return;
        }
        SetBlending(!opaque || c.Color.A < 1);
        var source = c.Source.Width > 0 && c.Source.Height > 0 ? c.Source : new RectF(0, 0, texture.Width, texture.Height);
        var dest = c.Rect;
        var cut = dest.Intersect(clips.Peek());
        if (cut != dest)
        {
            // The part of the picture that falls inside the clip, in the same proportions.
            var sx = source.Width / dest.Width;
            var sy = source.Height / dest.Height;
            source = new RectF(source.X + (cut.X - dest.X) * sx, source.Y + (cut.Y - dest.Y) * sy, cut.Width * sx, cut.Height * sy);
            dest = cut;
        }
        RL.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width, source.Height), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, ToRaylib(c.Color));
    }

    private void ApplyClip()
    {
        // The batch so far belongs to the previous clip.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var r = clips.Peek();
        var left = (int)MathF.Round(r.X);
        var top = (int)MathF.Round(r.Y);
        var right = Math.Max(left, (int)MathF.Round(r.Right));
        var bottom = Math.Max(top, (int)MathF.Round(r.Bottom));
        if (left <= 0 && top <= 0 && right >= targetWidth && bottom >= targetHeight)
        {
            // A clip of the whole target clips nothing, and without a scissor the software renderer clears and
            // fills by its fast paths.
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the target.
        Rlgl.Scissor(left, targetHeight - bottom, right - left, bottom - top);
    }

    /// <summary>A premultiplied raylib colour.</summary>
    private static Raylib_cs.Color ToRaylib(Dating.Platform.Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        return new Raylib_cs.Color(
            (byte)MathF.Round(Math.Clamp(c.R, 0, 1) * a * 255),
            (byte)MathF.Round(Math.Clamp(c.G, 0, 1) * a * 255),
            (byte)MathF.Round(Math.Clamp(c.B, 0, 1) * a * 255),
            (byte)MathF.Round(a * 255));
    }
}
