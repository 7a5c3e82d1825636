using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Rules;
using Trovala.Audio.Families;
using Trovala.Audio.Sources;

namespace Trovala.Machine;

/// <summary>
/// Puts a machine's cards into a scene as a machine scene holds them: the machine object with its paytables,
/// win condition, sound table and sound keys, the catalogue's peek and ball-move logic, below it the card manager in the family's look, below that one card per card
/// of the rules, side by side. The machine family's scenes and the demos build their cards through it.
/// </summary>
public static class MachineCardsBuilder
{
    public const string MachineName = "Bingo Machine";
    public const string CardManagerName = "Card Manager";
    public const float CardGap = 14;

    /// <summary>Builds the machine under <paramref name="parent"/> (a canvas object) and returns its controller.</summary>
    public static BingoMachine Build(SceneObject parent, string family, MachineRules rules, Vector2 centre, Action<BingoMachine>? configure = null,
        Func<BingoMachine, IMachineProtocol?>? protocol = null) =>
        Build<BingoMachine, CardManager, BasicBingoCard>(parent, family, rules, centre, configure, protocol: protocol);

    /// <summary>
    /// The same with a family's own machine, card manager and card classes; <paramref name="configureManager"/>
    /// and <paramref name="configureCard"/> set their scene values after the family's look. A family whose cards are
    /// not all of one class gives <paramref name="cardFor"/>, the card of each index. The machine makes its protocol
    /// object with <paramref name="protocol"/> when it is created; without one it has none (a demo's cards).
    /// </summary>
    public static TMachine Build<TMachine, TManager, TCard>(SceneObject parent, string family, MachineRules rules, Vector2 centre,
        Action<TMachine>? configure = null, Action<TManager>? configureManager = null, Action<TCard>? configureCard = null,
        Func<int, TCard>? cardFor = null, Func<BingoMachine, IMachineProtocol?>? protocol = null)
        where TMachine : BingoMachine, new() where TManager : CardManager, new() where TCard : BasicBingoCard, new()
    {
        var world = parent.World;
        var templates = CardTemplates.Register(world, family);
        var root = world.CreateObject(MachineName, parent, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var paytables = rules.CreatePaytables();
        templates.Dress(paytables);
        var machine = root.AddComponent<TMachine>(m =>
        {
            m.m_GamePaytablePatterns = paytables;
            m.m_PaytableConditions = rules.WinCondition;
            m.m_SoundDictionary = BingoMachineSounds.ForFamily(Machines.FamilyDescriptors.Of(family).Name);
            m.m_GameID = rules.GameId;
            m.m_NumberOfBalls = rules.BallsPerDraw;
            m.m_NumberOfExtraBalls = rules.MaxExtraBalls;
            m.m_ProtocolSource = protocol;
            m.m_LogicToUse = rules.PeekLogic;
            m.m_BallMoveLogicToUse = rules.BallMoveLogic;
            // The extra-ball phase's entry and its sound, the jackpot round's end and the peek's wait, from the
            // family's sound table.
            m.ExtraBallEnterModeAC = MachineSoundKeys.VoExtraBall;
            m.ExtraBallModeAC = MachineSoundKeys.ExtraBallMode;
            m.JackpotAC = MachineSoundKeys.Jackpot;
            m.PeekModeAc = MachineSoundKeys.PeekMode;
            configure?.Invoke(m);
        });
        root.AddComponent<VOSource>();
        // The by-hand tools a developer reaches on the running machine (a draw without a server, a mission step, the level).
        root.AddComponent<MachineDeveloperTools>();

        var managerObject = world.CreateObject(CardManagerName, root);
        managerObject.AddComponent<RectTransform>().Stretch();
        managerObject.AddComponent<TManager>(m =>
        {
            templates.Configure(m);
            m.horzSize = rules.CardWidth;
            m.vertSize = rules.CardHeight;
            m.m_TotalCardAmount = m.m_CurrentOpenCardAmount = rules.Cards;
            m.m_MarkPaytablePatterns = true;
            configureManager?.Invoke(m);
        });
        managerObject.AddComponent<VOSource>();

        var size = CardTemplates.CardSize;
        var width = rules.Cards * size.X + (rules.Cards - 1) * CardGap;
        for (var i = 0; i < rules.Cards; i++)
        {
            var card = world.Instantiate(templates.Asset(CardTemplates.CardName), managerObject);
            card.Name = "Card " + (i + 1);
            card.GetComponent<RectTransform>()!.Place(Vector2.Zero, centre + new Vector2(-width / 2 + size.X / 2 + i * (size.X + CardGap), 0), size);
            var id = i;
            card.AddComponent<VOSource>();
            var c = cardFor?.Invoke(id) ?? new TCard();
            c.m_CardID = id;
            templates.Configure(c);
            configureCard?.Invoke(c);
            card.AddComponent(c);
        }
        root.SetActive(true);
        return machine;
    }
}
