using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.Kit;
using Trovala.Machines.RariDede3;

namespace Trovala.Machines.DavizaVuziv;

/// <summary>
/// The DavizaVuziv machine's scene, built by code: the core machine on the default protocol with the core ball
/// manager, the RariDede3 card manager (so the cards' round-over and replay steps run) with DavizaVuziv cards,
/// the animal and the doctor.
/// </summary>
public static class MachineDavizaVuziv
{
    public const string SceneName = "MachineDavizaVuziv";

    public static BingoMachine Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static BingoMachine Build(World world, int gameId, Scene? scene = null, DavizaVuzivSettings? settings = null)
    {
        settings ??= DavizaVuzivSettings.Default;
        const string family = MachineFamilies.DavizaVuziv;
        var templates = CardTemplates.Register(world, family);
        FamilyCardEffects.Register<RariDede3MissOneNumberEffect>(templates, world, Color.FromHex(settings.WinColour));
        var parts = FamilyScene.Begin<BingoMachine, RariDede3CardManager, DavizaVuzivCard, BingoBallsManager>(world, family, gameId, scene,
            configureCards: m => FamilyCardEffects.Configure(templates, m));

        var animal = FamilyScene.Character<DavizaVuzivAnimalController>(parts.Canvas, parts.Theme, new Vector2(1150, 540), 92,
            CharacterAnimation.Controller(settings.AnimalStates), a => a.m_BingoPaytable = parts.PaytableOf(settings.BingoPaytableGroup));
        var doctorImage = Ui.CreateImage(parts.Canvas, "Doctor", parts.Theme.Get(FamilyTheme.CharacterFeature), Color.FromHex("#E1F5FE"));
        doctorImage.RaycastTarget = false;
        doctorImage.RectTransform.Place(Vector2.Zero, new Vector2(1236, 500), new Vector2(64, 64));
        var doctor = doctorImage.Owner.AddComponent<DoctorController>();
        doctorImage.Owner.SetActive(false);
        parts.Canvas.AddComponent<DoctorFollowsAnimal>(d =>
        {
            d.m_Animal = animal;
            d.m_Doctor = doctor;
        });

        var bingo = parts.PaytableOf(settings.BingoPaytableGroup);
        foreach (var card in parts.CardsOf<DavizaVuzivCard>())
        {
            card.m_BingoPaytable = bingo;
            card.m_GreyMask = parts.GreyMask;
            (card.m_CardGreyMask, card.m_CloseBingoBtn) = FamilyScene.CardCovers(card, parts.Theme, card.StopBingoAnimation);
            card.Owner.AddComponent<BingoCelebrationBinding>(b =>
            {
                b.m_Card = card;
                b.m_AlsoStart = animal.PlayBingoAnimation;
            });
        }
        FamilyScene.End(parts);
        return parts.Machine;
    }
}
