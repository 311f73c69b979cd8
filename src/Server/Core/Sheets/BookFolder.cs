using System.Buffers;
using System.Text.Json;

namespace Dating.Server.Sheets;

/// <summary>
/// A folder of books: one sub-folder per book, named by the book's id, holding one JSON array file per sheet
/// ("NAME.json"; sheets in the ordinal order of their names). A book id is only ever compared with the names of the
/// folder's sub-folders, never made into a path, so no id reaches outside the folder.
/// </summary>
public sealed class BookFolder(string directory)
{
    /// <summary>The problem text of a book the folder does not have.</summary>
    public const string NoSuchBook = "no such book";

    /// <summary>The sample books shipped beside the server's assembly.</summary>
    public static string SampleDirectory => Path.Combine(AppContext.BaseDirectory, "sheets-sample");

    /// <summary>The books folder.</summary>
    public string Directory { get; } = directory;

    /// <summary>The answer for a book (UTF-8 JSON), or null and what is wrong.</summary>
    public async Task<(byte[]? Body, string Problem)> ReadAsync(string bookId, CancellationToken cancel)
    {
        var book = FindBook(bookId);
        if (book == null)
        {
            return (null, NoSuchBook);
        }
        var files = new DirectoryInfo(book).GetFiles("*.json").OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var file in files)
            {
                byte[] bytes;
                try
                {
                    bytes = await File.ReadAllBytesAsync(file.FullName, cancel);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return (null, $"the sheet {file.Name} cannot be read: {e.Message}");
                }
                if (bytes.AsSpan().StartsWith("\uFEFF"u8))
                {
                    bytes = bytes[3..];
                }
                try
                {
                    using var sheet = JsonDocument.Parse(bytes);
                    if (sheet.RootElement.ValueKind != JsonValueKind.Array)
                    {
                        return (null, $"the sheet {file.Name} is not a JSON array");
                    }
                }
                catch (JsonException e)
                {
                    return (null, $"the sheet {file.Name} is not JSON: {e.Message}");
                }
                writer.WriteStartObject();
                writer.WriteString("name", Path.GetFileNameWithoutExtension(file.Name));
                writer.WritePropertyName("data");
                writer.WriteRawValue(Minify(bytes), skipInputValidation: true);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return (buffer.WrittenSpan.ToArray(), "");
    }

    // The book cache keeps each sheet as one text: whitespace between tokens goes, strings stay byte for byte
    // (escapes as the sheet's author wrote them). Only called on text that has parsed as JSON.
    internal static byte[] Minify(byte[] json)
    {
        var output = new byte[json.Length];
        var n = 0;
        var inString = false;
        var escaped = false;
        foreach (var b in json)
        {
            if (inString)
            {
                inString = escaped || b != (byte)'"';
                escaped = !escaped && b == (byte)'\\';
            }
            else if (b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                continue;
            }
            else
            {
                inString = b == (byte)'"';
            }
            output[n++] = b;
        }
        return output[..n];
    }

    private string? FindBook(string bookId)
    {
        if (!System.IO.Directory.Exists(Directory))
        {
            return null;
        }
        foreach (var sub in new DirectoryInfo(Directory).EnumerateDirectories())
        {
            if (string.Equals(sub.Name, bookId, StringComparison.Ordinal))
            {
                return sub.FullName;
            }
        }
        return null;
    }
}
