using System.Reflection;
using System.Reflection.Emit;
using Trovala.App;

namespace Trovala.EndToEnd.Tests;

/// <summary>The warm-up tells the assemblies compiled ahead of time, which it leaves out, from plain ones.</summary>
public sealed class JitWarmUpTests
{
    public static TheoryData<string, bool> Assemblies => new()
    {
        // The shared framework ships as ReadyToRun images; the test build of the app is plain IL.
        { "framework", true },
        { "app build", false },
        // An assembly made in memory has no file to read.
        { "in memory", false },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Tells_precompiled_assemblies_apart(string which, bool precompiled)
    {
        var assembly = which switch
        {
            "framework" => typeof(object).Assembly,
            "app build" => typeof(JitWarmUp).Assembly,
            _ => AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("WarmUpProbe"), AssemblyBuilderAccess.Run),
        };
        Assert.Equal(precompiled, JitWarmUp.IsPrecompiled(assembly));
    }
}
