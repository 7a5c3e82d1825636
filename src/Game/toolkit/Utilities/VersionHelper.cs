using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Framework;

namespace Trovala.Toolkit.Utilities;

/// <summary>
/// The framework's version helper: the application's version text and the build's version code. The code is
/// read once and kept; a failed read is logged and tried again at the next request.
/// </summary>
public sealed class VersionHelper : IVersionHelper
{
    private readonly Func<string> m_GameVersion;
    private readonly Func<int> m_ReadVersionCode;
    private int m_InternalGameVersion = -1;

    public VersionHelper(DeviceInfo device) : this(() => device.AppVersion, () => device.BuildCode) { }

    /// <param name="gameVersion">The version text as the engine reports it.</param>
    /// <param name="readVersionCode">Reads the installed build's version code; may throw.</param>
    public VersionHelper(Func<string> gameVersion, Func<int> readVersionCode)
    {
        m_GameVersion = gameVersion;
        m_ReadVersionCode = readVersionCode;
    }

    public string GameVersion => m_GameVersion();

    public int InternalGameVersion
    {
        get
        {
            if (m_InternalGameVersion != -1) return m_InternalGameVersion;
            try
            {
                m_InternalGameVersion = m_ReadVersionCode();
            }
            catch (Exception e)
            {
                EngineLog.Info($"Can not read the version code: {e.Message}");
            }
            return m_InternalGameVersion;
        }
    }
}
