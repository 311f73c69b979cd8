using System.Text.Json;

namespace Dating.Server.People;

/// <summary>Reads the people lists of a data folder. The files are read at each request, so edits show at once.</summary>
public sealed class PeopleFolder(string dataDirectory)
{
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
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

        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 16384, useAsync: true);
            var people = await JsonSerializer.DeserializeAsync<List<PersonRecord?>>(stream, ReadOptions, cancellationToken);
            if (people == null || people.Any(p => p == null))
            {
                return (null, $"{path} holds a null where a person belongs");
            }

            return (people.ConvertAll(p => p!), null);
        }
        catch (JsonException e)
        {
            return (null, $"{path} is not a list of people: {e.Message}");
        }
        catch (IOException e)
        {
            return (null, $"{path} cannot be read: {e.Message}");
        }
    }

    /// <summary>Writes a list as the data folder keeps it.</summary>
    public void Write(string list, IReadOnlyList<PersonRecord> people)
    {
        Directory.CreateDirectory(DataDirectory);
        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        };
        File.WriteAllText(ListPath(list), JsonSerializer.Serialize(people, options) + "\n");
    }
}
