namespace Dating.Server.People;

/// <summary>One person as the data folder keeps it. Photos are names in the photo folder or absolute http(s) URLs.</summary>
public sealed class PersonRecord
{
    /// <summary>The stable identifier (null when the file holds null there).</summary>
    public string? Id { get; set; } = "";

    /// <summary>The display name.</summary>
    public string? Name { get; set; } = "";

    /// <summary>The age in years.</summary>
    public int Age { get; set; }

    /// <summary>"female" or "male".</summary>
    public string? Sex { get; set; } = "";

    /// <summary>Photo names or URLs, main photo first.</summary>
    public List<string?> Photos { get; set; } = [];
}
