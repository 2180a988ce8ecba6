namespace GmServer;

/// <summary>Thrown by a batch endpoint after storing part of a batch: the request ends as the server error it simulates.</summary>
public sealed class PartialAcceptanceException() : Exception("The service was told to store part of the batch and fail.");
