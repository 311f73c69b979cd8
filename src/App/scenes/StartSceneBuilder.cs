using Dating.Platform;
using Dating.Platform.Ui;

namespace Dating.App;

/// <summary>Builds the start scene: a plain splash with the loader that brings up "MainScene" on top of it.</summary>
public static class StartSceneBuilder
{
    /// <summary>Creates the start scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var root = scene.CreateRoot("StartCanvas");
        root.AddComponent<Canvas>();
        var splash = new ScreenObject("Splash");
        splash.Rect.Stretch();
        var caption = splash.AddChild("Title");
        caption.Rect.Place(0.5f, 0.5f, 400, 60);
        caption.AddComponent<Text>().Content = "Loading…";
        splash.AddComponent<LoadingHelper>();
        // Attached last, so every component is created together when the scene has loaded.
        splash.SetParent(root);
    }
}
