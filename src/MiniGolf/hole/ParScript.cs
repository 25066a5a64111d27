using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>The par marker of a hole scene; the hole controller reads <see cref="par"/> on its first frame.</summary>
public class ParScript : Component
{
    public int par = 2;
}
