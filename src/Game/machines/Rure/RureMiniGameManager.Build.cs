/*
 * Builds the mini-game's object tree in code and wires its components together. Create makes the
 * panel, has BuildPlates and BuildPizza fill one stretched child per phase, then adds the manager
 * and gives it to both controllers. BuildPizza calls BuildLayers for the picture and its target
 * pips, and hands its controller BuildRow as a factory, so rows and their ingredient pictures are
 * made on demand. The snowman flag is passed down to pick the atlas, colours, sizes and positions.
 * No phase is started here: StartPlateGame and StartPizzaGame switch between the two children.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.Rendering;
using Trovala.Engine.Sprites;
using Trovala.Engine.Text;
using Trovala.Engine.UI;
using Trovala.Rules.Features;

namespace Trovala.Machines.Rure;

// The mini-game's panel, built by code in either dress: the pizza (MachineRure) or the snowman (MachineVazEzev).
public partial class RureMiniGameManager
{
    public static readonly Vector2 PanelSize = new(760, 460);
    public static readonly Vector2 PlateSize = new(130, 130);
    /// <summary>
    /// With box centres 160 apart in BuildRow, a width of 130 leaves a gap of 30, and the height of
    /// 112 has to stay inside the 170 high mask of BuildPizza.
    /// </summary>
    public static readonly Vector2 BoxSize = new(130, 112);
    public const string RowName = "Row";

    /// <summary>Builds the pizza game under <paramref name="parent"/> and returns its manager.</summary>
    public static RureMiniGameManager Create(SceneObject parent) => Create(parent, snowman: false);

    /// <summary>Builds the game in the pizza or the snowman dress.</summary>
    public static RureMiniGameManager Create(SceneObject parent, bool snowman)
    {
        var common = parent.World.Require<SpriteLibrary>().GetAtlas(DefaultSprites.AtlasName);
        // Both dresses answer to the same RurePizzaSprites names, so the builders ask for one name
        // and branch on the flag just for layout and colour. Panels and the coin come from the
        // common atlas instead.
        var art = RurePizzaSprites.For(snowman);
        var panel = Ui.CreateImage(parent, "Pizza Mini Game", common.Get(DefaultSprites.PanelLight), Color.FromHex(snowman ? "#4FB3BFFF" : "#FFB347FF"));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, PanelSize);
        var dark = Color.FromHex(snowman ? "#0D4F57FF" : "#5A2A0AFF");
        var title = Ui.CreateLabel(panel.Owner, "Title", RureTexts.Get(snowman ? "rure_snowman_title" : "rure_pizza_title", snowman ? "Boneco de neve" : "Pizza"), 30, Color.White, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(600, 44));

        var platesPhase = Ui.CreateRect(panel.Owner, "Plates");
        platesPhase.Stretch();
        var plates = BuildPlates(platesPhase.Owner, art, dark);
        var pizzaPhase = Ui.CreateRect(panel.Owner, "Pizza");
        pizzaPhase.Stretch();
        var pizza = BuildPizza(pizzaPhase.Owner, art, common, dark, snowman);

        // The manager comes after the phases because it takes references to both. They are set in
        // the callback because OnCreated hides the two phases through these fields and skips a
        // null one.
        var manager = panel.Owner.AddComponent<RureMiniGameManager>(m =>
        {
            m.platesController = plates;
            m.pizzaController = pizza;
            m.m_PlatesPhase = platesPhase.Owner;
            m.m_PizzaPhase = pizzaPhase.Owner;
        });
        // The links back to the manager can be made only now: the controllers had to exist before
        // it. Init is given the list BuildPlates has already filled.
        plates.Init(manager, plates.plates);
        pizza.m_Manager = manager;
        return manager;
    }

    private static RurePlatesController BuildPlates(SceneObject phase, SpriteAtlas art, Color dark)
    {
        var controller = phase.AddComponent<RurePlatesController>(c =>
        {
            c.scissorSprite = art.Get(RurePizzaSprites.Scissor);
            c.knifeSprite = art.Get(RurePizzaSprites.Knife);
        });
        for (var i = 0; i < PlateGameRules.MaxPlates; i++)
        {
            var button = Ui.CreateButton(phase, "Plate " + (i + 1), art.Get(RurePizzaSprites.Plate), "", PlateSize);
            // The first three plates stand at x -200, 0 and 200, which centres a set of three with
            // gaps of 70. Another plate count needs another starting offset.
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-200 + 200 * i, -10), PlateSize);
            var rounds = Ui.CreateLabel(button.Owner, "Rounds", "", 52, dark, TextAnchor.MiddleCenter, bold: true);
            rounds.RectTransform.Stretch();
            rounds.Wrap = false;
            // The rounds label and the tool picture share the middle of the plate and both start
            // hidden, so an unopened plate gives nothing away.
            rounds.Owner.SetActive(false);
            var tool = Ui.CreateImage(button.Owner, "Tool", null);
            tool.RaycastTarget = false;
            tool.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
            tool.Owner.SetActive(false);
            // The plate needs the button's own picture, since its front and back sprites are for
            // that face. The lookup relies on CreateButton putting an Image on the button's
            // object.
            var face = button.Owner.GetComponent<Image>()!;
            var plate = button.Owner.AddComponent<RurePlate>(p =>
            {
                p.m_Button = button;
                p.textRounds = rounds;
                p.imageTool = tool;
                p.m_Face = face;
                p.m_FrontSprite = art.Get(RurePizzaSprites.Plate);
                p.m_BackSprite = art.Get(RurePizzaSprites.PlateBack);
            });
            button.OnClick.AddListener(plate.OnSelectClicked);
            // List order is plate order: OnPlateClicked indexes this list and calls the same
            // OnSelectClicked as a press does.
            controller.plates.Add(plate);
        }
        var result = Ui.CreateLabel(phase, "Result", "", 28, Color.White, bold: true);
        result.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(400, 40));
        controller.resultText = result;
        return controller;
    }

    private static RurePizzaController BuildPizza(SceneObject phase, SpriteAtlas art, SpriteAtlas common, Color dark, bool snowman)
    {
        // The rows slide in behind a mask that keeps them on the panel.
        var rows = Ui.CreateRect(phase, "Rows");
        rows.Place(new Vector2(0.5f, 0.5f), new Vector2(-120, -20), new Vector2(500, 170));
        rows.Owner.AddComponent<Mask>(m => m.ShowGraphic = false);
        var place = Ui.CreateRect(rows.Owner, "Row Place");
        place.Stretch();

        // The two out values go to the controller separately from the button, so a tool's contents
        // can be hidden while its button stays in place.
        var scissorButton = ToolButton(phase, "Scissor", art.Get(RurePizzaSprites.Scissor), common, new Vector2(-320, 160), out var scissorPicture, out var scissorCount);
        var knifeButton = ToolButton(phase, "Knife", art.Get(RurePizzaSprites.Knife), common, new Vector2(-210, 160), out var knifePicture, out var knifeCount);
        var roundsText = Ui.CreateLabel(phase, "Rounds", "", 24, Color.White, bold: true);
        roundsText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-40, 160), new Vector2(220, 40));
        roundsText.Wrap = false;

        // Built before the pizza controller, which needs both the animation and the pips; the link
        // the other way is set further down, once that controller exists.
        var animation = BuildLayers(phase, art, snowman, out var targets);

        // Created after the rows, tools and picture so that it lies over them, inset 8 from the
        // phase's edges. It stays inactive until the game's total is to be shown.
        var end = Ui.CreateImage(phase, "Game End", common.Get(DefaultSprites.Panel), Color.Black.WithAlpha(0.7f));
        end.RectTransform.Stretch(8, 8, 8, 8);
        var coin = Ui.CreateImage(end.Owner, "Coin", common.Get(DefaultSprites.Coin));
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(72, 72));
        var endText = Ui.CreateLabel(end.Owner, "Total", "", 60, Color.FromHex("#FFE082"), bold: true);
        endText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(600, 80));
        end.Owner.SetActive(false);

        var pizza = phase.AddComponent<RurePizzaController>(c =>
        {
            c.animationController = animation;
            c.boxSpawnPosition = place.Owner;
            // More than the mask's width of 500. A row's boxes cover x -225 to 225, so moved by
            // 520 to the right they cover 295 to 745, past the mask's edge at 250, and the row is
            // out of sight.
            c.SlideFrom = 520;
            c.gameEnd = end.Owner;
            c.gameEndText = endText;
            c.scissorTool = scissorButton;
            c.knifeTool = knifeButton;
            c.scissor = scissorPicture;
            c.knife = knifePicture;
            c.textRounds = roundsText;
            c.m_ScissorCount = scissorCount;
            c.m_KnifeCount = knifeCount;
            c.m_TargetPips = targets;
            // A factory rather than a finished row: a call builds a new row under the parent it is
            // given, with its boxes shut and their glow and peek marker hidden.
            c.pizzaBoxes = parent => BuildRow(parent, art, common, snowman);
        });
        // playAnimation reads the targets through this link to cap the fill, and
        // onAnimationComplete uses it to go on with the game. Left null, the fill would have no
        // cap and the next row would not be asked for.
        animation.controllerRef = pizza;
        scissorButton.OnClick.AddListener(pizza.selectScissor);
        knifeButton.OnClick.AddListener(pizza.selectKnife);
        return pizza;
    }

    // A tool's button: its picture and how many are left, both hidden while the tool is closed.
    private static Button ToolButton(SceneObject phase, string name, Sprite picture, SpriteAtlas common, Vector2 at, out SceneObject pictures, out Label count)
    {
        var button = Ui.CreateButton(phase, name, common.Get(DefaultSprites.PanelLight), "", new Vector2(96, 64));
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(96, 64));
        // One holder for the picture and the count, so switching a single object hides or shows
        // both. It is what the caller gets back as pictures.
        var holder = Ui.CreateRect(button.Owner, "Picture");
        holder.Stretch();
        var image = Ui.CreateImage(holder.Owner, "Image", picture);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-14, 0), new Vector2(48, 48));
        count = Ui.CreateLabel(holder.Owner, "Count", "0", 24, Color.FromHex("#5A2A0AFF"), TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(26, 0), new Vector2(36, 40));
        pictures = holder.Owner;
        return button;
    }

    // The row of boxes a pick is made from: each shut, with its glow under it and its peek marker over it.
    private static SceneObject BuildRow(SceneObject parent, SpriteAtlas art, SpriteAtlas common, bool snowman)
    {
        var row = Ui.CreateRect(parent, RowName);
        row.Stretch();
        for (var i = 0; i < PlateGameRules.BoxesPerRow; i++)
        {
            var button = Ui.CreateButton(row.Owner, "Box " + (i + 1), art.Get(RurePizzaSprites.Box), "", BoxSize);
            // For three boxes x is -160, 0 and 160, centred in the row.
            button.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-160 + 160 * i, 0), BoxSize);
            var glow = Ui.CreateImage(button.Owner, "Glow", art.Get(RurePizzaSprites.Glow));
            glow.RaycastTarget = false;
            // Negative insets push the glow 16 beyond every edge: 162 by 144 round a box of 130 by
            // 112. As first sibling it stays beneath the button's other children.
            glow.RectTransform.Stretch(-16, -16, -16, -16);
            glow.Transform.SetAsFirstSibling();
            glow.Owner.SetActive(false);
            var peek = Ui.CreateImage(button.Owner, "Peek", art.Get(RurePizzaSprites.Peek));
            peek.RaycastTarget = false;
            peek.RectTransform.Place(new Vector2(1, 0), new Vector2(-14, 10), new Vector2(40, 27));
            peek.Owner.SetActive(false);
            // A for loop has one i for all its closures, so the callback captures a copy that
            // keeps this box's number.
            var index = i;
            var box = button.Owner.AddComponent<RurePizzaBox>(b =>
            {
                b.index = index;
                b.m_Button = button;
                b.m_Box = button.Owner.GetComponent<Image>();
                b.m_SelectSprite = art.Get(RurePizzaSprites.BoxOpen);
                b.m_ShineAnimation = glow.Owner;
                b.m_PeekObj = peek.Owner;
                // The ingredient is not known when the row is built, so the box gets a function to
                // build the picture once it has a type. The parameter named box is the object to
                // build under, not the component.
                b.m_Ingredients = (box, type) => Ingredient(box, art, type, snowman);
            });
            // A press goes straight to Select, so Refresh holds it back by turning Interactable
            // off while an open_box request is out. OnBoxClicked makes that check itself.
            button.OnClick.AddListener(box.Select);
        }
        return row.Owner;
    }

    /// <summary>The snowman's parts in the order the fill takes them: six of its body, six of its middle, six of its hat and face.</summary>
    public static List<Sprite> SnowManParts(SpriteAtlas art) =>
        [.. Enumerable.Range(0, 3 * RurePizzaController.m_MaxLayerValue).Select(i => art.Get(RurePizzaSprites.Piece(i / RurePizzaController.m_MaxLayerValue)))];

    // An ingredient's picture: one child per amount (1 to 3 pieces); in the snowman dress each shows the parts the
    // fill would take next.
    private static SceneObject? Ingredient(SceneObject box, SpriteAtlas art, int type, bool snowman)
    {
        // A type outside 0 to Types - 1 has no picture, so callers must accept null.
        if (type is < 0 or >= PlateGameRules.Types) return null;
        var root = Ui.CreateRect(box, "Ingredient");
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(110, 60));
        for (var amount = 1; amount <= 3; amount++)
        {
            var variant = Ui.CreateRect(root.Owner, "Amount " + amount);
            variant.Stretch();
            var parts = Ui.CreateRect(variant.Owner, "Parts");
            parts.Stretch();
            for (var k = 0; k < amount; k++)
            {
                var piece = Ui.CreateImage(parts.Owner, "Piece " + k, art.Get(RurePizzaSprites.Piece(type)));
                piece.RaycastTarget = false;
                // Centres the pieces whatever their number: one stands at 0, two at -17 and 17,
                // three at -34, 0 and 34. Dividing by 2f matters, as integer division would put
                // two at 0 and 34.
                piece.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((k - (amount - 1) / 2f) * 34, 0), new Vector2(40, 40));
            }
            if (snowman) variant.Owner.AddComponent<SnowManElement>(s => { s.m_Elements = SnowManParts(art); s.m_Start = 0; });
        }
        return root.Owner;
    }

    // The pizza and its three layers (the snowman on VazEzev), and under it each ingredient's target as pips.
    private static RurePizzaAnimationController BuildLayers(SceneObject phase, SpriteAtlas art, bool snowman, out List<Image>[] targets)
    {
        var crust = Ui.CreateImage(phase, "Pizza Picture", art.Get(RurePizzaSprites.Crust));
        crust.RaycastTarget = false;
        crust.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, -30), new Vector2(210, 210));
        // A layer starts at alpha 0 and is raised by Fade in the animation controller, so it stays
        // invisible until its type's first pick. The calls below run from the bottom layer to the
        // top one.
        CanvasGroup Layer(string name)
        {
            var layer = Ui.CreateRect(crust.Owner, name);
            layer.Stretch();
            return layer.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        }
        var ketchup = Layer("Ketchup");
        var behind = Layer("Behind Cheese");
        var cheese = Layer("Cheese");
        var vegetables = Layer("Vegetables");
        // One picture per amount, so this must be no less than the largest target. An amount above
        // it would match no ketchup index, and that layer would show nothing.
        var n = RurePizzaController.m_MaxLayerValue;
        var controller = phase.AddComponent<RurePizzaAnimationController>(a =>
        {
            a.ketchupLayer = ketchup;
            a.BehindcheeseLayer = behind;
            a.cheeseLayer = cheese;
            a.vegetablesLayer = vegetables;
        });
        for (var i = 0; i < n; i++)
        {
            // The sauce spreads wider with each amount; cheese and vegetables add a piece each, round the pizza.
            var size = snowman ? 60 + 14 * i : 70 + 22 * i;
            // The list must run from small to large, because playAnimation enables just the
            // picture at amount - 1. Sizes go from 70 to 180 on the pizza and 60 to 130 on the
            // snowman, where subtracting half the size keeps one edge at y 58 as the ball grows.
            controller.m_Ketchup.Add(Piece(ketchup.Owner, art.Get(RurePizzaSprites.Layer(0)), snowman ? new Vector2(0, 58 - size / 2f) : Vector2.Zero, new Vector2(size, size), 0));
            // Six pieces give -90, -30, 30, 90, 150 and 210 degrees. The vector below is that
            // angle at length 1, scaled by each use to its own radius.
            var angle = -90f + 360f / n * i;
            var around = new Vector2(MathF.Cos(angle * MathF.PI / 180), MathF.Sin(angle * MathF.PI / 180));
            controller.m_Cheese.Add(Piece(cheese.Owner, art.Get(RurePizzaSprites.Layer(1)), snowman ? new Vector2(0, -10) + around * 26 : around * 8, snowman ? new Vector2(34, 34) : new Vector2(120, 120), snowman ? 0 : angle));
            // The snowman's pieces lie in a line rather than a ring, from x -35 to 35. The 2.5 is
            // half of six minus one, so it has to change along with the layer's maximum.
            controller.m_Vegetables.Add(Piece(vegetables.Owner, art.Get(RurePizzaSprites.Layer(2)), snowman ? new Vector2((i - 2.5f) * 14, -70) : around * 40, snowman ? new Vector2(28, 28) : new Vector2(70, 70), snowman ? 0 : angle));
        }
        // The pictures start disabled and playAnimation enables them by amount. The melt picture
        // below is in none of these lists, so it stays enabled and its layer's alpha alone hides
        // it.
        foreach (var image in controller.m_Ketchup.Concat(controller.m_Cheese).Concat(controller.m_Vegetables)) image.Enabled = false;
        // What the cheese melts into: shown with the first cheese, fading in with it.
        var melt = Piece(behind.Owner, art.Get(RurePizzaSprites.Crust), snowman ? new Vector2(0, -10) : Vector2.Zero, snowman ? new Vector2(90, 90) : new Vector2(150, 150), 0);
        melt.Color = snowman ? Color.White.WithAlpha(0.5f) : Color.FromHex("#FFE082").WithAlpha(0.55f);

        // Indexed by type, then by pip, with room for the maximum amount. The pips start inactive
        // because the targets arrive with a server reply, after the panel is built.
        targets = new List<Image>[PlateGameRules.Types];
        for (var t = 0; t < PlateGameRules.Types; t++)
        {
            targets[t] = new List<Image>();
            for (var i = 0; i < n; i++)
            {
                var pip = Ui.CreateImage(phase, "Target " + t + " " + i, art.Get(RurePizzaSprites.Piece(t)));
                pip.RaycastTarget = false;
                // One line per type, 28 apart. Six pips run from x 180 to 320, centred on the
                // picture's x of 250.
                pip.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(180 + 28 * i, 112 + 28 * t), new Vector2(24, 24));
                pip.Owner.SetActive(false);
                targets[t].Add(pip);
            }
        }
        return controller;
    }

    /// <summary>
    /// Places one picture on a layer, centred at the given offset; the callers here pass the
    /// rotation in degrees. It returns the Image so that they can list or tint it.
    /// RurePizzaSprites.Piece, by contrast, gives the key for an atlas lookup.
    /// </summary>
    private static Image Piece(SceneObject layer, Sprite sprite, Vector2 at, Vector2 size, float rotation)
    {
        var image = Ui.CreateImage(layer, "Piece", sprite);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), at, size);
        image.Transform.LocalRotation = rotation;
        return image;
    }
}
