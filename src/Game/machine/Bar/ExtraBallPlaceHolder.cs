/*
 * Swaps a ball slot between two scene objects as bus events arrive. GPExtraBallExpected brings up
 * the extra look; a spin, a number change or GPNoExtraBallExpected brings back the normal one.
 * Listening starts on the first frame, and teardown removes the same four handlers.
 */
using Trovala.Engine.Core;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Bar;

/// <summary>A ball slot's two looks: normal, and the extra-ball offer at the end of a draw.</summary>
public class ExtraBallPlaceHolder : Component
{
    public SceneObject? m_Normal;
    public SceneObject? m_Extra;

    protected override void OnFirstFrame()
    {
        // Sets the starting look before an event has come; null will do because the method does
        // not read its argument.
        onUIGameMode(null);
        Events.instance.AddListener<GPNoExtraBallExpected>(this, OnNoExtraBall);
        Events.instance.AddListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.AddListener<GPExtraBallExpected>(this, OnExtraBall);
        Events.instance.AddListener<UIChangeNumberEvent>(this, OnChangeNumber);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<GPNoExtraBallExpected>(this, OnNoExtraBall);
        Events.instance.RemoveListener<ServerSpinEvent>(this, OnSpin);
        Events.instance.RemoveListener<GPExtraBallExpected>(this, OnExtraBall);
        Events.instance.RemoveListener<UIChangeNumberEvent>(this, OnChangeNumber);
    }

    public virtual void onUIEBMode(GPExtraBallExpected? e)
    {
        m_Extra?.SetActive(true);
        m_Normal?.SetActive(false);
    }

    public virtual void onUIGameMode(GameEvent? e)
    {
        m_Normal?.SetActive(true);
        m_Extra?.SetActive(false);
    }

    /// <summary>
    /// These forwarders give AddListener and RemoveListener the same method to name, while the
    /// virtual methods stay open to subclasses.
    /// </summary>
    private void OnNoExtraBall(GPNoExtraBallExpected e) => onUIGameMode(e);
    private void OnSpin(ServerSpinEvent e) => onUIGameMode(e);
    private void OnExtraBall(GPExtraBallExpected e) => onUIEBMode(e);
    private void OnChangeNumber(UIChangeNumberEvent e) => onUIGameMode(e);
}
