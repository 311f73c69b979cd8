namespace Dating.Platform;

/// <summary>The static instance accessor of a component that exists once in the loaded scenes.</summary>
public static class SceneInstance
{
    /// <summary>
    /// The registered instance; when none is registered (or it was destroyed, or belongs to an earlier runtime) the
    /// loaded scenes of the current runtime are searched and the one found is registered. Null when there is none.
    /// </summary>
    public static T? Find<T>(ref T? registered) where T : Component
    {
        if (registered == null || registered.IsDestroyed || registered.Owner.Runtime != Runtime.Current)
        {
            registered = Runtime.Current?.Scenes.FindComponent<T>();
        }
        return registered;
    }
}
