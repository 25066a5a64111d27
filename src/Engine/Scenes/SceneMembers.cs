using System.Collections.Concurrent;
using System.Reflection;

namespace MiniGolf.Engine;

/// <summary>
/// What a scene file may set on a component type: public instance fields, public settable properties,
/// and non-public fields or properties marked <see cref="SceneFieldAttribute"/>. Nothing else is reachable.
/// </summary>
internal static class SceneMembers
{
    internal sealed record Member(string Name, Type Type, MemberInfo Info)
    {
        public void Set(object target, object? value)
        {
            if (Info is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)Info).SetValue(target, value);
        }
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, Member>> Cache = new();

    public static IReadOnlyDictionary<string, Member> Of(Type componentType) => Cache.GetOrAdd(componentType, Discover);

    private static IReadOnlyDictionary<string, Member> Discover(Type type)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with "new" is the one the file sets.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(declared))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), true))
                    members.TryAdd(f.Name, new Member(f.Name, f.FieldType, f));
            }
            foreach (var p in t.GetProperties(declared))
            {
                if (p.SetMethod is not { } setter || p.GetIndexParameters().Length > 0) continue;
                if (setter.IsPublic || p.IsDefined(typeof(SceneFieldAttribute), true))
                    members.TryAdd(p.Name, new Member(p.Name, p.PropertyType, p));
            }
        }
        return members;
    }
}
