using Dating.Platform.Ui;

namespace Dating.Platform.Raylib;

/// <summary>
/// Finds what part of the window a new draw list changes against the one drawn last: the commands between the
/// common beginning and the common end of the two lists (a picture whose version moved counts as changed), old
/// and new places both. The window repaints only that rectangle of its kept canvas.
/// </summary>
internal sealed class DamageTracker
{
    private readonly List<DrawCommand> previous = [];
    private readonly List<int> previousVersions = [];
    private Color previousBackground;
    private (int W, int H) previousSize;
    private bool valid;

    /// <summary>Forgets the last frame, so the next one is painted whole (after a resize or a lost canvas).</summary>
    public void Invalidate() => valid = false;

    /// <summary>
    /// The rectangle to repaint for the new list, in whole pixels inside the window; empty when nothing visible
    /// changed. Remembers the list as the one drawn.
    /// </summary>
    public RectF Update(DrawList list, int width, int height)
    {
        var commands = list.Commands;
        var full = new RectF(0, 0, width, height);
        RectF damage;
        if (!valid || previousSize != (width, height) || previousBackground != list.Background)
        {
            damage = full;
        }
        else
        {
            var prefix = 0;
            var max = Math.Min(commands.Count, previous.Count);
            while (prefix < max && Same(prefix, commands[prefix]))
            {
                prefix++;
            }
            var suffix = 0;
            while (suffix < max - prefix && Same(previous.Count - 1 - suffix, commands[commands.Count - 1 - suffix]))
            {
                suffix++;
            }
            var any = false;
            damage = default;
            for (var i = prefix; i < previous.Count - suffix; i++)
            {
                Add(ref damage, ref any, previous[i].Rect);
            }
            for (var i = prefix; i < commands.Count - suffix; i++)
            {
                Add(ref damage, ref any, commands[i].Rect);
            }
            damage = any ? Outward(damage).Intersect(full) : default;
        }
        previous.Clear();
        previous.AddRange(commands);
        previousVersions.Clear();
        foreach (var c in commands)
        {
            previousVersions.Add(c.Picture?.Version ?? 0);
        }
        previousBackground = list.Background;
        previousSize = (width, height);
        valid = true;
        return damage;
    }

    private bool Same(int oldIndex, in DrawCommand now) =>
        previous[oldIndex] == now && previousVersions[oldIndex] == (now.Picture?.Version ?? 0);

    private static void Add(ref RectF damage, ref bool any, RectF r)
    {
        if (r.IsEmpty)
        {
            return;
        }
        if (!any)
        {
            damage = r;
            any = true;
            return;
        }
        var x = Math.Min(damage.X, r.X);
        var y = Math.Min(damage.Y, r.Y);
        damage = new RectF(x, y, Math.Max(damage.Right, r.Right) - x, Math.Max(damage.Bottom, r.Bottom) - y);
    }

    /// <summary>Whole pixels, one more on each side for what filtering spreads past a picture's edge.</summary>
    private static RectF Outward(RectF r)
    {
        var x = MathF.Floor(r.X) - 1;
        var y = MathF.Floor(r.Y) - 1;
        return new RectF(x, y, MathF.Ceiling(r.Right) + 1 - x, MathF.Ceiling(r.Bottom) + 1 - y);
    }
}
