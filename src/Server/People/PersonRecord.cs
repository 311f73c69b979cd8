using System.Text.Json.Serialization;

namespace Dating.Server.People;

/// <summary>One person as the data folder keeps it. Photos are names in the photo folder or absolute http(s) URLs.</summary>
public sealed class PersonRecord
{
    /// <summary>The stable identifier.</summary>
    [JsonPropertyName("id")]
    public string Id { get; set; } = "";

    /// <summary>The display name.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    /// <summary>The age in years.</summary>
    [JsonPropertyName("age")]
    public int Age { get; set; }

    /// <summary>"female" or "male".</summary>
    [JsonPropertyName("sex")]
    public string Sex { get; set; } = "";

    /// <summary>Photo names or URLs, main photo first.</summary>
    [JsonPropertyName("photos")]
    public List<string> Photos { get; set; } = [];
}
