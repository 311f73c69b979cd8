namespace Dating.Server.Hosting;

/// <summary>Where a connection of the light host stands.</summary>
internal enum ConnectionState
{
    /// <summary>Waiting for the first byte of a request: the connection may be closed to make room.</summary>
    Waiting,

    /// <summary>Reading a request head that has begun: it may be closed to make room, after waiting ones.</summary>
    Reading,

    /// <summary>Inside a request, from its complete head to its answer sent: it holds a slot and is never closed early.</summary>
    InRequest,
}
