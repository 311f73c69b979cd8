using Dating.Platform;
using Dating.Platform.Raylib;

namespace Dating.EndToEnd.Host;

/// <summary>The window loop's parts that decide, without a window: when a frame is drawn, when a screenshot is taken, how long the loop waits.</summary>
public sealed class FrameLoopTests
{
    private static readonly DebugLog Log = new(null, null);

    [Fact]
    public void AFrameIsDrawnOnlyWhenSomethingChangedOrARefreshIsDue()
    {
        var policy = new RedrawPolicy(settleFrames: 3, refreshSeconds: 1);
        (bool, bool) Frame(double now, long changes, bool input = false, bool window = false, bool minimized = false, bool shot = false)
        {
            policy.Observe(changes, input, window);
            var decision = policy.Decide(now, minimized, shot);
            if (decision.Draw)
            {
                policy.Drawing(changes);
                policy.Drawn(now);
            }
            return decision;
        }

        Assert.Equal((true, true), Frame(0, 1));
        Assert.Equal((false, false), Frame(0.1, 1));
        Assert.Equal((true, false), Frame(0.2, 2));
        Assert.Equal((true, false), Frame(0.3, 2, input: true));
        Assert.Equal((true, true), Frame(0.4, 2, window: true));
        Assert.Equal((true, true), Frame(0.5, 2, shot: true));
        Assert.Equal((false, false), Frame(0.6, 3, minimized: true));
        Assert.Equal((true, false), Frame(0.7, 3));
        // A still window is drawn again whole once a second has passed since it was last drawn.
        Assert.Equal((false, false), Frame(1.6, 3));
        Assert.Equal((true, true), Frame(1.7, 3));
        // After a swap at a new size the next frame is drawn whole, whatever changed.
        policy.RedrawNextFrame();
        Assert.Equal((true, true), Frame(1.8, 3));
        Assert.Equal((false, false), Frame(1.9, 3));
    }

    [Fact]
    public void TheSceneSettlesAfterQuietFramesWithNoWorkRunning()
    {
        var policy = new RedrawPolicy(settleFrames: 3, refreshSeconds: 1);
        var settled = new List<bool>();
        foreach (var (changes, input, idle) in new[] { (1L, false, true), (1L, false, true), (1L, false, true), (1L, false, true), (1L, false, false), (1L, true, true), (1L, false, true) })
        {
            policy.Observe(changes, input, windowChanged: false);
            policy.Drawing(changes);
            settled.Add(policy.Settled(idle));
        }
        Assert.Equal([false, false, false, true, false, false, false], settled);
        Assert.Equal(1, policy.QuietFrames);
    }

    public static TheoryData<string, int?, (double Now, bool Settled)[], int> ExitShots => new()
    {
        // what, frames, the frames' time and settled flag, the frame (from 1) that takes the shot
        { "after the frames asked for, settled or not", 3, [(0.1, false), (0.2, false), (0.3, false), (0.4, true)], 3 },
        { "once settled", null, [(0.1, false), (0.2, false), (0.3, true), (0.4, true)], 3 },
        { "at the settle limit when it never settles", null, [(1, false), (29, false), (30, false), (31, false)], 3 },
    };

    [Theory]
    [MemberData(nameof(ExitShots))]
    public void TheExitScreenshotIsTakenOnceAndClosesTheWindow(string what, int? frames, (double Now, bool Settled)[] steps, int takenAt)
    {
        var schedule = new ScreenshotSchedule(new WindowOptions { ScreenshotPath = "exit.png", ScreenshotAfterFrames = frames, SettleLimitSeconds = 30 }, Log);
        var due = steps.Select((s, i) => schedule.Due(s.Now, i + 1, s.Settled, calm: true)).ToList();
        var expected = steps.Select((_, i) => i + 1 == takenAt ? ("exit.png", true) : ((string?)null, false)).ToList();
        Assert.True(expected.SequenceEqual(due), $"{what}: {string.Join(", ", due)}");
    }

    [Fact]
    public void RequestedScreenshotsWaitForACalmScreenOneAFrameOrForTheLimit()
    {
        var schedule = new ScreenshotSchedule(new WindowOptions { SettleLimitSeconds = 30 }, Log);
        Assert.Equal((null, false), schedule.Due(0, 1, settled: false, calm: true));
        schedule.Request("1.png");
        schedule.Request("2.png");
        Assert.Equal((null, false), schedule.Due(1, 2, settled: false, calm: false));
        Assert.Equal(("1.png", false), schedule.Due(2, 3, settled: false, calm: true));
        Assert.Equal((null, false), schedule.Due(3, 4, settled: false, calm: false));
        // Waiting since the frame after the first was taken: the limit counts from there.
        Assert.Equal((null, false), schedule.Due(32, 5, settled: false, calm: false));
        Assert.Equal(("2.png", false), schedule.Due(33, 6, settled: false, calm: false));
    }

    [Fact]
    public void TheLoopBeatsAtItsRateStartsAgainAfterALongFrameAndWakesForFinishedWork()
    {
        var now = 0.0;
        var waits = new List<double>();
        var progressAt = double.NaN;
        var pacer = new FramePacer(0.25, () => now, wait =>
        {
            if (wait == TimeSpan.Zero)
            {
                return false;
            }
            waits.Add(wait.TotalSeconds);
            if (progressAt >= now && progressAt < now + wait.TotalSeconds)
            {
                now = progressAt;
                progressAt = double.NaN;
                return true;
            }
            now += wait.TotalSeconds;
            return false;
        });

        now += 0.05;
        pacer.WaitForNextBeat();
        Assert.Equal(0.25, now, 6);
        now += 2;
        pacer.WaitForNextBeat();
        // Far behind: no wait, and no frames raced to catch up; the next beat is a period from here.
        Assert.Equal(2.25, now, 6);
        pacer.WaitForNextBeat();
        Assert.Equal(2.5, now, 6);
        // Work off the thread ends a tenth in: the wait ends there and the beat counts from then.
        progressAt = 2.6;
        pacer.WaitForNextBeat();
        Assert.Equal(2.6, now, 6);
        pacer.WaitForNextBeat();
        Assert.Equal(2.85, now, 6);
        Assert.Equal([0.2, 0.25, 0.25, 0.25], waits.Select(w => Math.Round(w, 6)));
    }
}
