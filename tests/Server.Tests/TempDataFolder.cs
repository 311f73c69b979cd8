namespace Dating.Server.Tests;

/// <summary>A throw-away data folder: lists written by the test, "photos/ok.jpg" inside and "secret.jpg" beside the photo folder.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder(string female = "[]", string male = "[]")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dating-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(System.IO.Path.Combine(Path, "photos"));
        File.WriteAllText(System.IO.Path.Combine(Path, "female.json"), female);
        File.WriteAllText(System.IO.Path.Combine(Path, "male.json"), male);
        File.WriteAllBytes(System.IO.Path.Combine(Path, "photos", "ok.jpg"), [0xFF, 0xD8, 0xFF, 0xD9]);
        File.WriteAllText(System.IO.Path.Combine(Path, "secret.jpg"), "SECRET");
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
