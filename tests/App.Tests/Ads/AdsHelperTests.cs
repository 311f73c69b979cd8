/*
 * Checks how AdsHelper paces interstitial attempts and how its single instance lives on across
 * scenes, with a FakeAdsController behind AdsManager so that no ad network takes part. Both
 * classes keep static state, so the constructor and Dispose reset them around each test.
 * TryEventAds counts user actions and makes every fifth an attempt; the first goes through, later
 * ones also need adsEnabled and 60 seconds since the last. Pacing plays small scripts against a
 * clock the test controls, while the other tests load, unload and reload scenes.
 */
using System.Globalization;
using AdvertisingPack;
using Dating.App.Ads;
using Dating.Platform;
using Dating.Platform.Testing;
using Xunit;

namespace Dating.App.Tests.Ads;

public sealed class AdsHelperTests : IDisposable
{
    /// <summary>
    /// Logged once for each attempt that goes through; the expect step holds its count against the
    /// controller's.
    /// </summary>
    private const string ShowLine = "Показ рекламы";
    /// <summary>
    /// With zero seconds per frame, stepping costs no time and only Advance moves the clock, which
    /// makes limits such as 59.75 against 60 seconds exact.
    /// </summary>
    private readonly TestHost host = new() { FrameSeconds = 0 };
    private readonly List<string> calls = [];
    private readonly FakeAdsController controller;

    public AdsHelperTests()
    {
        AdsHelper.ResetRun();
        AdsManager.ResetRun();
        controller = new FakeAdsController(calls);
        // Has to follow the reset, because a new run goes back to the default factory.
        AdsManager.createController = () => controller;
        host.Services.Register<IAnalytics>(new RecordingAnalytics());
    }

    public void Dispose()
    {
        AdsHelper.ResetRun();
        AdsManager.ResetRun();
        host.Dispose();
    }

    private AdsHelper LoadSceneWithHelper()
    {
        AdsHelper? helper = null;
        // The build callback runs during LoadScene, so the helper is assigned by the time the call
        // returns.
        host.LoadScene("Main", s => helper = s.CreateRoot("AdsHelper").AddComponent<AdsHelper>());
        return helper!;
    }

    /// <summary>
    /// Runs a script of steps separated by '|': "act N" (N likes or dislikes in this frame), "wait S" (S seconds
    /// pass, then a frame), "lose" / "gain" (focus, heard in the next frame), "enable" (switches ads on), "expect N"
    /// (N attempts so far went through), "last S" (the last attempt's time). The clock starts at 10 seconds.
    /// </summary>
    [Theory]
    [InlineData("the 1st to 4th action make no attempt, the 5th makes the first", "act 4 | expect 0 | act 1 | expect 1 | last 10")]
    [InlineData("with ads disabled at creation a run makes exactly one attempt", "act 5 | expect 1 | wait 100 | act 5 | wait 1000 | act 10 | expect 1")]
    [InlineData("only every fifth action is an attempt", "enable | act 5 | wait 60 | act 4 | expect 1 | act 1 | expect 2 | act 1 | wait 120 | act 3 | expect 2 | act 1 | expect 3")]
    [InlineData("with ads enabled exactly 60 seconds are enough", "enable | act 5 | wait 59.75 | act 5 | expect 1 | wait 0.25 | act 5 | expect 2 | last 70")]
    [InlineData("an attempt that fails the interval does not move the interval", "enable | act 5 | wait 30 | act 5 | wait 30 | act 5 | expect 2 | last 70")]
    [InlineData("time out of focus moves the last attempt forward", "enable | act 5 | lose | wait 30 | gain | last 40 | wait 30 | act 5 | expect 1 | wait 29.75 | act 5 | expect 1 | wait 0.25 | act 5 | expect 2")]
    [InlineData("focus spells before the first attempt shift nothing", "enable | lose | wait 30 | gain | last 0 | act 5 | expect 1 | last 40")]
    public void Pacing(string rule, string script)
    {
        // The rule only labels the case in the test results; the discard marks it as used.
        _ = rule;
        var helper = LoadSceneWithHelper();
        // Starting at 10 tells a recorded attempt apart from the initial lastAdTime of 0.
        host.Advance(10);
        host.Step();
        // The focus case traced: the first attempt is at 10, and 30 seconds without focus move it
        // to 40, which is also the time now. At 70 only 30 seconds count, at 99.75 only 59.75, so
        // both fifth actions fail; at 100 the full 60 are reached and the second attempt goes
        // through. In the failed-interval case, attempts come at 10, 40 and 70: the one at 40 is
        // refused and leaves 10 in place, so 70 is exactly 60 later.
        foreach (var step in script.Split('|', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            var arg = parts.Length > 1 ? double.Parse(parts[1], CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "act":
                    // The actions share one frame, so no time passes between them.
                    for (var i = 0; i < (int)arg; i++)
                    {
                        AdsHelper.TryEventAds();
                    }
                    break;
                case "wait":
                    host.Advance(arg);
                    host.Step();
                    break;
                case "lose" or "gain":
                    host.Runtime.SetFocus(parts[0] == "gain");
                    host.Step();
                    break;
                case "enable":
                    // Needed in the scripts that expect more than one attempt, because creating
                    // the helper switched ads off.
                    AdsHelper.adsEnabled = true;
                    break;
                case "expect":
                    Assert.True((int)arg == controller.InterstitialShows, $"{step}: {controller.InterstitialShows} attempts went through");
                    Assert.Equal(controller.InterstitialShows, host.Logged.Lines.Count(l => l.Text == ShowLine));
                    break;
                case "last":
                    // The field is a float; the scripts use whole seconds here, so exact equality
                    // holds.
                    Assert.Equal((float)arg, helper.lastAdTime);
                    break;
                default:
                    throw new ArgumentException($"Unknown step {step}");
            }
        }
    }

    [Fact]
    public void The_first_attempt_initialises_the_facade_then_asks_for_an_interstitial()
    {
        LoadSceneWithHelper();
        host.Step();
        for (var i = 0; i < 5; i++)
        {
            AdsHelper.TryEventAds();
        }

        // The fake also records IsInterstitialReady, so this list shows that an attempt does not
        // ask for readiness first.
        Assert.Equal(["Init", "ShowInterstitial"], calls);
        Assert.False(AdsHelper.firstEvent);
        // The counter keeps running and is not set back to 0 by an attempt.
        Assert.Equal(5, AdsHelper.eventClickCounter);
    }

    [Fact]
    public void Creation_registers_the_helper_disables_ads_and_keeps_it_across_scene_changes()
    {
        var helper = LoadSceneWithHelper();
        // A helper still belonging to Main would be destroyed with it, so surviving this proves
        // that it was moved out.
        host.Runtime.Scenes.UnloadSceneAsync(0);
        host.Step(2);

        Assert.Same(helper, AdsHelper.Instance);
        Assert.False(helper.IsDestroyed);
        Assert.False(AdsHelper.adsEnabled);
        Assert.True(AdsHelper.isInited);
        Assert.DoesNotContain(host.Runtime.Scenes.Loaded, s => s.Name == "Main");
    }

    [Fact]
    public void A_helper_inside_the_scene_tree_is_kept_alone_and_its_parents_stay()
    {
        AdsHelper? helper = null;
        host.LoadScene("Main", s => helper = s.CreateRoot("Canvas").AddChild("Content").AddChild("AdsHelper").AddComponent<AdsHelper>());
        host.Runtime.Scenes.UnloadSceneAsync(0);
        host.Step();

        Assert.False(helper!.IsDestroyed);
        Assert.Null(helper.Owner.Parent);
        // Build index -1 belongs to the scene that holds kept objects and is not in the build.
        Assert.Equal(-1, helper.Owner.Scene!.BuildIndex);
        // The helper is the sole root there, so Canvas and Content were not carried along.
        Assert.Equal(["AdsHelper"], helper.Owner.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_second_helper_from_a_reloaded_scene_destroys_itself_and_changes_no_state()
    {
        var first = LoadSceneWithHelper();
        host.Step();
        AdsHelper.adsEnabled = true;
        for (var i = 0; i < 7; i++)
        {
            AdsHelper.TryEventAds();
        }
        // A value set on the instance, used to detect a second helper overwriting the first.
        first.adsInterval = 42;

        // Single works because the first helper has left Main for the kept scene, so the rebuilt
        // scene has just the new one as its root.
        var second = host.Load("Main").Roots.Single().GetComponent<AdsHelper>()!;
        host.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdsHelper.Instance);
        Assert.True(AdsHelper.adsEnabled);
        Assert.Equal(7, AdsHelper.eventClickCounter);
        Assert.False(AdsHelper.firstEvent);
        Assert.Equal(42, first.adsInterval);
        Assert.Single(host.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()), o => o.GetComponent<AdsHelper>() is { IsDestroyed: false });
    }

    [Fact]
    public void A_new_runtime_in_the_same_process_starts_a_new_run()
    {
        LoadSceneWithHelper();
        for (var i = 0; i < 6; i++)
        {
            AdsHelper.TryEventAds();
        }

        Assert.Same(controller, AdsManager.adsController);

        // Creating another host brings in a new runtime, which AdsHelper and AdsManager notice on
        // their next use and treat as a new run, without a call to ResetRun.
        using var next = new TestHost();
        AdsHelper.TryEventAds();
        AdsManager.Init();

        // The count is 1 and not 7, so the six earlier actions were dropped.
        Assert.Equal(1, AdsHelper.eventClickCounter);
        Assert.True(AdsHelper.firstEvent);
        Assert.False(AdsHelper.isInited);
        // The new run also forgot the test's factory, so Init falls back to the real controller.
        Assert.IsType<AdMobController>(AdsManager.adsController);
    }

    [Fact]
    public void Without_a_scene_helper_the_accessor_creates_a_bare_kept_one()
    {
        // No scene is loaded, so the fifth action has to make its attempt without a helper placed
        // by a scene.
        for (var i = 0; i < 5; i++)
        {
            AdsHelper.TryEventAds();
        }

        var helper = AdsHelper.Instance;
        Assert.False(helper.IsDestroyed);
        Assert.Equal(1, controller.InterstitialShows);
        Assert.Equal(-1, helper.Owner.Scene!.BuildIndex);
        Assert.Same(helper, AdsHelper.Instance);
    }
}
