namespace Dating.App;

/// <summary>The social layer; the app only initialises it at start-up. Registered in the runtime's services.</summary>
public interface ISocialSdk
{
    /// <summary>Initialises the layer, with no completion, visibility or authentication callbacks.</summary>
    void Init();
}
