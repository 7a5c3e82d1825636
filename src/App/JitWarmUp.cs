using System.Reflection;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;

namespace Trovala.App;

/// <summary>
/// Compiles the game's code on spare cores while the window opens and the platform stand-in starts, so the
/// start-up's first pass through each method does not wait for the compiler on the main thread. Assemblies compiled
/// ahead of time (the ReadyToRun build <c>./play</c> runs) are left out: their code is there already, and walking
/// their types would only take cores from the start-up.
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
        var types = assemblies.Where(a => !IsPrecompiled(a)).SelectMany(Types).ToArray();
        if (types.Length == 0) return;
        Parallel.ForEach(types, new ParallelOptions { MaxDegreeOfParallelism = Threads }, Prepare);
    });

    /// <summary>Whether the assembly's file carries native code compiled ahead of time (a ReadyToRun image).</summary>
    public static bool IsPrecompiled(Assembly assembly) => IsPrecompiled(assembly.Location);

    /// <summary>Whether the assembly file at <paramref name="path"/> is a ReadyToRun image (false when there is none).</summary>
    public static bool IsPrecompiled(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            using var file = File.OpenRead(path);
            using var pe = new PEReader(file);
            return pe.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException) { return false; }
    }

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
