namespace MiniGolf;

/// <summary>
/// Marks a public operation without arguments that scene data may call by name (through
/// <see cref="AdsCall"/>). Operations without the mark cannot be reached from scene data.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class SceneCallableAttribute : Attribute;
