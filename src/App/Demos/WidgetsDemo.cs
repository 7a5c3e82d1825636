/*
 * Builds one screen in a world: a settings panel on the left and a scrolling ranking on the right.
 * Build lays everything out in one pass, with sprites from the world's SpriteLibrary and alerts
 * from its AlertService, and leaves the rest to callbacks. The toggles, the sliders and the
 * alert's closing action share one status label, so the latest to fire replaces the text before
 * it. Countdown works per tick instead, driving the fill of the image on its own owner.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;

namespace Trovala.App.Demos;

/// <summary>The interactive widgets: toggles in a group, sliders, a scroll list of rows and a button that opens an alert.</summary>
public static class WidgetsDemo
{
    public static void Build(World world)
    {
        var atlas = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        var root = Ui.CreateCanvas(world, "Widgets").Owner;
        Ui.CreateImage(root, "Background", atlas.Get(DefaultSprites.Background)).RectTransform.Stretch();

        var settings = Ui.CreateImage(root, "Settings", atlas.Get(DefaultSprites.Panel));
        settings.RectTransform.PlaceTopLeft(new Vector2(40, 40), new Vector2(560, 640));
        var title = Ui.CreateLabel(settings.Owner, "Title", "Configurações", 34, Color.FromHex("#FFD24A"), TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.PlaceTopLeft(new Vector2(32, 20), new Vector2(480, 56));

        // Made before the widgets because their listeners capture it; it stays empty until one of
        // them writes.
        var status = Ui.CreateLabel(settings.Owner, "Status", "", 20, Color.FromHex("#E8E0FF"), TextAnchor.MiddleLeft);
        status.RectTransform.PlaceTopLeft(new Vector2(32, 560), new Vector2(500, 50));

        var group = settings.Owner.AddComponent<ToggleGroup>();
        string[] speeds = ["Lento", "Normal", "Rápido"];
        for (var i = 0; i < speeds.Length; i++)
        {
            var toggle = Ui.CreateToggle(settings.Owner, "Speed" + i, atlas.Get(DefaultSprites.ToggleBox), atlas.Get(DefaultSprites.Checkmark),
                new Vector2(44, 44), i == 1, group);
            // Toggles start at x 32, 202 and 372. Each takes 44 for the box, a gap of 10 and 110
            // for the label, 164 in all, so a step under 164 would make neighbours overlap.
            toggle.RectTransform.PlaceTopLeft(new Vector2(32 + i * 170, 100), new Vector2(44, 44));
            // A local per pass gives each listener its own name. Reading speeds[i] inside the
            // lambda would use the shared i, which is 3 once the loop ends and out of range.
            var name = speeds[i];
            var label = Ui.CreateLabel(toggle.Owner, "Label", name, 24, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(110, 0));
            // Without the test, a toggle going off would also write its name as the chosen speed.
            toggle.OnValueChanged.AddListener(on => { if (on) status.Text = $"Velocidade: <b>{name}</b>"; });
        }

        string[] volumes = ["Música", "Efeitos", "Narração"];
        for (var i = 0; i < volumes.Length; i++)
        {
            var label = Ui.CreateLabel(settings.Owner, "VolumeLabel" + i, volumes[i], 24, Color.White, TextAnchor.MiddleLeft);
            label.RectTransform.PlaceTopLeft(new Vector2(32, 180 + i * 70), new Vector2(140, 40));
            // The start values are 40, 65 and 90, inside the 0 to 100 range; a fifth slider would
            // start at 140, beyond it.
            var slider = Ui.CreateSlider(settings.Owner, "Volume" + i, atlas.Get(DefaultSprites.SliderTrack), atlas.Get(DefaultSprites.SliderFill),
                atlas.Get(DefaultSprites.SliderHandle), new Vector2(330, 22), 0, 100, 40 + i * 25);
            // The 22-high slider sits 9 below the top of its 40-high label, so both centre on the
            // same height, 200 in the first row.
            slider.RectTransform.PlaceTopLeft(new Vector2(190, 189 + i * 70), new Vector2(330, 22));
            slider.WholeNumbers = true;
            slider.HandleRect!.SizeDelta = new Vector2(40, 18);
            var name = volumes[i];
            slider.OnValueChanged.AddListener(v => status.Text = $"{name}: {v:0}%");
        }

        var alerts = world.Require<AlertService>();
        // The click only opens the alert; the last lambda, handed to Show, then reports on the
        // status label.
        var ask = Ui.CreateButton(settings.Owner, "Alert", atlas.Get(DefaultSprites.ButtonName("red")), "Sair do jogo", new Vector2(260, 64), 26,
            () => alerts.Show("Atenção", "Você perderá a rodada em andamento. Deseja mesmo sair?", "Entendi", () => status.Text = "Alerta fechado."));
        ask.RectTransform.PlaceTopLeft(new Vector2(32, 420), new Vector2(260, 64));

        // A round countdown: the coin revealed clockwise by a radial fill, ring-shaped by the glow behind it.
        var timer = Ui.CreateImage(settings.Owner, "Timer", atlas.Get(DefaultSprites.Coin));
        timer.RectTransform.PlaceTopLeft(new Vector2(380, 400), new Vector2(112, 112));
        timer.Type = ImageType.Filled;
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        // Matches Countdown's first value, 4.2 of 6 seconds, so the fill doesn't jump on the first
        // tick.
        timer.FillAmount = 0.7f;
        timer.Owner.AddComponent<Countdown>();

        // The content is 1536 high in a 640 view, so it scrolls. The last row starts at 8 + 23 *
        // 64 = 1480 and ends at 1536; the row count here, in the loop and in the score must change
        // together.
        var list = Ui.CreateScrollList(root, "Ranking", new Vector2(560, 640), 24 * 64, atlas.Get(DefaultSprites.PanelLight));
        list.RectTransform.PlaceTopLeft(new Vector2(680, 40), new Vector2(560, 640));
        string[] names = ["Ana", "João", "Conceição", "Luís", "Márcia", "Thiago", "Lúcia", "Sebastião"];
        for (var i = 0; i < 24; i++)
        {
            var row = Ui.CreateImage(list.Content!.Owner, "Row" + i, atlas.Get(DefaultSprites.CellPlain));
            row.Color = i % 2 == 0 ? Color.White : Color.FromHex("#E2D9FF");
            row.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8 + i * 64), new Vector2(-24, 56));
            var text = Ui.CreateLabel(row.Owner, "Name", $"{i + 1}º  {names[i % names.Length]}", 24, Color.FromHex("#262B40"), TextAnchor.MiddleLeft, bold: i < 3);
            text.RectTransform.Stretch(20, 0, 160, 0);
            // Scores fall from 30000 to 1250. A culture that groups with commas gives 30,000,
            // which becomes 30.000.
            var score = Ui.CreateLabel(row.Owner, "Score", $"R$ {(24 - i) * 1250:N0}".Replace(',', '.'), 22, Color.FromHex("#8A4B00"), TextAnchor.MiddleRight, bold: true);
            score.RectTransform.Stretch(300, 0, 20, 0);
        }
    }
}

/// <summary>Empties a radial fill over a few seconds and starts again (a stand-in for a tween).</summary>
public sealed class Countdown : Component
{
    /// <summary>
    /// Length of a full round and the divisor of the fill, so it must stay above zero.
    /// </summary>
    public float Seconds { get; set; } = 6f;
    private float _left = 4.2f;

    protected override void OnTick(float deltaTime)
    {
        _left -= deltaTime;
        // Refilling before the division keeps the fraction above zero; any overshoot is dropped,
        // so each new round starts full.
        if (_left <= 0) _left = Seconds;
        if (GetComponent<Image>() is { } image) image.FillAmount = _left / Seconds;
    }
}
