using Dating.App;
using Dating.Platform;
using Dating.Platform.Testing;

namespace Dating.App.Tests;

/// <summary>The app on a test host: both scenes in the build, the start scene loaded, frames stepped on demand.</summary>
internal sealed class AppRun : IDisposable
{
    private AppRun(TestHost host) => Host = host;

    public TestHost Host { get; private set; }

    public Runtime Runtime => Host.Runtime;

    public DebugLog Log => Host.Log;

    public LogCapture Logged => Host.Logged;

    public UI_Manager Ui => UI_Manager.Instance ?? throw new InvalidOperationException("MainScene is not loaded.");

    public GameController Game => Runtime.Scenes.FindComponent<GameController>() ?? throw new InvalidOperationException("MainScene is not loaded.");

    public static AppRun Create(TestHost? host = null) => new(host ?? new TestHost());

    /// <summary>Stores a registered own profile, as a finished registration leaves it.</summary>
    public AppRun Registered(Sex gender, string id = "4242", string name = "Robin", int age = 30)
    {
        var prefs = Host.Prefs;
        prefs.SetString("MyID", id);
        prefs.SetString("MyName", name);
        prefs.SetInt("MyAge", age);
        prefs.SetInt("MyGender", (int)gender);
        prefs.SetString("AboutMe", "");
        return this;
    }

    /// <summary>Loads the start scene and steps until MainScene exists.</summary>
    public AppRun Launch(string femaleUrl, string maleUrl, float timeLimit = 30)
    {
        AppScenes.AddToBuild(Runtime.Scenes, new MainSceneSettings { FemaleUrl = femaleUrl, MaleUrl = maleUrl, RequestTimeLimitSeconds = timeLimit });
        Host.Load(AppScenes.StartSceneName);
        Host.RunUntil(() => Runtime.Scenes.FindComponent<GameController>() != null, "MainScene to load", 10);
        return this;
    }

    /// <summary>Steps until both lists have been examined (the loading screen is hidden again).</summary>
    public AppRun UntilListsExamined()
    {
        Host.RunUntil(() => Game.www?.Url == Game.maleUrl && !Ui.loadingScreen.ActiveSelf, "both people lists to be examined");
        return Settled();
    }

    /// <summary>Steps until the card's photo loader has finished (the loading indicator is hidden again).</summary>
    public AppRun Settled()
    {
        if (UI_Manager.Instance is { } ui)
        {
            Host.RunUntil(() => !ui.loadingImage.ActiveSelf, "the card to finish loading its photos");
        }
        return this;
    }

    /// <summary>Restarts on the same data directory; the app must be launched again.</summary>
    public AppRun Restart()
    {
        Host = Host.Restart();
        return this;
    }

    /// <summary>Loads MainScene alone, without stepping a frame, so no list is requested.</summary>
    public AppRun MainSceneOnly()
    {
        Runtime.Scenes.AddToBuild(AppScenes.StartSceneName, StartSceneBuilder.Build);
        Host.LoadScene(LoadingHelper.MainSceneName, new MainSceneBuilder(new MainSceneSettings()).Build);
        return this;
    }

    /// <summary>Presses a button as the user would, then lets the card finish loading.</summary>
    public void Press(Dating.Platform.Ui.Button button)
    {
        Host.Click(button);
        Settled();
    }

    /// <summary>Presses the button on the named object of the scene.</summary>
    public void Press(string objectName) => Press(Find(objectName).GetComponent<Dating.Platform.Ui.Button>()!);

    /// <summary>The first object of the loaded scenes with the name.</summary>
    public ScreenObject Find(string name) =>
        Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No object named {name}.");

    public string? OnShow => GameController.currentFakeUser?.ID;

    public IEnumerable<string> Errors => Logged.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Host.Dispose();
}
