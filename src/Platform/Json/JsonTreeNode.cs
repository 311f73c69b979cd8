namespace Dating.Platform.Json;

/// <summary>
/// One value of a parsed JSON tree. Arrays hold their elements in order, objects their members in order (names
/// and values by position). Numbers are 32-bit floats; texts are the characters between the quotes with escape
/// sequences left as they were written.
/// </summary>
public sealed class JsonTreeNode
{
    private static readonly List<JsonTreeNode> NoChildren = [];
    private static readonly List<string> NoNames = [];
    private List<JsonTreeNode>? children;
    private List<string>? names;

    internal JsonTreeNode(JsonTreeKind kind) => Kind = kind;

    /// <summary>What kind of value this is.</summary>
    public JsonTreeKind Kind { get; }

    /// <summary>The number of a number value; 0 for every other kind.</summary>
    public float Number { get; internal set; }

    /// <summary>The raw text of a string value (escapes not decoded); null for every other kind.</summary>
    public string? Text { get; internal set; }

    /// <summary>True only for the literal true.</summary>
    public bool AsBool { get; internal set; }

    /// <summary>True for an array.</summary>
    public bool IsArray => Kind == JsonTreeKind.Array;

    /// <summary>True for an object.</summary>
    public bool IsObject => Kind == JsonTreeKind.Object;

    /// <summary>The elements of an array or the member values of an object, in order; empty for the other kinds.</summary>
    public IReadOnlyList<JsonTreeNode> Children => children ?? NoChildren;

    /// <summary>The member names of an object, in order (decoded); empty for the other kinds.</summary>
    public IReadOnlyList<string> Names => names ?? NoNames;

    /// <summary>The number of elements or members.</summary>
    public int Count => children?.Count ?? 0;

    /// <summary>The element or member value at a position.</summary>
    public JsonTreeNode this[int index] => Children[index];

    /// <summary>The value of the first member of that name, or null when the object has none (or this is no object).</summary>
    public JsonTreeNode? this[string name]
    {
        get
        {
            if (names == null)
            {
                return null;
            }
            var i = names.IndexOf(name);
            return i < 0 ? null : children![i];
        }
    }

    internal void Add(string? name, JsonTreeNode value)
    {
        (children ??= []).Add(value);
        if (name != null)
        {
            (names ??= []).Add(name);
        }
    }
}
