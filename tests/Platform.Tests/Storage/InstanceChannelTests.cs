namespace Dating.Platform.Tests.Storage;

public sealed class InstanceChannelTests
{
    [Fact]
    public void ASecondStartRingsTheRunningInstanceAndNoneAnswersOnceItHasGone()
    {
        var dir = Directory.CreateTempSubdirectory("dating-bell-").FullName;
        try
        {
            using var log = new DebugLog(console: null, filePath: null);
            Assert.False(InstanceChannel.Ring(dir));
            // What an instance killed earlier left behind is taken over.
            File.WriteAllText(Path.Combine(dir, InstanceChannel.FileName), "");
            using var rung = new ManualResetEventSlim();
            using (var channel = InstanceChannel.Listen(dir, log))
            {
                channel.Rung += rung.Set;
                Assert.True(InstanceChannel.Ring(dir));
                Assert.True(rung.Wait(TimeSpan.FromSeconds(30)), "the ring was not heard");
            }
            Assert.False(File.Exists(Path.Combine(dir, InstanceChannel.FileName)));
            Assert.False(InstanceChannel.Ring(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
