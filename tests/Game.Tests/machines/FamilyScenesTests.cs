/*
 * Loads each machine's scene by name, as a registered asset, and checks that the machine, card
 * manager, cards and balls found in it are of the family's own classes. Scenes lists the expected
 * classes, and OtherCards holds the single cards that differ from the rest of their scene. The
 * checks compare exact types, so a base class or a subclass in the wrong place fails.
 */
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machines.DavizaVuziv;
using Trovala.Machines.Dizazed;
using Trovala.Machines.RariDede3;
using Trovala.Machines.RavoruZadi;
using Trovala.Shell.Hub;
using Trovala.Toolkit.Utilities;

namespace Trovala.Tests.Machines;

/// <summary>
/// The machine and the balls are read from static instances, which another scene built at the same
/// time would replace.
/// </summary>
[Collection(ProcessSingletons.Name)]
public sealed class FamilyScenesTests
{
    /// <summary>
    /// Each row gives the scene's name, then the classes of its machine, card manager, cards and
    /// balls, in the order of the test's parameters. Some scenes differ in one class only:
    /// MachineRure and MachineVazEzev share all but the balls.
    /// </summary>
    public static TheoryData<string, Type, Type, Type, Type> Scenes => new()
    {
        { "MachineRavoruZadi", typeof(BingoMachine), typeof(CardManager), typeof(BasicBingoCard), typeof(RavoruZadiManager) },
        { "MachineDavizaVuziv", typeof(BingoMachine), typeof(RariDede3CardManager), typeof(DavizaVuzivCard), typeof(BingoBallsManager) },
        { "MachineDizazed", typeof(BingoMachine), typeof(CardManager), typeof(DizazedBingoCard), typeof(ParohsBingoBallsManager) },
        { "MachineRariDede3", typeof(Trovala.Machines.RariDede3.RariDede3), typeof(RariDede3CardManager), typeof(RariDede3BingoCard), typeof(RariDede3BingoBallManager) },
        { "MachineRure", typeof(Trovala.Machines.Rure.DozarIdev), typeof(Trovala.Machines.Rure.RureCardManager), typeof(Trovala.Machines.Rure.RureBingoCard), typeof(Trovala.Machines.Rure.RureBingoBallManager) },
        { "MachineVazEzev", typeof(Trovala.Machines.Rure.DozarIdev), typeof(Trovala.Machines.Rure.RureCardManager), typeof(Trovala.Machines.Rure.RureBingoCard), typeof(Trovala.Machines.Rure.VazEzevBallManager) },
        // ZadeVovaz has its own machine, card and balls on the core card manager.
        { "MachineZadeVovaz", typeof(Trovala.Machines.ZadeVovaz.DuvuVadu), typeof(CardManager), typeof(Trovala.Machines.ZadeVovaz.ZadevovazBingoCard), typeof(Trovala.Machines.ZadeVovaz.ZadeVovazManager) },
        { "MachineRiduzuda3", typeof(Trovala.Machines.Riduzuda3.Riduzuda3), typeof(Trovala.Machines.Riduzuda3.Riduzuda3CardManager), typeof(Trovala.Machines.Riduzuda3.Riduzuda3Card), typeof(Trovala.Machines.Riduzuda3.Riduzuda3BallManager) },
        { "MachineDedize", typeof(Trovala.Machines.Dedize.Dedize), typeof(Trovala.Machines.Dedize.DedizeCardManager), typeof(Trovala.Machines.Dedize.AnimationBingoCard), typeof(Trovala.Machines.Dedize.DedizeBingoBallsManager) },
        { "MachineRovazoZuvuz", typeof(Trovala.Machines.RovazoZuvuz.RovazoZuvuz), typeof(CardManager), typeof(BasicBingoCard), typeof(BingoBallsManager) },
        { "MachineVazadIzudi", typeof(Trovala.Machines.VazadIzudi.VazadIzudi), typeof(Trovala.Machines.VazadIzudi.BigBonusCardManager), typeof(Trovala.Machines.VazadIzudi.BigBonusCard), typeof(Trovala.Machines.VazadIzudi.VazadIzudiBallManager) },
    };

    /// <summary>The cards of a scene that are not of its cards' class, by index.</summary>
    private static readonly Dictionary<string, Dictionary<int, Type>> OtherCards = new()
    {
        ["MachineRiduzuda3"] = new() { [Trovala.Machines.Riduzuda3.Riduzuda3Scene.SecondCardIndex] = typeof(Trovala.Machines.Riduzuda3.Riduzuda3BingoCard) },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_machines_scene_name_builds_its_familys_machine_cards_and_balls(string scene, Type machine, Type cards, Type card, Type balls)
    {
        using var w = new FamilyWorld();
        // The new world's assets must be registered before the load, which finds the scene by its
        // asset name.
        GameStartup.RegisterAssets(w.World.Assets);
        w.World.LoadScene(AssetUtility.GetSceneAsset(scene));
        w.Frames();
        var built = BingoMachine.GetInstance()!;
        // Equality of types, not an "is" test: a scene that built the plain BingoMachine in place
        // of a family's subclass would be caught.
        Assert.Equal(machine, built.GetType());
        Assert.Equal(cards, built.CardManagerReference!.GetType());
        // Most scenes have no entry and get an empty table, so that the lookup below always has
        // something to search.
        var others = OtherCards.GetValueOrDefault(scene) ?? [];
        // The card's id serves as its index: a card listed in OtherCards must be of the class
        // given there, each other one of the scene's card class.
        Assert.All(built.CardManagerReference.CardList, c => Assert.Equal(others.GetValueOrDefault(c.m_CardID, card), c.GetType()));
        // Read through the static instance, which shows that the loaded scene's own ball manager
        // is the one in use.
        Assert.Equal(balls, BingoBallsManager.GetInstance()!.GetType());
    }
}
