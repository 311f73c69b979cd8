using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dating.Platform;

/// <summary>
/// Writes plain records (classes with public fields) as JSON objects and reads them back.
/// <para>Writing: one member per public field, named as the field, in field order (base class first), compactly or
/// indented; non-ASCII text is written as is.</para>
/// <para>Reading: a JSON object only (a top-level array, empty text and non-JSON are refused); members are matched
/// to fields by exact name, unknown members are ignored and missing ones keep the field's default.</para>
/// <para>Fields may be strings, numbers, bools, enums (as numbers), arrays and lists of these, and nested records;
/// fields of any other type, and [NonSerialized] ones, are left out. Every failure is a
/// <see cref="JsonRecordException"/>.</para>
/// Each record type is turned into a reader and a writer once, on first use, and cached.
/// </summary>
public static partial class JsonRecord
{
    private const int MaxDepth = 64;
    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = MaxDepth };
    private static readonly JsonWriterOptions CompactOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, MaxDepth = MaxDepth, SkipValidation = true };
    private static readonly JsonWriterOptions IndentedOptions = CompactOptions with { Indented = true };
    private static readonly ConcurrentDictionary<Type, Func<string, object?>> TopReaders = new();

    /// <summary>Writes the record as a JSON object: compact by default, indented on request.</summary>
    public static string ToJson(object record, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(record);
        var writer = Writers.ForObject(record.GetType());
        var buffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using (var w = new Utf8JsonWriter(buffer, prettyPrint ? IndentedOptions : CompactOptions))
            {
                writer(w, record, 0);
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new JsonRecordException($"A {record.GetType().Name} cannot be written as JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads a JSON object into a new record of type T.</summary>
    public static T FromJson<T>(string json) where T : class => (T)FromJson(json, typeof(T));

    /// <summary>Reads a JSON object into a new record of the given type.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new JsonRecordException("The text is empty, not a JSON object.");
        }
        var read = TopReaders.GetOrAdd(type, static t => (Func<string, object?>)InvokeGeneric(typeof(JsonRecord), nameof(TopReader), [t])!);
        return read(json)!;
    }

    private static Func<string, object?> TopReader<T>() where T : class
    {
        var record = Readers.RecordFor<T>() ?? throw NotARecord(typeof(T));
        return json => Parse(json, record);
    }

    private static T Parse<T>(string json, Readers.RecordReader<T> record) where T : class
    {
        // A text read by other means may still start with a byte-order mark, which is not JSON.
        var text = json.AsSpan(json[0] == '\uFEFF' ? 1 : 0);
        var length = Encoding.UTF8.GetByteCount(text);
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var written = Encoding.UTF8.GetBytes(text, rented);
            var reader = new Utf8JsonReader(rented.AsSpan(0, written), ReaderOptions);
            if (!reader.Read())
            {
                throw new JsonRecordException("The text is empty, not a JSON object.");
            }
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                throw new JsonRecordException($"A JSON array cannot be read as a {typeof(T).Name}; only an object can (wrap the array in one).");
            }
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonRecordException($"The text is a JSON {Readers.Describe(reader.TokenType)}, not an object.");
            }
            var result = record.Read(ref reader)!;
            if (reader.Read())
            {
                throw new JsonRecordException("There is more text after the JSON object.");
            }
            return result;
        }
        catch (JsonException e)
        {
            throw new JsonRecordException($"The text is not valid JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            throw new JsonRecordException($"The text cannot be read as a {typeof(T).Name}: {e.Message}", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static JsonRecordException NotARecord(Type type) =>
        new($"{type.Name} is not a record type (a class with public fields and a public parameterless constructor).");

    /// <summary>Calls a private static generic method of the owner, made for the given types; what it throws comes out as is.</summary>
    private static object? InvokeGeneric(Type owner, string method, Type[] typeArguments, params object?[] arguments)
    {
        var made = owner.GetMethod(method, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(typeArguments);
        try
        {
            return made.Invoke(null, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>The fields a record type carries, base class first, each in declaration order.</summary>
    private static List<FieldInfo> RecordFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }
                // A field hiding a base field of the same name takes its place.
                var hidden = fields.FindIndex(x => x.Name == f.Name);
                if (hidden >= 0)
                {
                    fields[hidden] = f;
                }
                else
                {
                    fields.Add(f);
                }
            }
        }
        return fields;
    }

    /// <summary>True for a class that can be a record: concrete, not a collection, with a public parameterless constructor.</summary>
    private static bool IsRecordType(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && !t.IsArray && !typeof(Delegate).IsAssignableFrom(t)
        && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) && !t.ContainsGenericParameters
        && t.GetConstructor(Type.EmptyTypes) != null;
}
