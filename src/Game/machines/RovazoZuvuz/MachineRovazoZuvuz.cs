using System.Globalization;
using System.Numerics;
using Trovala.Audio;
using Trovala.Engine.Core;
using Trovala.Engine.Platform;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.UI;
using Trovala.Lobby.Forms;
using Trovala.Machine;
using Trovala.Machine.Balls;
using Trovala.Machine.Bar;
using Trovala.Machine.Decorations;
using Trovala.Machines.Kit;
using Trovala.Machines.RovazoZuvuz.Slots;
using Trovala.Platform;
using Trovala.Rules;
using Trovala.Rules.Features;
using Trovala.Shell;
using Trovala.Shell.Hub;
using Trovala.Shell.Procedures;
using Trovala.Toolkit;
using Trovala.Toolkit.LocalTexts;
using Trovala.Toolkit.Utilities;

namespace Trovala.Machines.RovazoZuvuz;

/// <summary>
/// The RovazoZuvuz scene: the machine with its cards, balls and bar in gold, and the mini-game panel above it
/// (four reels, the table of winning combinations, the prize and total, the spin button), hidden until a round
/// grants it.
/// </summary>
public static class MachineRovazoZuvuz
{
    public const string SceneName = "MachineRovazoZuvuz";
    public const string PanelName = "Bonus Game";
    public const string SpinButtonName = "Spin";
    public static readonly Vector2 PanelSize = new(860, 470);

    private static readonly string[] Captions = ["Cereja", "Sino", "Trevo", "Sete", "Nada"];
    private static readonly Color[] Tints =
    [
        Color.FromHex("#E53935"), Color.FromHex("#FFC107"), Color.FromHex("#43A047"), Color.FromHex("#1E88E5"), Color.FromHex("#757575"),
    ];

    public static void Build(Scene scene) => Build(scene.World, FamilyScene.OpeningGameId(), scene);

    public static RovazoZuvuz Build(World world, int gameId, Scene? scene = null)
    {
        var parts = FamilyScene.Begin<RovazoZuvuz, CardManager, BasicBingoCard, BingoBallsManager>(world, MachineFamilies.RovazoZuvuz, gameId, scene);
        FamilyScene.End(parts);
        // The mini-game slides in over everything, the bar and the shared pieces included.
        var machine = parts.Machine;
        var common = world.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        machine.m_BonusGame = BuildPanel(parts.Canvas, common, parts.Style);
        machine.m_BonusGame.SetActive(false);
        machine.m_BonusGame.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -machine.m_PanelHeight);
        return machine;
    }

    /// <summary>The mini-game panel, inactive: its pieces wake when the machine shows it.</summary>
    public static SceneObject BuildPanel(SceneObject parent, SpriteAtlas common, MachineFamilyStyle style)
    {
        var world = parent.World;
        var panel = world.CreateObject(PanelName, parent, active: false);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), PanelSize);
        var frame = Ui.CreateImage(panel, "Frame", common.Get(DefaultSprites.Panel), style.Body, ImageType.Sliced);
        frame.RectTransform.Stretch();
        var inner = Ui.CreateImage(panel, "Inner", common.Get(DefaultSprites.PanelLight), style.Dark, ImageType.Sliced);
        inner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize - new Vector2(20, 20));
        Ui.CreateLabel(panel, "Title", TextLookup.Get("rovazo_bonus_title"), 34, style.Light, bold: true).RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(400, 44));

        var icons = new SlotIconDefinition
        {
            m_IconDefinitions = [.. Enumerable.Range(0, SlotBonusRules.Icons).Select(i => new SlotIconDefinition.IconDefinition
            {
                m_Normal = common.Get(DefaultSprites.Circle), m_Tint = Tints[i], m_Caption = Captions[i],
            })],
        };
        var flicker = new ReelAnimationImages();
        for (var i = 0; i < SlotBonusRules.Icons; i++)
        {
            flicker.m_ImageForTheAnimation.Add(common.Get(DefaultSprites.Circle));
            flicker.m_Tints.Add(Tints[i]);
        }

        var reelsObject = world.CreateObject("Reels", panel);
        reelsObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(220, -20), new Vector2(400, 140));
        var reels = new RovazoZuvuzReel[SlotBonusRules.Reels];
        for (var j = 0; j < reels.Length; j++) reels[j] = BuildReel(reelsObject, j, common, style, icons, flicker);
        var manager = reelsObject.AddComponent<RovazoZuvuzReelManager>(m => m.m_Reels = reels);

        var prize = Ui.CreateLabel(panel, "Prize", "", 26, Color.White, bold: true);
        prize.RectTransform.Place(new Vector2(0f, 1f), new Vector2(160, -110), new Vector2(260, 36));
        var total = Ui.CreateLabel(panel, "Total", "", 30, style.Light, bold: true);
        total.RectTransform.Place(new Vector2(0f, 1f), new Vector2(390, -110), new Vector2(260, 40));
        Ui.CreateLabel(panel, "Prize Caption", TextLookup.Get("rovazo_prize"), 18, style.Light).RectTransform.Place(new Vector2(0f, 1f), new Vector2(160, -140), new Vector2(200, 24));
        Ui.CreateLabel(panel, "Total Caption", TextLookup.Get("rovazo_total"), 18, style.Light).RectTransform.Place(new Vector2(0f, 1f), new Vector2(390, -140), new Vector2(200, 24));

        BuildPaytable(panel, common, style);

        var button = Ui.CreateButton(panel, SpinButtonName, common.Get(DefaultSprites.Panel), TextLookup.Get("rovazo_spin"), new Vector2(200, 60), 28);
        button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(220, 60), new Vector2(200, 60));
        if (button.TargetGraphic is { } g) g.Color = style.Body;

        panel.AddComponent<VOSource>();
        var view = panel.AddComponent<RovazoZuvuzMiniGameView>(v =>
        {
            v.m_ReelManager = manager;
            v.m_TotalWinText = total;
            v.m_PrizeText = prize;
        });
        panel.AddComponent<RovazoZuvuzMiniGameController>(c =>
        {
            c.m_View = view;
            c.m_Button = button;
        });
        return panel;
    }

    private static RovazoZuvuzReel BuildReel(SceneObject parent, int index, SpriteAtlas common, MachineFamilyStyle style,
        SlotIconDefinition icons, ReelAnimationImages flicker)
    {
        var world = parent.World;
        var reelObject = world.CreateObject("Reel " + (index + 1), parent);
        reelObject.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(50 + index * 100, 0), new Vector2(92, 130));
        var bg = Ui.CreateImage(reelObject, "Slot Background", common.Get(DefaultSprites.PanelLight), Color.White, ImageType.Sliced);
        bg.RectTransform.Stretch();
        var icon = Ui.CreateImage(reelObject, "Icon", common.Get(DefaultSprites.Circle));
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(64, 64));
        var caption = Ui.CreateLabel(reelObject, "Caption", "", 16, Color.Black, bold: true);
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(90, 22));
        var normal = common.Get(DefaultSprites.PanelLight);
        var slot = reelObject.AddComponent<TPBImageSlot>(s =>
        {
            s.m_SlotImage = icon;
            s.m_SlotBg = bg;
            s.m_Caption = caption;
            s.m_ImageDef = icons;
            s.m_NormalMarkBg = normal;
            s.m_WinMarkBg = common.Get(DefaultSprites.Glow);
            s.m_LoseMarkBg = common.Get(DefaultSprites.Shadow);
        });
        slot.SetImageResult(index % SlotBonusRules.Icons, false);
        icon.RectTransform.SizeDelta = new Vector2(64, 64);

        var spinBg = Ui.CreateImage(reelObject, "Reel Spin", common.Get(DefaultSprites.PanelLight), style.Light, ImageType.Sliced);
        spinBg.RectTransform.Stretch();
        var animated = Ui.CreateImage(spinBg.Owner, "Flicker", common.Get(DefaultSprites.Circle));
        animated.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var spinnerObject = world.CreateObject("Spinner", reelObject);
        spinnerObject.AddComponent<RectTransform>().Stretch();
        var spinner = spinnerObject.AddComponent<RovazoZuvuzReelAnimationSpinner>(s =>
        {
            s.m_ReelBg = spinBg.Owner;
            s.m_AnimatedImage = animated;
            s.m_ImagesToUse = flicker;
        });
        reelObject.AddComponent<VOSource>();
        return reelObject.AddComponent<RovazoZuvuzReel>(r =>
        {
            r.m_Slots = [slot];
            r.m_ReelSpinners = [spinner];
            r.m_StopSound = null;
        });
    }

    // The table of winning combinations: each icon's runs of two, three and four with the bets they pay.
    private static void BuildPaytable(SceneObject panel, SpriteAtlas common, MachineFamilyStyle style)
    {
        var world = panel.World;
        var table = world.CreateObject("Paytable", panel);
        table.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-170, 10), new Vector2(300, 360));
        table.AddComponent<VOSource>();
        string[][] masks = [["1100", "0011"], ["1110", "0111"], ["1111"]];
        var row = 0;
        for (var icon = 0; icon < SlotBonusRules.Icons - 1; icon++)
        for (var run = 2; run <= 4; run++)
        {
            var y = 170 - row * 28;
            var entry = world.CreateObject($"Entry {icon + 1}x{run}", table);
            entry.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -y + 20), new Vector2(290, 26));
            var marker = Ui.CreateImage(entry, "Win Marker", common.Get(DefaultSprites.PanelLight), style.Light, ImageType.Sliced);
            marker.RectTransform.Stretch();
            marker.Owner.SetActive(false);
            var text = string.Create(CultureInfo.InvariantCulture, $"{run} x {Captions[icon]}   x{SlotBonusRules.PrizeOf(icon + 1, run)}");
            var label = Ui.CreateLabel(entry, "Text", text, 17, Color.White);
            label.RectTransform.Stretch();
            var patterns = masks[run - 2];
            entry.AddComponent<RovazoZuvuzMiniGamePaytableSingle>(e =>
            {
                e.m_WinMarker = marker.Owner;
                e.m_Icon = icon;
                e.m_Pattern = patterns;
            });
            row++;
        }
        table.AddComponent<RovazoZuvuzMiniGamePaytableManager>();
    }
}
