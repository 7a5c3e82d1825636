using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Tweening;
using Trovala.Engine.UI;
using Trovala.Machine;

namespace Trovala.Machines.Rure;

/// <summary>A Rure card: its bell on one cell and the bombs that fall on it.</summary>
public class RureBingoCard : BasicBingoCard
{
    public const string BellName = "Bell";
    public const string BombName = "Bomb";
    public const float BombFlight = 0.6f;

    public int BellCell { get; private set; } = -1;

    /// <summary>The bomb's colour: a tomato on Rure, a snowball on VazEzev; its splash takes it too.</summary>
    public Color m_BombColor = Color.FromHex("#D93326FF");

    private Image? _bell;

    public void ShowBell(int cell)
    {
        BellCell = cell;
        if (cell < 0 || cell >= bingoNumbers.Length)
        {
            _bell?.Owner.SetActive(false);
            return;
        }
        if (_bell is null)
        {
            var atlas = World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
            _bell = Ui.CreateImage(Owner, BellName, atlas.Get(DefaultSprites.Circle), Color.FromHex("#FFD133E6"));
            _bell.RaycastTarget = false;
            _bell.RectTransform.SizeDelta = new Vector2(14, 14);
        }
        _bell.Owner.SetActive(true);
        _bell.Owner.SetParent(bingoNumbers[cell].Owner);
        _bell.RectTransform.Place(new Vector2(1, 1), new Vector2(-7, -7), new Vector2(14, 14));
    }

    /// <summary>A bomb flies onto the cell from the top of the card and goes at its landing.</summary>
    public void DropBomb(int cell)
    {
        if (cell < 0 || cell >= bingoNumbers.Length) return;
        var atlas = World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var target = bingoNumbers[cell].Owner;
        var bomb = Ui.CreateImage(target, BombName, atlas.Get(DefaultSprites.Circle), m_BombColor);
        bomb.RaycastTarget = false;
        bomb.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(20, 20));
        bomb.Transform.LocalMoveTo(Vector2.Zero, BombFlight).SetTarget(bomb.Transform).OnComplete(() =>
        {
            bomb.Owner.Destroy();
            if (target.IsAlive) RureScenePieces.Splash(target, m_BombColor);
        });
    }
}
