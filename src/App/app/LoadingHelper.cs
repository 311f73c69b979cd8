using Dating.Platform;

namespace Dating.App;

/// <summary>The start scene's loader: when first enabled it loads "MainScene" on top of the start scene.</summary>
public sealed class LoadingHelper : Component
{
    /// <summary>The name of the main scene.</summary>
    public const string MainSceneName = "MainScene";

    /// <summary>When first enabled: begins the additive load of the main scene.</summary>
    protected override void Start() => Runtime.Scenes.LoadSceneAsync(MainSceneName);
}
