namespace Fishing.StateToMessageMapping.Exceptions;

/// <summary>A fishing state class has no name to publish.</summary>
public sealed class StateMapResolveException(string message) : Exception(message);
