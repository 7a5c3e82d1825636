using Trovala.Engine.Core;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Peek;

/// <summary>Puts the cover on the scene's "Peek" object and forwards to it.</summary>
public sealed class MaskRevealer
{
    public const string PeekObjectName = "Peek";

    private readonly World? _world;

    public IRevealLogic? m_RevealActivator;
    public SceneObject? m_ObjectToReveal;

    public MaskRevealer(World? world = null) => _world = world;

    public void SetPeekLogic(eRevealLogic i_LogicType, SceneObject? i_Target)
    {
        if (i_Target is null) return;
        try
        {
            m_ObjectToReveal = SceneNames.Find(_world ?? i_Target.World, PeekObjectName);
            m_RevealActivator?.Remove();
        }
        catch (Exception)
        {
            // A cover that cannot be removed any more is gone with its object.
        }
        if (m_ObjectToReveal is null)
        {
            EngineLog.Error("can't find peek");
            return;
        }
        switch (i_LogicType)
        {
            case eRevealLogic.Vertical:
                if (!m_ObjectToReveal.ActiveSelf) m_ObjectToReveal.SetActive(true);
                var cover = m_ObjectToReveal.AddComponent<VerticalBallRevealer>();
                // Hidden at once, not a frame later: the cover shows only while a bought ball waits under it.
                cover.Prepare();
                m_RevealActivator = cover;
                break;
            case eRevealLogic.Vadedavivi:
                if (!m_ObjectToReveal.ActiveSelf) m_ObjectToReveal.SetActive(true);
                break;
        }
    }

    public bool Reveal() => m_RevealActivator?.Reveal() ?? false;

    public void FullReveal() => m_RevealActivator?.FullReveal();

    public void Initialize() => m_RevealActivator?.Initialize();
}
