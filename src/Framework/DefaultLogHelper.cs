using Trovala.Engine.Core;

namespace Trovala.Framework;

/// <summary>Writes framework entries to the engine's log; Fatal becomes an error entry marked as fatal.</summary>
public sealed class DefaultLogHelper : ILogHelper
{
    public void Log(FrameworkLogLevel level, object message)
    {
        var text = message?.ToString() ?? "";
        switch (level)
        {
            case FrameworkLogLevel.Debug: EngineLog.Debug(text); break;
            case FrameworkLogLevel.Info: EngineLog.Info(text); break;
            case FrameworkLogLevel.Warning: EngineLog.Warning(text); break;
            case FrameworkLogLevel.Error: EngineLog.Error(text); break;
            default: EngineLog.Error("Fatal: " + text); break;
        }
    }
}
