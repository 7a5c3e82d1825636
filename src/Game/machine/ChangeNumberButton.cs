using System.Collections;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

/// <summary>
/// The button that asks for new card numbers between rounds. It announces the request on the bus and refuses
/// further presses until a change-numbers reply has come and <see cref="ReArmDelay"/> has passed.
/// </summary>
public class ChangeNumberButton : Component
{
    public const float ReArmDelay = 0.2f;

    public string ChangeNumberSource = "CardFlick";
    public bool canSend = true;
    public VOSource? vo;

    private Button? _button;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnFirstFrame()
    {
        vo = GetComponent<VOSource>() ?? AddComponent<VOSource>();
        Events.instance.AddListener<ServerChangeNumberEvent>(onServerChangeNumberEvent);
    }

    protected override void OnTeardown()
    {
        _button?.OnClick.RemoveListener(OnClick);
        Events.instance.RemoveListener<ServerChangeNumberEvent>(onServerChangeNumberEvent);
    }

    public virtual void OnClick()
    {
        var machine = BingoMachine.GetInstance();
        if (machine is not null && (machine.isRoundStart || machine.m_AutoMode)) return;
        if (!canSend) return;
        canSend = false;
        Events.instance.Raise(new UIChangeNumberEvent(new Dictionary<string, object>()));
        vo?.PlayVO(machine?.GetSoundByKey(ChangeNumberSource), true);
    }

    public virtual void onServerChangeNumberEvent(ServerChangeNumberEvent e) => StartRoutine(SetCanSendDelay());

    public IEnumerator SetCanSendDelay()
    {
        yield return Wait.Seconds(ReArmDelay);
        canSend = true;
    }
}
