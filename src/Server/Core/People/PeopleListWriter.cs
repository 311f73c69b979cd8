using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Dating.Server.People;

/// <summary>
/// Writes a list as the app reads it: a bare array of objects with "id", "name", "age" (a number), "sex" and
/// "photos" (absolute URLs), in that order. Photo names become URLs on the server that answers the request.
/// </summary>
public static class PeopleListWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        // Names in Cyrillic, Greek and the like stay readable; characters that matter to HTML are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Indented = false,
    };

    /// <summary>Writes the people; photo entries that are neither a plain name nor an http(s) URL are left out.</summary>
    public static void Write(IBufferWriter<byte> output, IReadOnlyList<PersonRecord> people, string photoBaseUrl)
    {
        using var writer = new Utf8JsonWriter(output, Options);
        WriteArray(writer, people, photoBaseUrl);
    }

    /// <summary>
    /// Writes the people as a bare array in the list's member order. With a photo base URL the photo entries become
    /// URLs on that server (entries that cannot be served are left out); without one they are written as stored.
    /// </summary>
    internal static void WriteArray(Utf8JsonWriter writer, IReadOnlyList<PersonRecord> people, string? photoBaseUrl)
    {
        writer.WriteStartArray();
        foreach (var person in people)
        {
            writer.WriteStartObject();
            writer.WriteString("id", person.Id);
            writer.WriteString("name", person.Name);
            writer.WriteNumber("age", person.Age);
            writer.WriteString("sex", person.Sex);
            writer.WriteStartArray("photos");
            foreach (var photo in person.Photos)
            {
                if (photoBaseUrl == null)
                {
                    writer.WriteStringValue(photo);
                }
                else if (PhotoUrl(photo, photoBaseUrl) is { } url)
                {
                    writer.WriteStringValue(url);
                }
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    /// <summary>The URL of one photo entry, or null when the entry cannot be served.</summary>
    public static string? PhotoUrl(string? photo, string photoBaseUrl)
    {
        if (photo == null)
        {
            return null;
        }

        if (Uri.TryCreate(photo, UriKind.Absolute, out var absolute))
        {
            return absolute.Scheme is "http" or "https" ? photo : null;
        }

        return PhotoFiles.IsPlainName(photo) ? photoBaseUrl + photo : null;
    }
}
