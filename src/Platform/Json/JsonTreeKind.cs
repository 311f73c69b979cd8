namespace Dating.Platform.Json;

/// <summary>The kind of a value in a parsed JSON tree.</summary>
public enum JsonTreeKind
{
    /// <summary>The literal null.</summary>
    Null,

    /// <summary>The literal true or false.</summary>
    Bool,

    /// <summary>A number.</summary>
    Number,

    /// <summary>A string.</summary>
    String,

    /// <summary>An array.</summary>
    Array,

    /// <summary>An object.</summary>
    Object,
}
