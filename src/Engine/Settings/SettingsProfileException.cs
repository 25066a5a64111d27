namespace MiniGolf.Engine;

/// <summary>A settings profile could not be taken: held by another running game, or its folder is unusable.</summary>
public sealed class SettingsProfileException : Exception
{
    public SettingsProfileException(string message) : base(message) { }
    public SettingsProfileException(string message, Exception inner) : base(message, inner) { }
}
