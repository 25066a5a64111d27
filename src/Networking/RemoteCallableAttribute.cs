namespace MiniGolf.Networking;

/// <summary>
/// Marks a component method that a <see cref="NetworkView"/> on the same object may run as a remote
/// call. Its parameters are 32-bit integers, optionally followed by one <see cref="RemoteCallInfo"/>
/// that tells who sent the call; it returns nothing. Unmarked methods are never run by the network.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallableAttribute : Attribute
{
}
