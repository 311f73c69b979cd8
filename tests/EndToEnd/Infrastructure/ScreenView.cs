using System.Text.Json;

namespace Dating.EndToEnd.Infrastructure;

/// <summary>One shown object of a screen description: its path, kind, rectangle in window pixels and state.</summary>
public sealed record ShownItem(string Path, string Name, string Kind, float X, float Y, float Width, float Height, string? Text, string? Placeholder, bool? Interactable, bool? On, bool? Focused, bool? Whole = null)
{
    /// <summary>The centre, where a click lands.</summary>
    public (int X, int Y) Centre => ((int)(X + Width / 2), (int)(Y + Height / 2));
}

/// <summary>The description the app writes beside a screenshot: what is shown, and where.</summary>
public sealed class ScreenView
{
    private ScreenView(IReadOnlyList<ShownItem> items) => Items = items;

    /// <summary>The shown objects, in scene order.</summary>
    public IReadOnlyList<ShownItem> Items { get; }

    /// <summary>Reads a description file.</summary>
    public static ScreenView Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var items = new List<ShownItem>();
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            string? S(string n) => e.TryGetProperty(n, out var v) ? v.GetString() : null;
            bool? B(string n) => e.TryGetProperty(n, out var v) ? v.GetBoolean() : null;
            float F(string n) => e.GetProperty(n).GetSingle();
            items.Add(new ShownItem(S("path")!, S("name")!, S("kind")!, F("x"), F("y"), F("width"), F("height"), S("text"), S("placeholder"), B("interactable"), B("on"), B("focused"), B("whole")));
        }
        return new ScreenView(items);
    }

    /// <summary>True when some shown text or field reads exactly this.</summary>
    public bool Shows(string text) => Items.Any(i => i.Text == text);

    /// <summary>The shown item whose text (or an empty field's placeholder) is exactly this (the first), or null.</summary>
    public ShownItem? WithText(string text) => Items.FirstOrDefault(i => i.Text == text) ?? Items.FirstOrDefault(i => i.Placeholder == text && string.IsNullOrEmpty(i.Text));

    /// <summary>The shown item of this kind whose path ends with the name (the first), or null.</summary>
    public ShownItem? Named(string name, string? kind = null) =>
        Items.FirstOrDefault(i => (i.Name == name || i.Path.EndsWith("/" + name, StringComparison.Ordinal)) && (kind == null || i.Kind == kind));

    /// <summary>All shown texts, for failure messages.</summary>
    public string Texts => string.Join(" | ", Items.Where(i => !string.IsNullOrEmpty(i.Text)).Select(i => i.Text));
}
