/*
 * Gives each play button its PlayButtonType and the bus event its click raises.
 * PlayButton.OnCreated hooks OnClicked to the Button unless m_ClickFromButton is false, and
 * UserBar finds, shows and enables buttons by that type. The extra and mega buttons also listen
 * for their offer to refresh a price label. Buttons that ask for a ball disable themselves on a
 * click and rely on UserBar to enable them again.
 */
using Trovala.Engine.UI;
using Trovala.Shell;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machine.Bar;

// The play buttons: each raises its click event; the bar handles them all.

public class SpinButton : PlayButton
{
    public SpinButton() => m_ButtonType = PlayButtonType.Play;

    public override void OnClicked() => Events.instance.Raise(new UISpinClicked(new Dictionary<string, object>()));

    /// <summary>Bound to the long press of the button.</summary>
    public void OnLongClicked() => Events.instance.Raise(new UILongSpinClicked(new Dictionary<string, object>()));
}

public class AutoButton : PlayButton
{
    public AutoButton() => m_ButtonType = PlayButtonType.AutoSpin;

    /// <summary>
    /// This button shows while auto spin runs, so a click stops it: UserBar clears both auto flags
    /// and disables the button, and the round under way still finishes.
    /// </summary>
    public override void OnClicked() => Events.instance.Raise(new UIAutoClicked(new Dictionary<string, object>()));
}

public class AutoExtraButton : PlayButton
{
    public AutoExtraButton() => m_ButtonType = PlayButtonType.AutoSpinWithExtraBall;

    public override void OnClicked() => Events.instance.Raise(new UIAutoExtraClicked(new Dictionary<string, object>()));
}

public class CancelButton : PlayButton
{
    public CancelButton() => m_ButtonType = PlayButtonType.Cancel;

    /// <summary>
    /// UserBar answers by hiding the auto-spin panel and showing Play again.
    /// </summary>
    public override void OnClicked() => Events.instance.Raise(new UICancelBtnClicked(new Dictionary<string, object>()));
}

/// <summary>Buys the next extra ball; shows its price when one is offered.</summary>
public class ExtraButton : PlayButton
{
    public Label? m_PriceText;

    public ExtraButton() => m_ButtonType = PlayButtonType.ExtraBall;

    protected override void OnCreated()
    {
        // The base call hooks up the click; an override without it would leave the button dead.
        base.OnCreated();
        Events.instance.AddListener<GPExtraBallExpected>(this, OnGPExtraBallExpected);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        Events.instance.RemoveListener<GPExtraBallExpected>(this, OnGPExtraBallExpected);
    }

    public override void OnClicked()
    {
        // Disabled before the raise, so a second click cannot ask for another ball, and so a
        // handler that finds too few coins can enable the button again through ShowState without
        // this line undoing it.
        ChangeButtonState(false);
        Events.instance.Raise(new UIExtraBallSpinClicked(new Dictionary<string, object>()));
    }

    public void OnGPExtraBallExpected(GPExtraBallExpected e)
    {
        // The price comes from the running machine, not from the event, and shows as 0 when no
        // machine runs.
        if (m_PriceText is not null) m_PriceText.Text = Utils.FormatBalance(BingoMachine.GetInstance()?.currentEBPrice ?? 0);
    }
}

public class FreeBallButton : PlayButton
{
    public FreeBallButton() => m_ButtonType = PlayButtonType.FreeBall;

    public override void OnClicked()
    {
        ChangeButtonState(false);
        // Same event as ExtraButton: UserBar shows this button instead when the ball's price is 0
        // or less, and both clicks end in CallExtraBall.
        Events.instance.Raise(new UIExtraBallSpinClicked(new Dictionary<string, object>()));
    }
}

/// <summary>Buys the next mega ball (dinero); shows its price when one is offered.</summary>
public class MegaButton : PlayButton
{
    public Label? m_PriceText;

    public MegaButton() => m_ButtonType = PlayButtonType.MegaBall;

    protected override void OnCreated()
    {
        base.OnCreated();
        Events.instance.AddListener<GPMegaBallExpected>(this, OnGPMegaBallExpected);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        Events.instance.RemoveListener<GPMegaBallExpected>(this, OnGPMegaBallExpected);
    }

    public override void OnClicked()
    {
        ChangeButtonState(false);
        // Leads to CallMegaBall; if that returns false, UserBar fires a low balance in dinero and
        // shows this button again.
        Events.instance.Raise(new UIMegaBallSpinClicked(new Dictionary<string, object>()));
    }

    public void OnGPMegaBallExpected(GPMegaBallExpected e)
    {
        if (m_PriceText is not null) m_PriceText.Text = Utils.FormatBalance(BingoMachine.GetInstance()?.currentEBPrice ?? 0);
    }
}

public class FreeSpinButton : PlayButton
{
    public FreeSpinButton() => m_ButtonType = PlayButtonType.FreeSpin;

    public override void OnClicked() => Events.instance.Raise(new UIFreeSpinClicked());
}
