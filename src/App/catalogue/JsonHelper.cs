using System.Buffers;
using System.Text;
using System.Text.Json;
using Dating.Platform;

namespace Dating.App;

/// <summary>
/// Reads and writes JSON arrays through a one-member envelope object, {"Items":[...]}, since the record serializer
/// takes no bare array at the top level. People lists and the ban file go through it.
/// </summary>
public static class JsonHelper
{
    private const string EnvelopeStart = "{\"Items\":";
    private const string EnvelopeEnd = "}";

    /// <summary>The envelope record: one public field holding the elements in order.</summary>
    /// <typeparam name="T">The element type.</typeparam>
    [Serializable]
    public sealed class Wrapper<T>
    {
        /// <summary>The elements, in order.</summary>
        public T[] Items = [];
    }

    /// <summary>
    /// Reads an envelope text and returns its elements; an object without "Items" gives no elements. Throws
    /// <see cref="FormatException"/> when the text is empty, not JSON, not an object at the top level, or when an
    /// element cannot be read as T.
    /// </summary>
    public static T[] FromJson<T>(string json) =>
        TryFromJson<T>(json, out var items) ? items : throw new FormatException("The text is not an envelope of " + typeof(T).Name + ".");

    /// <summary>Reads an envelope text as <see cref="FromJson{T}"/> does; false instead of throwing when it cannot.</summary>
    public static bool TryFromJson<T>(string json, out T[] items) => TryRead("", json ?? "", "", out items);

    /// <summary>
    /// Reads a bare JSON array as the envelope "{\"Items\":" + text + "}" would be read, without building that text.
    /// </summary>
    public static bool TryFromJsonArrayText<T>(string bareArray, out T[] items) => TryRead(EnvelopeStart, bareArray ?? "", EnvelopeEnd, out items);

    /// <summary>Writes the array inside an envelope, compactly (no whitespace between tokens).</summary>
    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: false);

    /// <summary>Writes the array inside an envelope, indented when <paramref name="prettyPrint"/> is true.</summary>
    public static string ToJson<T>(T[] array, bool prettyPrint) => JsonRecord.ToJson(new Wrapper<T> { Items = array ?? [] }, prettyPrint);

    // People lists run to many thousands of records and the ban list is read at every start, so those two element
    // types have readers of their own straight over the UTF-8 bytes, following the serializer's reading rules.
    private static bool TryRead<T>(string prefix, string body, string suffix, out T[] items)
    {
        items = [];
        if (typeof(T) != typeof(string) && typeof(T) != typeof(GameController.FakeUserData))
        {
            return ReadGeneric(prefix + body + suffix, out items);
        }
        var length = Encoding.UTF8.GetByteCount(prefix) + Encoding.UTF8.GetByteCount(body) + Encoding.UTF8.GetByteCount(suffix);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var used = Encoding.UTF8.GetBytes(prefix, rented);
            used += Encoding.UTF8.GetBytes(body, rented.AsSpan(used));
            used += Encoding.UTF8.GetBytes(suffix, rented.AsSpan(used));
            var utf8 = new ReadOnlySpan<byte>(rented, 0, used);
            if (typeof(T) == typeof(string))
            {
                return ReadEnvelope<string>(utf8, ReadString, out var strings) && Assign(strings, out items);
            }
            return ReadEnvelope<GameController.FakeUserData?>(utf8, GameController.FakeUserData.ReadFrom, out var records) && Assign(records, out items);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // The reader raises this for a token of the wrong kind (a number where text belongs).
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static bool Assign<TFrom, T>(TFrom[] from, out T[] items)
    {
        items = (T[])(object)from;
        return true;
    }

    private static bool ReadGeneric<T>(string json, out T[] items)
    {
        try
        {
            items = JsonRecord.FromJson<Wrapper<T>>(json).Items ?? [];
            return true;
        }
        catch (JsonRecordException)
        {
            items = [];
            return false;
        }
    }

    /// <summary>Reads one element; false when the token cannot be read as the element type.</summary>
    internal delegate bool ElementReader<T>(ref Utf8JsonReader reader, out T value);

    private static bool ReadEnvelope<T>(ReadOnlySpan<byte> utf8, ElementReader<T> readElement, out T[] items)
    {
        items = [];
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isItems = reader.ValueTextEquals("Items"u8);
            reader.Read();
            if (!isItems)
            {
                reader.Skip();
                continue;
            }
            if (reader.TokenType == JsonTokenType.Null)
            {
                items = [];
                continue;
            }
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                return false;
            }
            var list = new PooledBuffer<T>(256);
            try
            {
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (!readElement(ref reader, out var value))
                    {
                        return false;
                    }
                    list.Add(value);
                }
                items = list.ToArray();
            }
            finally
            {
                list.Dispose();
            }
        }
        // Anything after the envelope object makes the text invalid; the reader throws on it.
        return !reader.Read();
    }

    private static bool ReadString(ref Utf8JsonReader reader, out string value)
    {
        value = "";
        if (reader.TokenType != JsonTokenType.String)
        {
            return false;
        }
        value = reader.GetString()!;
        return true;
    }
}
