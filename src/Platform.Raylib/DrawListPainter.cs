using System.Numerics;
using Dating.Platform.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dating.Platform.Raylib;

/// <summary>
/// Paints a frame's draw list in window pixels: rectangles (rounded when asked), parts of pictures through the
/// texture cache, and nested clips as scissor rectangles. Blending is premultiplied throughout.
/// </summary>
internal sealed class DrawListPainter(TextureCache textures)
{
    private readonly Stack<RectF> clips = new();
    private int targetHeight;

    /// <summary>The number of commands painted in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Paints the list into the current frame of a render target of the given height in pixels.</summary>
    public void Paint(DrawList list, int height)
    {
        targetHeight = height;
        clips.Clear();
        RL.ClearBackground(ToRaylib(list.Background with { A = 1 }));
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        textures.BeginFrame();
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    PaintRect(c);
                    break;
                case DrawKind.Image:
                    PaintImage(c);
                    break;
                case DrawKind.PushClip:
                    clips.Push(clips.Count == 0 ? c.Rect : clips.Peek().Intersect(c.Rect));
                    ApplyClip();
                    break;
                case DrawKind.PopClip:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                        ApplyClip();
                    }
                    break;
            }
        }
        if (clips.Count > 0)
        {
            clips.Clear();
            ApplyClip();
        }
        RL.EndBlendMode();
        textures.EndFrame();
        LastCommandCount = list.Commands.Count;
    }

    private static void PaintRect(in DrawCommand c)
    {
        if (c.Color.A <= 0 || c.Rect.Width <= 0 || c.Rect.Height <= 0)
        {
            return;
        }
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
            RL.DrawRectangleRec(rect, color);
        }
    }

    private void PaintImage(in DrawCommand c)
    {
        if (c.Picture == null || c.Color.A <= 0 || c.Rect.Width <= 0 || c.Rect.Height <= 0 || !textures.TryGet(c.Picture, out var texture))
        {
            return;
        }
        var source = c.Source.Width > 0 && c.Source.Height > 0 ? c.Source : new RectF(0, 0, texture.Width, texture.Height);
        RL.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.Width, source.Height), new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), Vector2.Zero, 0, ToRaylib(c.Color));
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
