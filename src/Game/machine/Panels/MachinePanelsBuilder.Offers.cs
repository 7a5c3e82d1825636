using System.Numerics;
using Trovala.Engine.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Library;
using Trovala.Audio.Sources;

namespace Trovala.Machine.Panels;

// The looks a ball slot takes while the draw's end offers a ball.
public static partial class MachinePanelsBuilder
{
    public const string MegaBallName = "Mega Ball Look";

    /// <summary>
    /// The mega-ball look of the drawn-ball display: a chip-red glow round the ball and its caption, shown while the
    /// round's last ball on offer is a mega ball (paid in chips), with a chip's clack when it appears.
    /// </summary>
    public static MegaBallPlaceHolder BuildMegaBall(BingoBall display, SpriteAtlas atlas, MachineFamilyStyle style)
    {
        var slot = Ui.CreateRect(display.Owner, "Mega Ball Slot");
        slot.Stretch();
        var look = Ui.CreateRect(slot.Owner, MegaBallName);
        look.Stretch();
        var glow = Picture(look.Owner, "Glow", atlas.Get(PanelSprites.PointGlow), new Vector2(-14, -14), BallTemplates.DisplaySize + new Vector2(28, 28));
        glow.Color = Color.FromHex("#E53935");
        var plate = Picture(look.Owner, "Plate", atlas.Get(PanelSprites.Plate), new Vector2(2, BallTemplates.DisplaySize.Y - 22), new Vector2(BallTemplates.DisplaySize.X - 4, 24));
        plate.Color = Color.FromHex("#B71C1C");
        Text(plate.Owner, "Caption", TextLookup.Get("bar_mega_ball"), 14, style.Light, new Vector2(2, 1), new Vector2(BallTemplates.DisplaySize.X - 8, 22));
        // The look appears at the display, right of the screen's middle: the spawn sound plays there.
        look.Owner.AddComponent<AudioSource>(a => a.Clip = GameSoundLibrary.Get(GameSoundNames.UIChipsReward));
        look.Owner.AddComponent<SpawnSoundEffect>();
        look.Owner.SetActive(false);
        return slot.Owner.AddComponent<MegaBallPlaceHolder>(m => m.m_Mega = look.Owner);
    }
}
