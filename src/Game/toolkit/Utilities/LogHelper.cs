using Trovala.Engine.Core;
using Trovala.Framework;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// The framework's log helper: every framework entry goes to the engine's log with its level prefix, cut into
/// pieces of at most 1000 characters (UTF-16 units). A Fatal entry is never written: it is raised to the caller
/// as the framework's exception "#Exception# {0}".
/// </summary>
public sealed class LogHelper : ILogHelper
{
    public const int oneLogMaxLength = 1000;

    public void Log(FrameworkLogLevel level, object message) => LogUnlimitedLength(level, message?.ToString() ?? "");

    public static void LogUnlimitedLength(FrameworkLogLevel level, string text)
    {
        while (text.Length > oneLogMaxLength)
        {
            LogFiniteLength(level, text[..oneLogMaxLength]);
            text = text[oneLogMaxLength..];
        }
        LogFiniteLength(level, text);
    }

    public static void LogFiniteLength(FrameworkLogLevel level, string text)
    {
        switch (level)
        {
            case FrameworkLogLevel.Debug:
                EngineLog.Debug(string.Format("#Debug# {0}", text));
                break;
            case FrameworkLogLevel.Info:
                EngineLog.Info(string.Format("#Info# {0}", text));
                break;
            case FrameworkLogLevel.Warning:
                EngineLog.Warning(string.Format("#Warning# {0}", text));
                break;
            case FrameworkLogLevel.Error:
                EngineLog.Error(string.Format("#Error# {0}", text));
                break;
            default:
                throw new FrameworkException(string.Format("#Exception# {0}", text));
        }
    }
}
