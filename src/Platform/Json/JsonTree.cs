using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dating.Platform.Json;

/// <summary>
/// The JSON tree parser: parses a whole text into <see cref="JsonTreeNode"/> values. It keeps its own stack, so
/// deep nesting costs heap, never the call stack. Strict mode takes standard JSON only; the non-strict mode also
/// takes comments and trailing commas. A text that is not JSON throws <see cref="FormatException"/>.
/// </summary>
public static class JsonTree
{
    /// <summary>Parses a text; maxDepth 0 means no limit on nesting.</summary>
    public static JsonTreeNode Parse(string json, bool strict = true, int maxDepth = 0)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentOutOfRangeException.ThrowIfNegative(maxDepth);
        var bytes = Encoding.UTF8.GetBytes(json);
        var options = new JsonReaderOptions
        {
            // The reader's own depth check is replaced by ours, which can be switched off.
            MaxDepth = int.MaxValue,
            CommentHandling = strict ? JsonCommentHandling.Disallow : JsonCommentHandling.Skip,
            AllowTrailingCommas = !strict,
        };
        try
        {
            return Read(bytes, options, maxDepth);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not a JSON text: {e.Message}", e);
        }
    }

    private static JsonTreeNode Read(byte[] bytes, JsonReaderOptions options, int maxDepth)
    {
        var reader = new Utf8JsonReader(bytes, options);
        var open = new Stack<JsonTreeNode>();
        JsonTreeNode? root = null;
        string? name = null;
        while (reader.Read())
        {
            JsonTreeNode node;
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    name = reader.GetString();
                    continue;
                case JsonTokenType.EndArray:
                case JsonTokenType.EndObject:
                    open.Pop();
                    continue;
                case JsonTokenType.StartArray:
                    node = new JsonTreeNode(JsonTreeKind.Array);
                    break;
                case JsonTokenType.StartObject:
                    node = new JsonTreeNode(JsonTreeKind.Object);
                    break;
                case JsonTokenType.String:
                    node = new JsonTreeNode(JsonTreeKind.String) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
                    break;
                case JsonTokenType.Number:
                    node = new JsonTreeNode(JsonTreeKind.Number) { Number = ParseNumber(reader.ValueSpan) };
                    break;
                case JsonTokenType.True:
                    node = new JsonTreeNode(JsonTreeKind.Bool) { AsBool = true };
                    break;
                case JsonTokenType.False:
                    node = new JsonTreeNode(JsonTreeKind.Bool);
                    break;
                case JsonTokenType.Null:
                    node = new JsonTreeNode(JsonTreeKind.Null);
                    break;
                default:
                    continue;
            }
            if (open.Count == 0)
            {
                root = node;
            }
            else
            {
                open.Peek().Add(name, node);
            }
            name = null;
            if (node.Kind is JsonTreeKind.Array or JsonTreeKind.Object)
            {
                open.Push(node);
                if (maxDepth > 0 && open.Count > maxDepth)
                {
                    throw new FormatException($"JSON nested deeper than {maxDepth} levels.");
                }
            }
        }
        return root ?? throw new FormatException("Not a JSON text: it holds no value.");
    }

    private static float ParseNumber(ReadOnlySpan<byte> token) =>
        float.Parse(Encoding.ASCII.GetString(token), NumberStyles.Float, CultureInfo.InvariantCulture);
}
