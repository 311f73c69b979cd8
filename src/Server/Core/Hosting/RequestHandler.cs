namespace Dating.Server.Hosting;

/// <summary>Answers one request by filling in the response. The response is sent once the handler has completed.</summary>
public delegate ValueTask RequestHandler(ServerRequest request, ServerResponse response);
