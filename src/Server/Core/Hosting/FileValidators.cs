using System.Globalization;

namespace Dating.Server.Hosting;

/// <summary>
/// What an answer with a file says about it, worked out once per version of the file: Last-Modified (to the second,
/// as the header carries it), the same as header text, and the entity tag.
/// </summary>
internal sealed record FileValidators(DateTime Modified, string ModifiedText, string Tag)
{
    /// <summary>The validators of a file of that length written at that time (UTC).</summary>
    public static FileValidators Of(long length, DateTime written)
    {
        var modified = new DateTime(written.Ticks - written.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        // Size and time are what an edit changes; several instances that share a data folder give the same tag.
        return new FileValidators(
            modified,
            modified.ToString("r", CultureInfo.InvariantCulture),
            string.Create(CultureInfo.InvariantCulture, $"\"{length:x}-{modified.Ticks:x}\""));
    }
}
