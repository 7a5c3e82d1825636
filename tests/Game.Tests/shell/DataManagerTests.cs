/*
 * Checks the order in which DataManager runs the lifecycle of its data objects, its rules for
 * look-up, duplicates and removal, and how DataComponent registers objects from configured type
 * names. The test data classes write each lifecycle call to one static log, which the tests
 * compare whole. That log outlives a test, so it is cleared beforehand: in the constructor of
 * DataManagerTests, which xUnit runs for each test, and at the start of each DataComponentTests
 * test.
 */
using Trovala.Engine.Core;
using Trovala.Framework;
using Trovala.Shell.GameData;

namespace Trovala.Tests.Shell;

public abstract class RecordingData : Data
{
    /// <summary>
    /// Static because AddData&lt;T&gt;() and DataComponent create the objects themselves, leaving
    /// the test no instance to ask. Entries use GetType().Name, so they carry the concrete class,
    /// as in "DataA.Init".
    /// </summary>
    public static readonly List<string> Log = new();
    public override void Init() => Log.Add(GetType().Name + ".Init");
    public override void Preload() => Log.Add(GetType().Name + ".Preload");
    public override void Load() => Log.Add(GetType().Name + ".Load");
    public override void Unload() => Log.Add(GetType().Name + ".Unload");
    public override void Shutdown() => Log.Add(GetType().Name + ".Shutdown");
}

/// <summary>
/// The manager holds one object per class, so a test of ordering needs several distinct classes,
/// even if they are empty.
/// </summary>
public sealed class DataA : RecordingData { }
public sealed class DataB : RecordingData { }
public sealed class DataC : RecordingData { }
public sealed class DataD : RecordingData { }

[Collection(ProcessSingletons.Name)]
public sealed class DataManagerTests : IDisposable
{
    private readonly ShellFramework _f = new();
    private readonly DataManager _m;

    public DataManagerTests()
    {
        RecordingData.Log.Clear();
        _m = _f.Root.GetModule<DataManager>();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Lifecycle_runs_highest_priority_first_and_shutdown_in_reverse()
    {
        // Priorities are 0, 5, 5 and 3, giving B, C, D, A: the highest goes first and equal ones
        // keep the order they were added in. Shutdown reverses the whole list, ties included, so C
        // goes before B.
        _m.AddData<DataA>(0);
        _m.AddData<DataB>(5);
        _m.AddData<DataC>(5);
        _m.AddData<DataD>(3);
        Assert.Equal([typeof(DataB), typeof(DataC), typeof(DataD), typeof(DataA)], _m.GetAllData().Select(d => d.GetType()));
        _m.InitAllData();
        Assert.Equal(["DataB.Init", "DataC.Init", "DataD.Init", "DataA.Init"], RecordingData.Log);

        RecordingData.Log.Clear();
        _f.Root.Shutdown();
        Assert.Equal(["DataA.Shutdown", "DataD.Shutdown", "DataC.Shutdown", "DataB.Shutdown"], RecordingData.Log);
    }

    [Fact]
    public void Look_ups_and_their_errors()
    {
        var a = new DataA();
        _m.AddData(a);
        Assert.Same(a, _m.GetData<DataA>());
        Assert.Same(a, _m.GetData(typeof(DataA).FullName!));
        // An unknown name gives null, while asking by type for a class that isn't registered
        // throws. Code that may miss should use the name or HasData.
        Assert.Null(_m.GetData("Trovala.Shell.Nothing"));
        Assert.True(_m.HasData<DataA>());
        Assert.False(_m.HasData<DataB>());
        Assert.Equal("Data Type 'Trovala.Tests.Shell.DataB' is not exist.", Assert.Throws<FrameworkException>(() => _m.GetData<DataB>()).Message);
        Assert.Equal("Param data name invaild.", Assert.Throws<FrameworkException>(() => _m.GetData("")).Message);
        Assert.Equal("Results is invalid.", Assert.Throws<FrameworkException>(() => _m.GetAllData(null!)).Message);
        Assert.Equal("Can not add null data", Assert.Throws<FrameworkException>(() => _m.AddData(null!)).Message);
    }

    [Fact]
    public void A_second_object_of_a_registered_class_is_refused_and_the_first_stays()
    {
        var first = new DataA();
        _m.AddData(first);
        Assert.Equal("Data Type 'Trovala.Tests.Shell.DataA' is already exist.",
            Assert.Throws<FrameworkException>(() => _m.AddData(new DataA())).Message);
        // The overload that creates the object itself is refused in the same way.
        Assert.Throws<FrameworkException>(() => _m.AddData<DataA>());
        Assert.Same(first, _m.GetData<DataA>());
        Assert.Equal(1, _m.DataCount);
    }

    [Fact]
    public void Removal_needs_the_registered_instance_and_unloads_and_shuts_it_down()
    {
        var a = new DataA();
        _m.AddData(a);
        _m.AddData<DataB>();
        // Being of the right class is not enough: a different DataA is refused, and the registered
        // one stays in place for the removal below.
        Assert.Equal("Data 'Trovala.Tests.Shell.DataA' is not the same instance.",
            Assert.Throws<FrameworkException>(() => _m.RemoveData(new DataA())).Message);
        _m.RemoveData(a);
        // Unload runs before Shutdown even though Load was never called here, so a data class must
        // cope with being unloaded without having been loaded.
        Assert.Equal(["DataA.Unload", "DataA.Shutdown"], RecordingData.Log);
        RecordingData.Log.Clear();
        _m.LoadAllData();
        Assert.Equal(["DataB.Load"], RecordingData.Log);
        Assert.Equal([typeof(DataB)], _m.GetAllData().Select(d => d.GetType()));
        Assert.Throws<FrameworkException>(() => _m.RemoveData<DataA>());
    }
}

[Collection(ProcessSingletons.Name)]
public sealed class DataComponentTests
{
    [Fact]
    public void The_configured_objects_are_registered_in_order_and_initialised_on_the_first_frame()
    {
        RecordingData.Log.Clear();
        // Types are registered before the framework is built, because the component can only
        // create objects for names it knows.
        DataComponent.RegisterDataType<DataA>();
        DataComponent.RegisterDataType<DataB>();
        using var f = new ShellFramework(s => s.AddComponent<DataComponent>(d =>
            d.dataItems = [new(typeof(DataB).FullName!), new(typeof(DataA).FullName!, enable: false)]));
        f.RunFrames(1);
        var data = f.Get<DataComponent>();
        // The configured order, B then A, is kept for objects of equal priority, and enable: false
        // does not keep DataA from being registered and initialised.
        Assert.Equal([typeof(DataB), typeof(DataA)], data.GetAllData().Select(d => d.GetType()));
        Assert.Equal(["DataB.Init", "DataA.Init"], RecordingData.Log);
    }

    [Fact]
    public void One_unknown_type_name_means_no_object_is_registered()
    {
        RecordingData.Log.Clear();
        DataComponent.RegisterDataType<DataA>();
        using var log = EngineLog.Capture();
        using var f = new ShellFramework(s => s.AddComponent<DataComponent>(d =>
            d.dataItems = [new(typeof(DataA).FullName!), new("Trovala.Shell.DataMissing")]));
        f.RunFrames(1);
        // DataA's name is known and comes first, yet it is not registered either: one bad name
        // cancels the whole list, not just its own entry.
        Assert.Equal(0, f.Get<DataComponent>().DataCount);
        Assert.Empty(RecordingData.Log);
        Assert.Contains("Can not find data type 'Trovala.Shell.DataMissing'.", log.At(LogLevel.Error));
    }
}
