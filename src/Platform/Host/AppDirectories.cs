namespace Dating.Platform;

/// <summary>The app's directories: the persistent data directory and the read-only assets directory.</summary>
public sealed record AppDirectories(string DataDirectory, string AssetsDirectory);
