/*
 * Keeps a row of pictures in step with a round's extra balls. Spins, ball arrivals, game mode and
 * number changes update the position or free index, then redraw through ChangeCurrentEB. That
 * method also raises UINextEBToDraw, which Riduzuda3FreeEBCat answers by showing or hiding its
 * character.
 */
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Machine.Bar;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.Riduzuda3.Balls;

/// <summary>
/// The row of extra-ball placeholders: the next extra ball's one highlighted, the round's free one in the free
/// picture without its number. Every redraw announces whether the next extra ball is the free one.
/// </summary>
public class Riduzuda3ExtraBallPlaceholder : ExtraBallPlaceHolder
{
    public Image[] placehorderImages = [];
    public Label[] placeholderNumberTexts = [];
    public Color regularPlaceholderColor = new(128, 128, 128);
    public Color nextBallPlaceholderColor = Color.White;
    public Sprite? spriteRegular;
    public Sprite? spriteFree;
    public int currentEB;
    /// <summary>
    /// Counted from 0 like currentEB; -1 matches no slot, so the row has no free picture.
    /// </summary>
    public int freeEB = -1;
    /// <summary>
    /// Lets only the first number change after a spin reset the row; the next spin clears it.
    /// </summary>
    public bool m_NumbersChanged;

    /// <summary>
    /// The delegates are kept in fields so that teardown removes the very instances that were
    /// added; a newly written lambda would not match.
    /// </summary>
    private Events.EventDelegate<GPEBArrivedEvent>? _arrived;
    private Events.EventDelegate<ServerSpinEvent>? _spin;
    private Events.EventDelegate<UIChangeNumberEvent>? _numbers;
    private Events.EventDelegate<ServerChangeNumberEvent>? _changed;

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        _arrived = _ => onEBArrived();
        _spin = onServerSpin;
        _numbers = _ => onNumberChange();
        _changed = _ => m_Extra?.SetActive(false);
        var bus = Events.instance;
        bus.AddListener(this, _arrived);
        bus.AddListener(this, _spin);
        bus.AddListener(this, _numbers);
        bus.AddListener(this, _changed);
        ChangeCurrentEB(0, -1);
    }

    protected override void OnTeardown()
    {
        base.OnTeardown();
        var bus = Events.instance;
        if (_arrived is not null) bus.RemoveListener(this, _arrived);
        if (_spin is not null) bus.RemoveListener(this, _spin);
        if (_numbers is not null) bus.RemoveListener(this, _numbers);
        if (_changed is not null) bus.RemoveListener(this, _changed);
    }

    public override void onUIGameMode(GameEvent? e)
    {
        base.onUIGameMode(e);
        currentEB = 0;
        ChangeCurrentEB(currentEB, freeEB);
    }

    public void onServerSpin(ServerSpinEvent e)
    {
        m_NumbersChanged = false;
        // The reply counts from 1, so 3 becomes slot 2; a missing or non-integer value gives -1,
        // which drops the last round's free ball.
        freeEB = e.param is not null && e.param.TryGetValue("FreeBallIndex", out var fi) && fi is int index ? index - 1 : -1;
        ChangeCurrentEB(currentEB, freeEB);
    }

    public void onEBArrived()
    {
        currentEB++;
        ChangeCurrentEB(currentEB, freeEB);
    }

    public void onNumberChange()
    {
        if (m_NumbersChanged) return;
        m_NumbersChanged = true;
        // Resets currentEB and redraws with the stored free index; the redraw after it passes -1,
        // so the free picture goes and the last announcement is "not free".
        onUIGameMode(null);
        ChangeCurrentEB(0, -1);
    }

    /// <summary>Redraws the row for next index <paramref name="eb"/> and free index <paramref name="free"/>; past the row, nothing.</summary>
    public void ChangeCurrentEB(int eb, int free)
    {
        // With three pictures, the third arrival makes eb 3: the row stays as it was and nothing
        // is announced.
        if (eb >= placehorderImages.Length) return;
        for (var i = 0; i < placehorderImages.Length; i++)
        {
            var image = placehorderImages[i];
            var label = i < placeholderNumberTexts.Length ? placeholderNumberTexts[i] : null;
            // Tested before the next-ball case, so the free slot keeps its picture and bright
            // colour whether or not its turn has come.
            if (i == free)
            {
                if (spriteFree is not null) image.Sprite = spriteFree;
                if (label is not null) label.Enabled = false;
                image.Color = nextBallPlaceholderColor;
            }
            else
            {
                if (spriteRegular is not null) image.Sprite = spriteRegular;
                if (label is not null) label.Enabled = true;
                image.Color = i == eb ? nextBallPlaceholderColor : regularPlaceholderColor;
            }
        }
        // Raised after the whole row is drawn: eb 2 with free 2 announces a free ball, eb 0 with
        // free -1 does not.
        Events.instance.Raise(new UINextEBToDraw(null) { isFree = eb == free });
    }
}
