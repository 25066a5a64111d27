using MiniGolf.Engine;

// Two components with one class name: a scene file has to say which one it means.
namespace MiniGolf.Engine.Tests.Scenes.Left
{
    public sealed class Twin : Component;
}

namespace MiniGolf.Engine.Tests.Scenes.Right
{
    public sealed class Twin : Component;
}
