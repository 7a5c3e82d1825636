/*
 * Swaps a ball slot between its normal and mega objects as bus events arrive, and notes in Storage
 * that the mega look has been shown. GPMegaBallExpected brings up the mega look, and a spin or a
 * number change restores the normal one. The end of the offers, GPNoExtraBallExpected, goes
 * through its own method because hideOnRoundOver can switch that reset off.
 */
using Trovala.Engine.Core;
using Trovala.Shell;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Bar;

/// <summary>A ball slot's two looks for the mega ball; the first mega look shown is remembered on the device.</summary>
public class MegaBallPlaceHolder : Component
{
    public const string InstructionKey = "is_mega_ball_instruction";

    public SceneObject? m_Normal;
    public SceneObject? m_Mega;
    /// <summary>
    /// When false, GPNoExtraBallExpected leaves the mega look up until the next ServerSpinEvent or
    /// UIChangeNumberEvent.
    /// </summary>
    public bool hideOnRoundOver = true;

    protected override void OnFirstFrame()
    {
        onUIGameMode(null);
        Events.instance.AddListener<GPNoExtraBallExpected>(this, OnNoExtraBall);
        Events.instance.AddListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.AddListener<GPMegaBallExpected>(this, OnMegaBall);
        Events.instance.AddListener<UIChangeNumberEvent>(this, OnChangeNumber);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GPNoExtraBallExpected>(this, OnNoExtraBall);
        Events.instance.RemoveListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.RemoveListener<GPMegaBallExpected>(this, OnMegaBall);
        Events.instance.RemoveListener<UIChangeNumberEvent>(this, OnChangeNumber);
    }

    public virtual void onUIMBMode(GPMegaBallExpected? e)
    {
        if (m_Mega is not null)
        {
            m_Mega.SetActive(true);
            var storage = Storage.GetInstance();
            // A missing key reads as true, so the first mega look stores false and later ones skip
            // the write. A slot without m_Mega leaves the key alone.
            if (storage.GetVar(InstructionKey, true)) storage.SetVar(InstructionKey, false);
        }
        m_Normal?.SetActive(false);
    }

    public virtual void onUIGameMode(GameEvent? e)
    {
        m_Normal?.SetActive(true);
        m_Mega?.SetActive(false);
    }

    public virtual void onNoExtraball(GameEvent? e)
    {
        if (!hideOnRoundOver) return;
        m_Normal?.SetActive(true);
        m_Mega?.SetActive(false);
    }

    private void OnNoExtraBall(GPNoExtraBallExpected e) => onNoExtraball(e);
    private void OnSpin(ServerSpinEvent e) => onUIGameMode(e);
    private void OnMegaBall(GPMegaBallExpected e) => onUIMBMode(e);
    private void OnChangeNumber(UIChangeNumberEvent e) => onUIGameMode(e);
}
