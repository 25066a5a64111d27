/*
 * Works out which methods of a component type may be run by name from the network, and runs them.
 * Of builds a type's table on first use and keeps it for the process; Find then looks a name up,
 * giving either a RemoteMethod or a reason for refusal. The caller must check the arguments
 * against IntCount before calling Invoke, which does not check them again.
 */
using System.Collections.Concurrent;
using System.Reflection;
using MiniGolf.Engine;

namespace MiniGolf.Networking;

/// <summary>The remote-callable methods of one component type, found once by reflection.</summary>
internal sealed class RemoteMethodTable
{
    private const BindingFlags Declared =
        BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, RemoteMethodTable> Cache = new();

    private readonly Dictionary<string, RemoteMethod> _callable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _rejected = new(StringComparer.Ordinal);
    private readonly HashSet<string> _otherMethods = new(StringComparer.Ordinal);

    private RemoteMethodTable(Type type)
    {
        var marked = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // Walked type by type, because reflection on a derived type leaves out the private methods
        // of its base types.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                // With inherit set, an override counts as marked when only the base method carries
                // the attribute.
                if (m.GetCustomAttribute<RemoteCallableAttribute>(inherit: true) is null)
                {
                    _otherMethods.Add(m.Name);
                    continue;
                }
                // An override found further down the hierarchy has already been taken.
                var list = marked.TryGetValue(m.Name, out var l) ? l : marked[m.Name] = [];
                // An override shares its base definition with the method it overrides, so the pair
                // counts once and the most derived is kept. Overloads such as Hit(int) and
                // Hit(int, int) have different ones, so both stay and the name is rejected below
                // as ambiguous.
                if (!list.Any(seen => seen.GetBaseDefinition().MethodHandle == m.GetBaseDefinition().MethodHandle)) list.Add(m);
            }
        }
        foreach (var (name, methods) in marked)
        {
            if (methods.Count > 1)
                _rejected[name] = $"{type.Name} has more than one remote-callable method named {name}";
            else if (RemoteMethod.Create(methods[0], out var why) is { } method)
                _callable[name] = method;
            else
                _rejected[name] = $"{type.Name}.{name} {why}";
        }
    }

    public static RemoteMethodTable Of(Type type) => Cache.GetOrAdd(type, static t => new RemoteMethodTable(t));

    /// <summary>The callable method of that name, or null with the reason the name cannot be called on this type.</summary>
    public RemoteMethod? Find(string name, Type type, out string? whyNot)
    {
        whyNot = null;
        // Looked up first, so a marked method stays callable even if an unmarked overload shares
        // its name. A name found in no collection returns null with no reason either.
        if (_callable.TryGetValue(name, out var method)) return method;
        if (_rejected.TryGetValue(name, out var reason)) whyNot = reason;
        else if (_otherMethods.Contains(name)) whyNot = $"{type.Name}.{name} is not remote-callable";
        return null;
    }
}

/// <summary>A remote-callable method: some 32-bit integer parameters, and maybe a last <see cref="RemoteCallInfo"/>.</summary>
internal sealed class RemoteMethod
{
    private readonly MethodInfo _method;
    private readonly bool _takesInfo;

    private RemoteMethod(MethodInfo method, int intCount, bool takesInfo)
    {
        _method = method;
        IntCount = intCount;
        _takesInfo = takesInfo;
    }

    /// <summary>How many integer arguments a call must carry.</summary>
    public int IntCount { get; }

    public static RemoteMethod? Create(MethodInfo method, out string? whyNot)
    {
        whyNot = null;
        if (method.IsStatic) whyNot = "is static";
        else if (method.IsGenericMethodDefinition) whyNot = "is generic";
        else if (method.ReturnType != typeof(void)) whyNot = "returns a value";
        if (whyNot is not null) return null;

        var parameters = method.GetParameters();
        // Recognised only in last place; anywhere else it fails the integer check below. For (int,
        // int, RemoteCallInfo) the count is 2.
        bool takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RemoteCallInfo);
        int intCount = takesInfo ? parameters.Length - 1 : parameters.Length;
        for (int i = 0; i < intCount; i++)
        {
            if (parameters[i].ParameterType != typeof(int))
            {
                whyNot = $"has a parameter {parameters[i].Name} that is not a 32-bit integer";
                return null;
            }
        }
        return new RemoteMethod(method, intCount, takesInfo);
    }

    /// <summary>Runs the method; the arguments have been checked to be <see cref="IntCount"/> integers.</summary>
    public void Invoke(Component target, object?[] args, RemoteCallInfo info)
    {
        // With arguments 4 and 7 and a method that takes the info, this becomes 4, 7, info.
        var parameters = new object?[IntCount + (_takesInfo ? 1 : 0)];
        Array.Copy(args, parameters, IntCount);
        if (_takesInfo) parameters[^1] = info;
        // Without wrapping, an exception thrown by the method reaches the caller as itself, not
        // inside a TargetInvocationException.
        _method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, parameters, culture: null);
    }
}
