using System.Reflection;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Lets scene data call the ad controller: when a touch button raises <see cref="command"/>, calls
/// the operation named <see cref="operation"/> on <see cref="AdsCallingScript.instanceRef"/>; with
/// <see cref="secondOperation"/> set, presses alternate between the two (a banner toggle: ShowBanner,
/// then HideBanner). With no command the operation is called once, at the component's first frame
/// (the between-holes scene asks for its interstitial that way). Only operations the controller marks
/// <see cref="SceneCallableAttribute"/> can be called; any other name is refused with a log line.
/// <para>
/// The between-holes scene asks for the waited interstitial with an object of its own, beside its
/// loader; the controller, kept from the main menu, shows the pop-up and the ad over the next hole:
/// <c>{ "name": "Interstitial", "components": [ { "type": "AdsCall", "fields": { "operation": "ShowSimpleAd" } } ] }</c>
/// </para>
/// </summary>
public class AdsCall : Component
{
    public string command = "";
    public string operation = "";
    public string secondOperation = "";

    private bool m_second;

    protected override void OnEnable()
    {
        if (command.Length > 0) BaseGameManager.onButtonPress += onButtonPress;
    }

    protected override void OnDisable()
    {
        BaseGameManager.onButtonPress -= onButtonPress;
    }

    protected override void OnFirstFrame()
    {
        // a name scene data may not call shows up when the scene starts, not at the first press
        foreach (var name in new[] { operation, secondOperation })
            if (name.Length > 0 && findOperation(name) is null) refuse(name);
        if (command.Length == 0) callNext();
    }

    public void onButtonPress(string id)
    {
        if (id == command) callNext();
    }

    private void callNext()
    {
        var name = m_second && secondOperation.Length > 0 ? secondOperation : operation;
        if (call(AdsCallingScript.instanceRef, name) && secondOperation.Length > 0) m_second = !m_second;
    }

    /// <summary>Calls a marked operation of the controller by name; false (with a log line) when it is not one, or there is no controller.</summary>
    public static bool call(AdsCallingScript? controller, string name)
    {
        var method = findOperation(name);
        if (method is null)
        {
            refuse(name);
            return false;
        }
        if (controller is null || controller.IsDestroyed)
        {
            Log.Warning("AdsCall: there is no ad controller to call " + name + " on");
            return false;
        }
        method.Invoke(controller, null);
        return true;
    }

    /// <summary>The public operation without arguments of that name that the controller marks callable from scene data.</summary>
    public static MethodInfo? findOperation(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var method = typeof(AdsCallingScript).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return method is not null && method.IsDefined(typeof(SceneCallableAttribute), inherit: true) ? method : null;
    }

    private static void refuse(string name) =>
        Log.Warning("AdsCall: \"" + name + "\" is not an ad operation scene data may call");
}
