using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Framework;
using Trovala.Shell.Forms;
using Trovala.Shell.Hub;

namespace Trovala.App.Demos;

/// <summary>
/// A message dialog opened through the game's own path: the framework with the game's components, the shipped
/// data tables loaded into the data modules, the UI groups added from them, and a mode-2 dialog opened by
/// <see cref="UIExtension.OpenDialog"/> over a lobby-like backdrop. Either button closes it; it opens again a
/// moment later with the answer shown behind it.
/// </summary>
public static class DialogDemo
{
    public const string Title = "Sair da conta";
    public const string Message = "Tem certeza de que deseja sair?\nSeu progresso como convidado será perdido.";
    public const string ConfirmLabel = "Sair";
    public const string CancelLabel = "Cancelar";

    public static void Build(World world)
    {
        BuildBackdrop(world);
        DemoFramework.Start(world, new FrameworkSetup().ConfigureForms());
        world.CreateObject("DialogDemo").AddComponent<Driver>();
    }

    private static void BuildBackdrop(World world)
    {
        var atlas = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var root = Ui.CreateCanvas(world, "Lobby", -100).Owner;
        Ui.CreateImage(root, "Background", atlas.Get(DefaultSprites.Background)).RectTransform.Stretch();
        var bar = Ui.CreateImage(root, "TopBar", atlas.Get(DefaultSprites.Panel));
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-24, 72));
        Ui.CreateLabel(bar.Owner, "Title", "<color=#FFD24A>Trovala</color> Bingo", 38, Color.White, TextAnchor.MiddleLeft, bold: true)
            .RectTransform.Stretch(28, 0, 600, 4);
        for (var i = 0; i < 6; i++)
        {
            var machine = Ui.CreateImage(root, "Machine" + i, atlas.Get(DefaultSprites.ButtonName(DefaultSprites.ButtonColors[i])));
            machine.RectTransform.PlaceTopLeft(new Vector2(60 + i % 3 * 400, 140 + i / 3 * 280), new Vector2(360, 240));
            var ball = Ui.CreateImage(machine.Owner, "Ball", atlas.Get(DefaultSprites.BallName(i % 5)));
            ball.RectTransform.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(120, 120));
        }
        var status = Ui.CreateLabel(root, "Answer", "", 28, Color.White, TextAnchor.MiddleCenter, bold: true);
        status.RectTransform.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(0, 48));
    }

    /// <summary>Waits for the data modules, adds the UI groups, then keeps the dialog up.</summary>
    private sealed class Driver : Component
    {
        private readonly DemoDataLoad _data = new(itemGroups: false);
        private Label? _answer;

        protected override void OnTick(float deltaTime)
        {
            if (!_data.Advance()) return;
            _answer = FindAnswer();
            Ask();
        }

        private Label? FindAnswer()
        {
            var labels = new List<Label>();
            World.FindObjectsOfType(labels, includeInactive: true);
            return labels.FirstOrDefault(l => l.Owner.Name == "Answer");
        }

        private void Ask() => GameEntry.UI!.OpenDialog(new DialogParams
        {
            Mode = 2,
            Title = Title,
            Message = Message,
            ConfirmText = ConfirmLabel,
            CancelText = CancelLabel,
            OnClickConfirm = _ => Answered("Você escolheu sair."),
            OnClickCancel = _ => Answered("Você ficou no jogo."),
            UserData = "logout",
        });

        private void Answered(string text)
        {
            if (_answer is not null) _answer.Text = text;
            After(1.5f, Ask);
        }
    }
}
