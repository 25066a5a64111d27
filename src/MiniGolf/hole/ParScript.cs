using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The par marker of a hole scene (at most one); the hole controller reads <see cref="par"/> on its first
/// frame. Online, scene loads hold the network messages back; the marker lets them run again as soon as
/// the hole's objects exist.
/// </summary>
public class ParScript : Component
{
    public int par = 2;

    protected override void OnCreate() => Net.Client.IsMessageQueueRunning = true;
}
