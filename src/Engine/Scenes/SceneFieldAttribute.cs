namespace MiniGolf.Engine;

/// <summary>
/// Lets scene and template files set a non-public field or property of a component. Public
/// instance fields and public settable properties can be set without it; nothing else can.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class SceneFieldAttribute : Attribute;
