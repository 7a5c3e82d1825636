/*
 * Checks where framework log calls end up and that starting the framework installs the helpers
 * configured on its base component. The log and version helpers are static state that outlives a
 * framework, so each test puts back what it replaced in a finally block. Sharing the singleton
 * collection keeps these tests from running in parallel with others in that collection.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Components;

[Collection(SingletonCollection.Name)]
public class LogTests
{
    /// <summary>
    /// Keeps formatted lines in memory and throws on Fatal, unlike the default route, which only
    /// logs it.
    /// </summary>
    private sealed class PrefixHelper : ILogHelper
    {
        public readonly List<string> Lines = new();
        public void Log(FrameworkLogLevel level, object message)
        {
            if (level == FrameworkLogLevel.Fatal) throw new FrameworkException($"#Exception# {message}");
            Lines.Add($"#{level}# {message}");
        }
    }

    [Fact]
    public void The_log_goes_to_the_engine_by_default_and_to_a_replacement_helper_when_one_is_set()
    {
        using (var capture = EngineLog.Capture())
        {
            Log.Warning("low {0}", "balance");
            // With no arguments the braces must be left alone; string.Format would throw on this
            // text.
            Log.Warning("reply {\"code\": 1}");
            Log.Fatal("stop");
            Assert.Equal(["low balance", "reply {\"code\": 1}"], capture.At(LogLevel.Warning));
            // By default Fatal does not throw: it arrives at Error level with a "Fatal: " prefix.
            Assert.Equal(["Fatal: stop"], capture.At(LogLevel.Error));
        }

        var helper = new PrefixHelper();
        try
        {
            // The framework is disposed at the end of the try block, so the helper is reset only
            // after shutdown.
            using var f = new TestFramework(s => s.Configure<BaseComponent>(b => b.LogHelper = helper));
            Assert.Same(helper, Log.Helper);
            Log.Info("hello");
            Assert.Equal(["#Info# hello"], helper.Lines);
            Assert.Equal("#Exception# broken", Assert.Throws<FrameworkException>(() => Log.Fatal("broken")).Message);
        }
        finally
        {
            Log.ResetLogHelper();
        }
    }

    [Fact]
    public void The_base_component_installs_the_json_and_version_helpers()
    {
        var version = new FixedVersion();
        try
        {
            using var f = new TestFramework(s => s.Configure<BaseComponent>(b => b.VersionHelper = version));
            Assert.Equal("1.0.5", AppVersion.GameVersion);
            Assert.Equal(227, AppVersion.InternalGameVersion);
            var info = Json.ToObject<Trovala.Framework.Resources.VersionInfoData>("{\"VersionListLength\":5}");
            Assert.Equal(5, info.VersionListLength);
            f.Get<BaseComponent>().GameSpeed = 2f;
            Assert.Equal(2f, f.World.Time.TimeScale);
            f.Get<BaseComponent>().PauseGame();
            Assert.True(f.Get<BaseComponent>().IsGamePaused);
            f.Get<BaseComponent>().ResumeGame();
            // Resuming brings back the speed of 2 set before the pause, not a normal speed of 1.
            Assert.Equal(2f, f.World.Time.TimeScale);
        }
        finally
        {
            AppVersion.SetVersionHelper(null);
        }
    }

    private sealed class FixedVersion : IVersionHelper
    {
        public string GameVersion => "1.0.5";
        public int InternalGameVersion => 227;
    }
}
