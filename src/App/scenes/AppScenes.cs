using Dating.Platform;

namespace Dating.App;

/// <summary>The app's build list: the start scene first (build index 0), then "MainScene".</summary>
public static class AppScenes
{
    /// <summary>The name of the start scene.</summary>
    public const string StartSceneName = "Start";

    /// <summary>Adds both scenes to the build list; load <see cref="StartSceneName"/> to run the app.</summary>
    public static void AddToBuild(SceneManager scenes, MainSceneSettings settings)
    {
        scenes.AddToBuild(StartSceneName, StartSceneBuilder.Build);
        scenes.AddToBuild(LoadingHelper.MainSceneName, new MainSceneBuilder(settings).Build);
    }
}
