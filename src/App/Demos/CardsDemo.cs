using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Rules;
using Trovala.Shell.GameEvents;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Audio.Families;
using Trovala.Audio.Sources;

namespace Trovala.App.Demos;

/// <summary>
/// A family's four cards in its look, played without a server: a fixed login deals the cards, then round after
/// round a seeded draw sends a ball every 0.1 s, so cells mark, wins show in the titles and near wins put their
/// badges and arrows up. Between rounds "Trocar números" deals new cards, as the server's reply would.
/// </summary>
public static class CardsDemo
{
    public const int Seed = 20261227;
    public const int BetPerCard = 100;
    public const float BallPeriod = 0.1f;

    /// <summary>Seconds between the last ball of a round and the next spin: time to press the button.</summary>
    public const float PauseBetweenRounds = 6f;

    public static readonly Vector2 CardsCentre = new(640, 330);
    public const string ChangeNumbersName = "Change Numbers";

    public static void Build(World world) => Build(world, null);

    public static void Build(World world, string? family)
    {
        var descriptor = Trovala.Machines.FamilyDescriptors.Find(family) ?? Trovala.Machines.FamilyDescriptors.Of(MachineFamilies.Dedize);
        family = descriptor.Name;
        var toolkit = ToolkitScene.Install(world);
        var rules = descriptor.RulesIn(MachineCatalogue.LoadDefault(), 0);
        var style = MachineFamilyStyle.Of(family);
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);

        var root = Ui.CreateCanvas(world, "CardsDemo").Owner;
        Ui.CreateImage(root, "Background", common.Get(DefaultSprites.Background), style.Dark.WithAlpha(1f)).RectTransform.Stretch();
        var title = Ui.CreateLabel(root, "Title", toolkit.Localization.Get("card_demo_title") + " · " + family, 40, Color.FromHex("#FFE082"),
            TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(900, 70));

        var machine = MachineCardsBuilder.Build(root, family, rules, CardsCentre);

        var atlas = CardSprites.For(style);
        var button = Ui.CreateButton(root, ChangeNumbersName, atlas.Get(CardSprites.Button), toolkit.Localization.Get("card_change_numbers"),
            new Vector2(300, 70), 28);
        button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(300, 70));
        button.Owner.AddComponent<VOSource>();
        button.Owner.AddComponent<ChangeNumberButton>(b => b.ChangeNumberSource = MachineSoundKeys.ButtonClick);

        root.AddComponent<Director>(d =>
        {
            d.Machine = machine;
            d.Rules = rules;
        });
    }

    /// <summary>Stands in for the server and the ball manager: login, bet, spins, balls, new numbers.</summary>
    private sealed class Director : Component
    {
        public BingoMachine? Machine;
        public MachineRules? Rules;

        private Random _rng = new(Seed);
        private int[] _balls = [];
        private int _next;
        private float _clock;
        private bool _drawing;

        protected override void OnFirstFrame()
        {
            var bus = Events.instance;
            bus.AddListener<UIChangeNumberEvent>(OnChangeNumbers);
            bus.Raise(new ServerLoginEvent(new Dictionary<string, object>
            {
                ["cardNumbers"] = Rules!.DealCards(_rng), ["cardQtd"] = Rules.Cards.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }));
            bus.Raise(new GBBetChangeEvent(new Dictionary<string, object> { ["bet"] = BetPerCard }));
            Spin();
        }

        protected override void OnTeardown() => Events.instance.RemoveListener<UIChangeNumberEvent>(OnChangeNumbers);

        private void Spin()
        {
            _balls = Rules!.DrawBalls(_rng)[..Rules.BallsPerDraw];
            _next = 0;
            _clock = 0;
            _drawing = true;
            Machine!.isRoundStart = true;
            Events.instance.Raise(new ServerSpinEvent(new Dictionary<string, object> { ["numbers"] = _balls }));
        }

        protected override void OnTick(float deltaTime)
        {
            _clock += deltaTime;
            if (_drawing)
            {
                while (_clock >= BallPeriod && _next < _balls.Length)
                {
                    _clock -= BallPeriod;
                    Events.instance.Raise(new GPBallMoveEvent(new Dictionary<string, object> { ["bingoBall"] = new BallInfo(_balls[_next++]) }));
                }
                if (_next < _balls.Length) return;
                _drawing = false;
                _clock = 0;
                Machine!.isRoundStart = false;
                return;
            }
            if (_clock >= PauseBetweenRounds) Spin();
        }

        // The user bar and the server in one: dim, deal, and answer a frame later with the new numbers.
        private void OnChangeNumbers(UIChangeNumberEvent e)
        {
            var cards = Machine!.CardManagerReference!;
            cards.DimCards(true);
            var numbers = Rules!.DealCards(_rng);
            _clock = 0;
            After(0.3f, () =>
            {
                Events.instance.Raise(new ServerChangeNumberEvent(new Dictionary<string, object> { ["cardNumbers"] = numbers }));
                cards.DimCards(false);
                cards.ChangesNumbers(numbers);
            });
        }
    }
}
