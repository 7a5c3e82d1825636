using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Shell.GameEvents;

namespace Trovala.Machines.VazadIzudi;

/// <summary>
/// A card cell's magic-number picker: closed until a magic ball lands, then every cell can be tapped; a tap on an
/// unmarked cell picks its number, and any pick closes the pickers of every card.
/// </summary>
public class BigBonusSelectMagicBallNumber : Component
{
    public const string SelectBallKey = "SelectBall";

    public BingoCardNumber? m_CardNumber;
    public Button? m_SelectNumberButton;

    public static readonly Color OpenColor = Color.FromHex("#FFD54F");

    public bool IsOpen { get; private set; }

    private bool _lit;

    protected override void OnFirstFrame()
    {
        m_SelectNumberButton?.OnClick.AddListener(SelectBall);
        m_CardNumber ??= GetComponent<BingoCardNumber>();
        Events.instance.AddListener<OnSelectMagicNumber>(this, OnSelectMagicNumber);
        Events.instance.AddListener<OnMagicBallMoved>(this, OnMagicBallMoved);
    }

    protected override void OnTeardown()
    {
        Events.instance.RemoveListener<OnSelectMagicNumber>(this, OnSelectMagicNumber);
        Events.instance.RemoveListener<OnMagicBallMoved>(this, OnMagicBallMoved);
    }

    public void SelectBall()
    {
        if (m_CardNumber is null || m_CardNumber.isMarked || !IsOpen) return;
        Events.instance.Raise(new OnSelectMagicNumber(new Dictionary<string, object> { [SelectBallKey] = m_CardNumber.number }));
    }

    private void OnMagicBallMoved(OnMagicBallMoved e) => SetOpen(true);

    private void OnSelectMagicNumber(OnSelectMagicNumber e) => SetOpen(false);

    private void SetOpen(bool open)
    {
        if (m_CardNumber is null || m_SelectNumberButton is null) return;
        IsOpen = open;
        if (m_CardNumber.m_LabelNumber is { } label) label.RaycastTarget = open;
        m_SelectNumberButton.Interactable = open;
        // The open cells glow while the pick waits, so the player sees which numbers can be taken.
        if (open && !m_CardNumber.isMarked)
        {
            m_CardNumber.setColor(OpenColor);
            _lit = true;
        }
        else if (!open && _lit)
        {
            // A cell marked while the pick was open is lit too: the glow goes from every cell it was put on.
            m_CardNumber.revertColor();
            _lit = false;
        }
    }
}
