namespace Dating.Server;

/// <summary>A server that runs the modules of <see cref="ServerModules"/> on one of the two hosts. Dispose to stop it.</summary>
public interface IRunningServer : IAsyncDisposable
{
    /// <summary>The address its own clients reach it on, without a trailing slash, e.g. "http://127.0.0.1:40123".</summary>
    string BaseUrl { get; }

    /// <summary>The URL of the women's list.</summary>
    string FemaleListUrl => BaseUrl + "/people/female";

    /// <summary>The URL of the men's list.</summary>
    string MaleListUrl => BaseUrl + "/people/male";
}
