namespace Quorvane.Platform.Metagame;

/// <summary>Whether a server error of a queued request goes to the queue's error handler.</summary>
public readonly record struct QueuedRequestOptions(bool ShouldHandleError);

/// <summary>Identifies a request in the game-server connection's queue.</summary>
public readonly record struct QueuedRequestMetadata(int Identifier, string Route, QueuedRequestOptions Options);
