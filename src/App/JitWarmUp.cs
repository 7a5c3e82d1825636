using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trovala.App;

/// <summary>
/// Compiles the game's code on spare cores while the window opens and the platform stand-in starts, so the
/// start-up's first pass through each method does not wait for the compiler on the main thread.
/// </summary>
public static class JitWarmUp
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                     BindingFlags.Static | BindingFlags.DeclaredOnly;

    // A few threads at most: the compiler work is seconds of CPU in all, and on a busy machine more of them take
    // cores from the main thread and the stand-ins' start, which the start-up waits for, instead of sparing it.
    private static int Threads => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var types = assemblies.SelectMany(Types).ToArray();
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Threads }, Prepare);
    });

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static void Prepare(Type type)
    {
        if (type.IsGenericTypeDefinition || type.IsInterface) return;
        foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException
                                          or MissingMethodException or TypeLoadException or InvalidOperationException)
            { }
        }
    }
}
