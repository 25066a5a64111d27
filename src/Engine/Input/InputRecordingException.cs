namespace MiniGolf.Engine;

/// <summary>A recording file that can't be read, with what is wrong with it.</summary>
public sealed class InputRecordingException(string message, Exception? inner = null) : Exception(message, inner);
