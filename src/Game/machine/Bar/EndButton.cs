/*
 * Turns a click on its own object's Button into a UIEndBtnClickedEvent; UserBar answers it by
 * having the machine collect, hiding this button and setting m_EndClicked.
 */
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Bar;

/// <summary>Ends the extra-ball phase: the player collects what the cards won.</summary>
public class EndButton : Component
{
    private Button? _button;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClicked);
    }

    protected override void OnTeardown() => _button?.OnClick.RemoveListener(OnClicked);

    public void OnClicked() => Events.instance.Raise(new UIEndBtnClickedEvent(new Dictionary<string, object>()));
}
