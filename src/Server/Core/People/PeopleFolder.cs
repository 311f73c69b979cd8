using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Dating.Server.People;

/// <summary>
/// Reads and writes the people lists of a data folder. The files are read at each request, so edits show at once.
/// A list is a JSON array of objects with "id", "name", "sex" (texts or null), "age" (a whole number) and "photos"
/// (an array of texts); other members are ignored, the last of duplicate members counts, comments and trailing
/// commas are allowed.
/// </summary>
public sealed class PeopleFolder(string dataDirectory)
{
    private static readonly JsonReaderOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The list names the server answers.</summary>
    public static readonly IReadOnlyList<string> ListNames = ["female", "male"];

    /// <summary>The data folder.</summary>
    public string DataDirectory { get; } = dataDirectory;

    /// <summary>The photo folder.</summary>
    public string PhotoDirectory => Path.Combine(DataDirectory, PhotoFiles.FolderName);

    /// <summary>The file that holds a list.</summary>
    public string ListPath(string list) => Path.Combine(DataDirectory, list + ".json");

    /// <summary>Reads a list, or returns null with the reason when it is missing or malformed.</summary>
    public async Task<(List<PersonRecord>? People, string? Problem)> ReadAsync(string list, CancellationToken cancellationToken)
    {
        var path = ListPath(list);
        if (!File.Exists(path))
        {
            return (null, $"{path} does not exist");
        }

        byte[] bytes;
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            using var copy = new MemoryStream(stream.CanSeek ? (int)Math.Min(stream.Length, int.MaxValue / 2) : 0);
            await stream.CopyToAsync(copy, cancellationToken);
            bytes = copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path} cannot be read: {e.Message}");
        }

        try
        {
            var people = Parse(bytes);
            return people == null ? (null, $"{path} holds a null where a person belongs") : (people, null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return (null, $"{path} is not a list of people: {e.Message}");
        }
    }

    /// <summary>Parses a list; null when the list or one of its people is null. Throws JsonException when it is malformed.</summary>
    internal static List<PersonRecord>? Parse(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8))
        {
            json = json[3..];
        }

        var reader = new Utf8JsonReader(json, ReadOptions);
        reader.Read();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("The list is not a JSON array.");
        }

        var people = new List<PersonRecord>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType == JsonTokenType.Null)
            {
                return null;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                throw new JsonException($"Person {people.Count + 1} is not a JSON object.");
            }

            people.Add(ReadPerson(ref reader));
        }

        // Anything but comments after the array is refused by the reader itself.
        reader.Read();
        return people;
    }

    private static PersonRecord ReadPerson(ref Utf8JsonReader reader)
    {
        var person = new PersonRecord();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("id"u8))
            {
                person.Id = ReadText(ref reader, "id");
            }
            else if (reader.ValueTextEquals("name"u8))
            {
                person.Name = ReadText(ref reader, "name");
            }
            else if (reader.ValueTextEquals("sex"u8))
            {
                person.Sex = ReadText(ref reader, "sex");
            }
            else if (reader.ValueTextEquals("age"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out var age))
                {
                    throw new JsonException("\"age\" is not a whole number.");
                }

                person.Age = age;
            }
            else if (reader.ValueTextEquals("photos"u8))
            {
                reader.Read();
                person.Photos = ReadPhotos(ref reader);
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }

        return person;
    }

    private static string? ReadText(ref Utf8JsonReader reader, string member)
    {
        reader.Read();
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString(),
            JsonTokenType.Null => null,
            _ => throw new JsonException($"\"{member}\" is not a text."),
        };
    }

    // A null list of photos is taken as none: the person is kept and simply has no photo to show.
    private static List<string?> ReadPhotos(ref Utf8JsonReader reader)
    {
        var photos = new List<string?>();
        if (reader.TokenType == JsonTokenType.Null)
        {
            return photos;
        }

        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("\"photos\" is not an array.");
        }

        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            photos.Add(reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString(),
                JsonTokenType.Null => null,
                _ => throw new JsonException("A photo is not a text."),
            });
        }

        return photos;
    }

    /// <summary>Writes a list as the data folder keeps it, replacing the file at once so the server never reads half of it.</summary>
    public void Write(string list, IReadOnlyList<PersonRecord> people)
    {
        Directory.CreateDirectory(DataDirectory);
        var text = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(text, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) }))
        {
            PeopleListWriter.WriteArray(writer, people, photoBaseUrl: null);
        }

        text.Write("\n"u8);
        AtomicFile.Write(ListPath(list), text.WrittenSpan, overwrite: true);
    }
}
