using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A per-platform spawner: when created it puts a copy of the template for the system the game runs on
/// (Android, iOS, anything else) where it stands, upright and with no parent. It stays in the scene.
/// </summary>
public class CreatorEx : Component
{
    public Template? templateDroid;
    public Template? templateIOS;
    public Template? templateDefault;

    protected override void OnCreate()
    {
        var template = chooseTemplate(OperatingSystem.IsAndroid(), OperatingSystem.IsIOS());
        if (template is not null) World.Instantiate(template, Transform.Position, Quaternion.Identity);
    }

    /// <summary>The template for a system: Android's, iOS's, or the default one.</summary>
    internal Template? chooseTemplate(bool android, bool ios) =>
        android ? templateDroid : ios ? templateIOS : templateDefault;
}
