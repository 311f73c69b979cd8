namespace Dating.Platform;

/// <summary>A background operation that the frame loop completes, such as a scene load; tasks can wait for it.</summary>
public sealed class AsyncOperation : IWait
{
    /// <summary>True once the operation has finished.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The scene that was loaded, once done (null for an unload or a failed load).</summary>
    public Scene? Scene { get; internal set; }
}
