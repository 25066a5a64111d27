namespace MiniGolf.Engine;

/// <summary>One load the house network was asked for, as a <see cref="ScriptedAdPolicy"/> saw it.</summary>
public sealed record AdLoadRecord(AdFormat Format, string AdUnitId, AdRequest Request);
