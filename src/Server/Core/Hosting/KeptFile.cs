namespace Dating.Server.Hosting;

/// <summary>A small file's bytes as read, with the time it was written (to the tick, to tell an edit) and its validators.</summary>
internal sealed record KeptFile(DateTime Written, byte[] Bytes, FileValidators Validators);
