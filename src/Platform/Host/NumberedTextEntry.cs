namespace Dating.Platform;

/// <summary>One entry of a numbered run as stored: its number and its text as UTF-8 (empty and not text for an integer).</summary>
public delegate void NumberedTextEntry(int number, ReadOnlySpan<byte> utf8, bool isText);
