using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Puts a copy of <see cref="flagTemplate"/> on the cup (the object tagged "Hole") on its first frame, upright and with no parent.</summary>
public class FlagCreator : Component
{
    public Template? flagTemplate;

    protected override void OnFirstFrame()
    {
        var cup = World.FindWithTag("Hole");
        if (cup is null || flagTemplate is null) return;
        World.Instantiate(flagTemplate, cup.Transform.Position, Quaternion.Identity);
    }
}
