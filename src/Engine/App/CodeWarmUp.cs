using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace MiniGolf.Engine;

/// <summary>
/// Compiles the game's code on a background thread while the menu plays, so that code first run in
/// a hole (a water trigger's callback, the ball falling out, a score screen) does not stop a physics
/// step or a frame for the compiler: each such first call used to cost the frame 0.5–4 ms. Every
/// method and constructor of the given assemblies is compiled once; what cannot be compiled ahead
/// (open generics, abstract and native methods) is left to its first call.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Starts compiling on a low-priority thread of its own; its count and time are logged when it ends.</summary>
    public static void Start(ILog log, IReadOnlyCollection<Assembly> assemblies)
    {
        var thread = new Thread(() =>
        {
            try
            {
                var watch = Stopwatch.StartNew();
                int compiled = Run(assemblies);
                log.Info($"Compiled {compiled} methods ahead in {watch.Elapsed.TotalSeconds:F2} s");
            }
            catch (Exception e)
            {
                log.Warning($"Compiling ahead stopped ({e.GetType().Name}: {e.Message}); code first run in a hole may stall a frame.");
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
    }

    /// <summary>Compiles what it can of the assemblies on the calling thread; how many methods it compiled.</summary>
    internal static int Run(IEnumerable<Assembly> assemblies)
    {
        int compiled = 0;
        foreach (var assembly in assemblies)
            foreach (var type in ComponentTypes.LoadableTypes(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Compile(method);
                foreach (var constructor in type.GetConstructors(Declared))
                    if (!constructor.IsStatic) compiled += Compile(constructor);
            }
        return compiled;
    }

    private static int Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return 0; // one that cannot be compiled ahead (a type it needs will not load, say) compiles on its first call
        }
    }
}
