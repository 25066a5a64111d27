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

    /// <summary>The member a file names, or the error that says which ones there are.</summary>
    public static Member Find(IReadOnlyDictionary<string, Member> members, Type type, string name, FieldPlace place)
    {
        if (members.TryGetValue(name, out var member)) return member;
        var near = members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        var hint = near is not null ? $"; did you mean \"{near}\"?" : members.Count == 0 ? "; it has no settable fields" : $"; settable: {string.Join(", ", members.Keys.Order())}";
        throw place.Fail($"unknown field \"{name}\" on {type.Name}{hint}");
    }

    /// <summary>Sets the member; a setter that refuses the value fails with the place in the file.</summary>
    public static void Set(Component component, Member member, object? value, FieldPlace place)
    {
        try { member.Set(component, value); }
        catch (TargetInvocationException e) { throw place.Fail($"{member.Name} refused the value: {e.InnerException?.Message}", e.InnerException); }
    }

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
