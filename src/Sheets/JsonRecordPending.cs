using System.Text.Json;

namespace Dating.Sheets;

// Stands in for the platform's record serializer until it is merged; removed then.
internal static class JsonRecord
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T FromJson<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("null");
}
