namespace Dating.Platform.Tests.Storage;

public sealed class DesktopServicesTests
{
    [Fact]
    public void Builds_the_real_services_in_the_data_directory_and_refuses_a_second_instance()
    {
        var dir = Path.Combine(Directory.CreateTempSubdirectory("dating-test-").FullName, "data");
        try
        {
            var services = DesktopServices.Create(dir, out var held, out var error);
            Assert.True(services != null, error);
            using (held)
            {
                using (services)
                {
                    Assert.Equal(dir, services.Directories.DataDirectory);
                    Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), services.Directories.AssetsDirectory);
                    services.Prefs.SetInt("MyAge", 30);
                    Assert.IsType<HttpWebRequests>(services.Web);
                    Assert.IsType<SystemClock>(services.Clock);

                    Assert.Null(DesktopServices.Create(dir, out var second, out error));
                    Assert.Null(second);
                    Assert.Contains("Another instance", error);
                }
                Assert.True(File.Exists(Path.Combine(dir, "prefs.db")));
                Assert.Contains("Data directory: " + dir, File.ReadAllText(Path.Combine(dir, "logs", "debug.log")));
            }
            using var again = DesktopServices.Create(dir, out var lockAgain, out _);
            using (lockAgain)
            {
                Assert.Equal(30, again!.Prefs.GetInt("MyAge"));
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }
}
