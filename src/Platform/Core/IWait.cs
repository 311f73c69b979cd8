namespace Dating.Platform;

/// <summary>Something a step-wise task can wait for: it resumes in the first frame in which it is done.</summary>
public interface IWait
{
    /// <summary>True once the awaited thing has happened.</summary>
    bool IsDone { get; }
}
