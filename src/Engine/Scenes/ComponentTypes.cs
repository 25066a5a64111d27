using System.Reflection;

namespace MiniGolf.Engine;

/// <summary>
/// The component types scene files may name: the engine's own and those of every assembly the game
/// registers at start-up (<c>ComponentTypes.RegisterAssembly(typeof(SomeGameComponent).Assembly)</c>).
/// Files name a type by its class name ("Spinner"); when two registered types share that name the file
/// must give the full name ("MyGame.Props.Spinner"). Only concrete, non-generic types deriving from
/// <see cref="Component"/> are registered.
/// </summary>
public static class ComponentTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    /// <summary>Registers every component type of the assembly; registering one twice does nothing.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
                if (IsNameable(type)) Add(type);
        }
    }

    /// <summary>The assemblies registered so far: the engine's own and those the game added.</summary>
    public static IReadOnlyCollection<Assembly> RegisteredAssemblies()
    {
        lock (Gate) return [.. Assemblies];
    }

    /// <summary>Registers one component type (one made at run time, or from an assembly not registered whole).</summary>
    public static void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsNameable(type))
            throw new ArgumentException($"{type.FullName} is not a concrete, non-generic component type.", nameof(type));
        lock (Gate) Add(type);
    }

    /// <summary>Finds a registered component type by class name or full name; on failure says why.</summary>
    public static bool TryFind(string name, out Type type, out string problem)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out type!)) { problem = ""; return true; }
            if (ByShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) { type = list[0]; problem = ""; return true; }
                problem = $"component name \"{name}\" is ambiguous: it could be {string.Join(" or ", list.Select(t => t.FullName))}; give the full name";
                type = null!;
                return false;
            }
        }
        problem = $"unknown component \"{name}\" (no registered component type has that name)";
        type = null!;
        return false;
    }

    private static bool IsNameable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition && !type.ContainsGenericParameters;

    private static void Add(Type type)
    {
        if (ByFullName.ContainsKey(type.FullName!)) return;
        ByFullName[type.FullName!] = type;
        if (!ByShortName.TryGetValue(type.Name, out var list)) ByShortName[type.Name] = list = [];
        list.Add(type);
    }

    /// <summary>The assembly's types, or those of them that load when some do not.</summary>
    internal static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
