/*
 * Runs the people command in-process against a temporary data folder and checks its exit code, its
 * messages and the files it leaves behind. xUnit builds a new instance for each test case, so the
 * constructor gives every case fresh lists and pictures, and Dispose removes them. Run captures
 * both outputs, Picture and WithSize make real and falsified images, and Snapshot shows whether
 * anything in the folder changed. Exit code 0 means done, 1 a refusal or problems found, and 2
 * wrong arguments.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text.Json;
using Dating.Server.Operators;
using SkiaSharp;

namespace Dating.Server.Tests;

/// <summary>"people add|remove|check": operators edit a data folder without touching its JSON, and every refusal says why.</summary>
public sealed class PeopleCommandTests : IDisposable
{
    /// <summary>
    /// Ben and Carl both list shared.jpg while m1-1.jpg is Ben's alone; the removal test depends on
    /// that difference.
    /// </summary>
    private readonly TempDataFolder data = new(
        female: """[{"id":"f1","name":"Ana","age":30,"sex":"female","photos":["ok.jpg"]}]""",
        male: """[{"id":"m1","name":"Ben","age":40,"sex":"male","photos":["m1-1.jpg","shared.jpg"]},{"id":"m2","name":"Carl","age":41,"sex":"male","photos":["shared.jpg"]}]""");

    /// <summary>
    /// Source pictures live outside the data folder, so preparing them never shows up in a snapshot
    /// of it.
    /// </summary>
    private readonly string pictures = Directory.CreateTempSubdirectory("dating-pictures-").FullName;

    public PeopleCommandTests()
    {
        File.WriteAllBytes(Path.Combine(data.Path, "photos", "ok.jpg"), Picture(SKEncodedImageFormat.Jpeg, 40, 60));
        File.WriteAllBytes(Path.Combine(data.Path, "photos", "m1-1.jpg"), Picture(SKEncodedImageFormat.Jpeg, 40, 60));
        File.WriteAllBytes(Path.Combine(data.Path, "photos", "shared.jpg"), Picture(SKEncodedImageFormat.Jpeg, 40, 60));
        File.WriteAllBytes(Path.Combine(pictures, "face.jpg"), Picture(SKEncodedImageFormat.Jpeg, 300, 400));
        File.WriteAllBytes(Path.Combine(pictures, "beach.png"), Picture(SKEncodedImageFormat.Png, 200, 100));
    }

    /// <summary>
    /// Each row replaces one argument of an otherwise valid add and gives a part of the message
    /// expected. For example, "--age 17" must fail on the range, but "-20" already fails as a
    /// number. The picture of 6000 x 5000 is 30 megapixels, above the limit of 25.
    /// </summary>
    public static TheoryData<string[], string> RefusedAdds => new()
    {
        { ["--id", "../x"], "the id \"../x\" is not 1 to 64 letters" },
        { ["--id", "a b"], "is not 1 to 64 letters" },
        { ["--id", "MyName"], "would share its keys with the app's own profile" },
        { ["--id", "f1_chatMessage0"], "would share its keys" },
        { ["--id", "m1"], "the id \"m1\" is taken in the male list" },
        { ["--name", "   "], "the name is empty" },
        { ["--name", "Ana\nBen"], "control characters or line breaks" },
        { ["--age", "17"], "the age 17 is not between 18 and 99" },
        { ["--age", "-20"], "the age \"-20\" is not a whole number" },
        { ["--sex", "other"], "the sex \"other\" is not female or male" },
        { ["--photo", "missing.jpg"], "the photo missing.jpg does not exist" },
        { ["--photo", "notes.jpg"], "the photo notes.jpg is not a JPEG, PNG, WebP or GIF picture" },
        { ["--photo", "cut.jpg"], "the photo cut.jpg does not decode" },
        { ["--photo", "huge.png"], "the photo huge.png is 6000 x 5000 pixels, more than 25 megapixels" },
        { ["--photo", "pipe.jpg"], "the photo pipe.jpg is empty or not a regular file" },
        { ["--photo", "zero.png"], "the photo zero.png is empty or not a regular file" },
    };

    [Fact]
    public async Task AnAddedPersonIsServedAtOnceWithTheirPhotosCopiedUnderTheirId()
    {
        // The server starts before the person is added, so finding them in its list shows that it
        // picks up the edit without a restart.
        await using var server = await DatingServer.StartAsync(new ServerOptions { DataDirectory = data.Path, Log = _ => { } });

        // Covers both ways of writing an option, "--photo path" and "--photo=path", and a name
        // whose outer spaces must be trimmed.
        var (code, output, errors) = Run("add", "--data", data.Path, "--id", "f2", "--name", "  فاطمة  ", "--age", "29", "--sex", "female", "--photo", Path.Combine(pictures, "face.jpg"), "--photo=" + Path.Combine(pictures, "beach.png"));

        Assert.True(code == 0, errors);
        Assert.Equal("Added f2 (فاطمة, 29) to the female list with 2 photos.", output.Trim());
        // Copies are numbered in the order given and keep their extension, so the second picture
        // becomes f2-2.png, byte for byte the same.
        Assert.Equal(File.ReadAllBytes(Path.Combine(pictures, "beach.png")), File.ReadAllBytes(Path.Combine(data.Path, "photos", "f2-2.png")));
        using var client = new HttpClient();
        using var list = JsonDocument.Parse(await client.GetStringAsync(server.FemaleListUrl));
        // Index 1, because the new person is appended after the existing f1.
        var added = list.RootElement[1];
        Assert.Equal(("f2", "فاطمة", 29), (added.GetProperty("id").GetString(), added.GetProperty("name").GetString(), added.GetProperty("age").GetInt32()));
        var photos = added.GetProperty("photos").EnumerateArray().Select(p => p.GetString()!).ToList();
        Assert.Equal([server.BaseUrl + "/photos/f2-1.jpg", server.BaseUrl + "/photos/f2-2.png"], photos);
        Assert.All(photos, url => Assert.Equal(System.Net.HttpStatusCode.OK, client.GetAsync(url).Result.StatusCode));
        Assert.Equal(0, Run("check", "--data", data.Path).Code);
    }

    [Theory]
    [MemberData(nameof(RefusedAdds))]
    public void ARefusedAddSaysWhyAndChangesNothing(string[] change, string reason)
    {
        File.WriteAllText(Path.Combine(pictures, "notes.jpg"), "not a picture");
        var jpeg = File.ReadAllBytes(Path.Combine(pictures, "face.jpg"));
        // Half a JPEG still begins like one, so it passes as a known format and must be caught by
        // decoding it.
        File.WriteAllBytes(Path.Combine(pictures, "cut.jpg"), jpeg[..(jpeg.Length / 2)]);
        File.WriteAllBytes(Path.Combine(pictures, "huge.png"), WithSize(Picture(SKEncodedImageFormat.Png, 1, 1), 6000, 5000));
        // Opening a named pipe that nobody writes to would block, so the command must refuse it
        // without reading. The wait makes sure that the pipe exists first.
        using (var mkfifo = Process.Start("mkfifo", Path.Combine(pictures, "pipe.jpg"))!)
        {
            mkfifo.WaitForExit();
        }

        // The link has a picture's name but leads to a device that never ends, so reading it whole
        // would not finish.
        File.CreateSymbolicLink(Path.Combine(pictures, "zero.png"), "/dev/zero");
        var args = new Dictionary<string, string> { ["--id"] = "f2", ["--name"] = "Dora", ["--age"] = "25", ["--sex"] = "female", ["--photo"] = "face.jpg" };
        // Only this one value differs from a valid add, so the refusal can be blamed on it.
        args[change[0]] = change[1];
        var before = Snapshot();

        // Photo names become full paths here, while the expected messages hold only the file name.
        var (code, _, errors) = Run(["add", "--data", data.Path, .. args.SelectMany(a => new[] { a.Key, a.Key == "--photo" ? Path.Combine(pictures, a.Value) : a.Value })]);

        Assert.Equal(1, code);
        Assert.StartsWith("Not added: ", errors, StringComparison.Ordinal);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Attribute values must be constants, so "{data}" stands in for the temporary folder's path
    /// until the test runs.
    /// </summary>
    [Theory]
    [InlineData(new[] { "add", "--data", "{data}", "--id", "x" }, "--name, --age, --sex, --photo are needed")]
    [InlineData(new[] { "add", "--data", "{data}", "--id", "x", "--id", "y" }, "--id is given twice")]
    [InlineData(new[] { "remove", "--data", "{data}", "--id", "x", "--force" }, "unknown argument --force")]
    [InlineData(new[] { "check" }, "--data is needed")]
    [InlineData(new[] { "check", "--data" }, "--data needs a value")]
    [InlineData(new[] { "rename" }, "unknown action rename")]
    public void BadArgumentsAreRefusedWithTheUsage(string[] args, string reason)
    {
        var (code, _, errors) = Run([.. args.Select(a => a.Replace("{data}", data.Path, StringComparison.Ordinal))]);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
        Assert.Contains("usage: Dating.Server people add", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void RemovingAPersonDeletesOnlyThePhotosNoOneElseUses()
    {
        var (code, output, errors) = Run("remove", "--data", data.Path, "--id", "m1");

        Assert.True(code == 0, errors);
        Assert.Equal("Removed m1 (Ben) from the male list and deleted 1 photo.", output.Trim());
        Assert.False(File.Exists(Path.Combine(data.Path, "photos", "m1-1.jpg")));
        // Still listed by m2, so deleting it with m1 would leave Carl with a missing photo.
        Assert.True(File.Exists(Path.Combine(data.Path, "photos", "shared.jpg")));
        using var male = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data.Path, "male.json")));
        Assert.Equal(["m2"], male.RootElement.EnumerateArray().Select(p => p.GetProperty("id").GetString()));

        var again = Run("remove", "--data", data.Path, "--id", "m1");
        Assert.Equal((1, "Not removed: no one has the id \"m1\"."), (again.Code, again.Errors.Trim()));
    }

    [Fact]
    public void CheckListsEveryProblemOfAFolderAndPassesTheSample()
    {
        var sample = Run("check", "--data", SampleData.Directory);
        Assert.True(sample.Code == 0, sample.Errors);
        Assert.Equal("60 people and 182 photos checked: no problems.", sample.Output.Trim());

        // Person 1 has three photo entries and person 2 has one, which makes the 4 photos counted
        // below. The https address yields no problem, as the check accepts web addresses.
        File.WriteAllText(Path.Combine(data.Path, "female.json"), """
            [{"id":"m2","name":"","age":12,"sex":"male","photos":["gone.jpg","../secret.jpg","https://pictures.example/a.jpg"]},
             {"id":"f1","name":"Ana","age":30,"sex":"female","photos":["secret.jpg"]}]
            """);
        File.WriteAllText(Path.Combine(data.Path, "photos", "secret.jpg"), "SECRET");
        File.Delete(Path.Combine(data.Path, "male.json"));

        var (code, output, errors) = Run("check", "--data", data.Path);

        Assert.Equal(1, code);
        // The exact list fixes the order too: by file, then by person, then name, age, sex and
        // photos. Six entries for the female list and one for the missing male list make 7
        // problems.
        Assert.Equal(
            [
                "female.json, person 1 (m2): the name is empty",
                "female.json, person 1 (m2): the age 12 is not between 18 and 99",
                "female.json, person 1 (m2): the sex \"male\" is not \"female\", the list it is in",
                "female.json, person 1 (m2): the photo gone.jpg does not exist",
                "female.json, person 1 (m2): the photo entry \"../secret.jpg\" is neither a photo file name nor an http(s) address",
                "female.json, person 2 (f1): the photo secret.jpg is not a JPEG, PNG, WebP or GIF picture",
                "male.json is missing: the server answers its list with an error",
            ],
            errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Equal("2 people and 4 photos checked: 7 problems.", output.Trim());
    }

    [Fact]
    public void AnEditOfABrokenListIsRefused()
    {
        // The broken file is the male list although f1 is in the female one: an edit needs both
        // lists readable, and must leave the good one untouched.
        File.WriteAllText(Path.Combine(data.Path, "male.json"), "[{\"id\":");
        var (code, _, errors) = Run("remove", "--data", data.Path, "--id", "f1");
        Assert.Equal(1, code);
        Assert.StartsWith("male.json is not a list of people", errors, StringComparison.Ordinal);
        Assert.Contains("f1", File.ReadAllText(Path.Combine(data.Path, "female.json")), StringComparison.Ordinal);
    }

    public void Dispose()
    {
        data.Dispose();
        Directory.Delete(pictures, recursive: true);
    }

    /// <summary>
    /// Calls the command directly instead of starting a process, so the exit code is simply its
    /// return value.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = PeopleCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static byte[] Picture(SKEncodedImageFormat format, int width, int height)
    {
        using var bitmap = new SKBitmap(width, height);
        bitmap.Erase(new SKColor(200, 120, 80));
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(format, 90).ToArray();
    }

    // A PNG whose header claims another size, with its checksum mended: the size check must refuse it before decoding.
    private static byte[] WithSize(byte[] png, int width, int height)
    {
        // A PNG has 8 signature bytes, then the header chunk's length at 8, its type at 12 and its
        // data from 16: width first, height at 20. The data is 13 bytes long, so the checksum sits
        // at 29 and covers the 17 bytes of type and data from 12. The array passed in is changed
        // in place.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, computed bit by bit: it starts from all ones, shifts right with
    /// the reversed polynomial and inverts the result. Any departure would give a checksum that
    /// fails, and the picture could be refused for that instead of its size.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// One line per file with its path and SHA-256 hash, so an added, deleted or altered file
    /// changes the text. Sorting is needed because the enumeration order is not guaranteed. The
    /// lock file is left out, as its presence is not a change to the data.
    /// </summary>
    private string Snapshot() => string.Join(
        "\n",
        Directory.EnumerateFiles(data.Path, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".people.lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => f + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));
}
