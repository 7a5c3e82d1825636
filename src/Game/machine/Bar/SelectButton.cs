using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Shell.GameEvents;

namespace Trovala.Machine.Bar;

/// <summary>A choice of the auto-spin panel: announces the type of the play button on its own object.</summary>
public class SelectButton : Component
{
    private Button? _button;

    protected override void OnCreated()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClicked);
    }

    protected override void OnTeardown() => _button?.OnClick.RemoveListener(OnClicked);

    public void OnClicked()
    {
        if (GetComponent<PlayButton>() is { } play) Events.instance.Raise(new OnButtonSelected(play.m_ButtonType));
    }
}
