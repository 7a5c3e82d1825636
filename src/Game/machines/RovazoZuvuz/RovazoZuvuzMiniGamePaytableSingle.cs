using Trovala.Engine.Core;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>One winning combination of the mini-game: its icon, the reel masks that win it and its lit marker.</summary>
public sealed class RovazoZuvuzMiniGamePaytableSingle : Component
{
    public SceneObject? m_WinMarker;
    public int m_Icon;
    public string[] m_Pattern = [];
    public string m_WinACKey = "";

    public bool IsLit => m_WinMarker is { ActiveSelf: true };

    public void ShowWinStatus(bool status) => m_WinMarker?.SetActive(status);
}
