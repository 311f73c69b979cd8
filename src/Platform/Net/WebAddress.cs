using System.Diagnostics.CodeAnalysis;

namespace Dating.Platform;

/// <summary>The addresses the platform fetches from: absolute http and https URLs, never a file or another scheme.</summary>
public static class WebAddress
{
    /// <summary>True, with the parsed address, when the text is an absolute http or https URL.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(text, UriKind.Absolute, out uri) && IsWeb(uri);

    /// <summary>True when the address is http or https.</summary>
    public static bool IsWeb(Uri uri) => uri.Scheme is "http" or "https";
}
