namespace MiniGolf.Engine;

/// <summary>The window could not be opened (no display, no OpenGL); the message says why.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
