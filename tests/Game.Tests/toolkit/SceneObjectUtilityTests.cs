/*
 * Checks the helpers that place copies of templates, build object paths, look up components and
 * load scenes, along with the item that holds its position and the installation of the whole
 * toolkit. Each test builds a small object tree in its own headless world, calls one helper and
 * reads transforms or scenes back. Layout, scene changes and position locking take effect as
 * frames run, so those tests step the world before asserting. Both classes share process-wide
 * singletons through ToolkitWorld and therefore belong to one collection.
 */
using System.Numerics;
using Trovala.Engine.Core;
using Trovala.Engine.UI;
using Trovala.Toolkit;
using Trovala.Toolkit.Effects;
using Trovala.Toolkit.Popups;
using Trovala.Toolkit.Sprites;
using Trovala.Toolkit.Utilities;
using Trovala.Toolkit.Widgets;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class SceneObjectUtilityTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Private to these tests, so a look-up can only find objects that a test has marked.
    /// </summary>
    private sealed class Marker : Component { }

    [Fact]
    public void A_linked_UI_element_keeps_its_own_local_scale_under_a_scaled_parent_and_sits_at_the_parent()
    {
        var template = _t.Template("Effects/star", o => o.Transform.LocalScale = new Vector2(0.5f, 0.5f));
        var parent = Ui.CreateRect(_t.Canvas(), "Layer");
        parent.Place(new Vector2(0, 0), new Vector2(300, 200), new Vector2(50, 50));
        parent.Transform.LocalScale = new Vector2(2, 2);

        var linked = TransformUtils.InstantiateUIElement(template, parent.Transform, true)!;
        _t.Frames();
        Assert.Same(parent.Owner, linked.Parent);
        // The local scale stays 0.5, which under the parent's scale of 2 looks like 1. Keeping the
        // world size instead would have changed it to 0.25.
        Assert.Equal(new Vector2(0.5f, 0.5f), linked.Transform.LocalScale);
        Assert.Equal(parent.Transform.Position, TransformUtils.GetWorldPosition(linked));

        var loose = TransformUtils.InstantiateUIElement(template, parent.Transform, false)!;
        _t.Frames();
        // With false the copy has no parent, yet it still appears at the parent's world position
        // and with the template's own scale.
        Assert.Null(loose.Parent);
        Assert.Equal(new Vector2(0.5f, 0.5f), loose.Transform.LocalScale);
        Assert.True(Vector2.Distance(parent.Transform.Position, TransformUtils.GetWorldPosition(loose)) < 0.01f);
    }

    [Fact]
    public void Instantiate_places_the_copy_at_the_parents_transformation_of_the_templates_position()
    {
        _t.World.Assets.RegisterPrefab("Balls/ball", o =>
        {
            o.Transform.LocalPosition = new Vector2(10, 0);
            o.Transform.LocalRotation = 15;
        });
        var template = new Trovala.Framework.Resources.PrefabAsset("Balls/ball");
        var parent = _t.World.CreateObject("Card");
        parent.Transform.LocalPosition = new Vector2(100, 100);
        parent.Transform.LocalRotation = 90;

        var loose = TransformUtils.Instantiate(template, parent.Transform, false)!;
        Assert.Null(loose.Parent);
        // The parent's 90 degree turn takes the template's (10, 0) to (0, 10), and its position
        // (100, 100) makes that (100, 110). The angles add up: 15 + 90 = 105.
        Assert.True(Vector2.Distance(new Vector2(100, 110), loose.Transform.Position) < 0.001f, loose.Transform.Position.ToString());
        Assert.Equal(105f, loose.Transform.Rotation, 3);

        var linked = TransformUtils.Instantiate(template, parent.Transform, true)!;
        Assert.Same(parent, linked.Parent);
        // Linking changes only the parent; the world position is the same as for the loose copy.
        Assert.True(Vector2.Distance(new Vector2(100, 110), linked.Transform.Position) < 0.001f);
        // A missing template gives null instead of an exception, so callers have to check the
        // result.
        Assert.Null(TransformUtils.Instantiate(null, parent.Transform, true));
    }

    [Fact]
    public void A_path_runs_from_the_root_and_a_root_is_its_own_name()
    {
        var root = _t.World.CreateObject("Machine");
        var card = _t.World.CreateObject("Card", root);
        var cell = _t.World.CreateObject("Cell 3", card);
        Assert.Equal("Machine", TransformUtils.GetPath(root.Transform));
        Assert.Equal("Machine/Card/Cell 3", TransformUtils.GetPath(cell.Transform));
    }

    public static TheoryData<string, string?> ChildrenOnlyCases => new()
    {
        // layout: which objects carry the marker; the answer names the object whose marker is found
        { "root", null },           // the root's own marker does not count when it has children
        { "root,b", "b" },
        { "a1,b", "a1" },           // first child's subtree first, its grandchild included
        { "", null },
    };

    [Theory]
    [MemberData(nameof(ChildrenOnlyCases))]
    public void Children_only_look_up_searches_the_childrens_subtrees_in_order(string carriers, string? expected)
    {
        // Dropping empty entries turns the empty string into an empty set, so that case marks no
        // object.
        var marked = carriers.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // The tree is root with children a and b, and a1 below a. Creation order sets the child
        // order, so a's subtree is searched before b.
        var root = _t.World.CreateObject("root");
        var a = _t.World.CreateObject("a", root);
        var a1 = _t.World.CreateObject("a1", a);
        var b = _t.World.CreateObject("b", root);
        foreach (var o in new[] { root, a, a1, b })
            if (marked.Contains(o.Name)) o.AddComponent<Marker>();

        Marker? field = null;
        var found = Utils.InitializeComponentFromChildrenOnly(root, ref field);
        // The result is both returned and stored in the ref argument; when nothing is found both
        // are null. In the case "a1,b" the grandchild a1 wins over the direct child b.
        Assert.Same(found, field);
        Assert.Equal(expected, found?.Owner.Name);
    }

    /// <summary>
    /// The root's own component counts only when it has no children; the "root" case above, where
    /// children exist, gives null.
    /// </summary>
    [Fact]
    public void A_root_without_children_is_searched_itself()
    {
        var root = _t.World.CreateObject("root");
        root.AddComponent<Marker>();
        Marker? field = null;
        Assert.NotNull(Utils.InitializeComponentFromChildrenOnly(root, ref field));
        Marker? own = null;
        Assert.NotNull(Utils.InitializeComponent(root, ref own));
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_ones_with_or_without_an_event_system()
    {
        var world = _t.World;
        world.Assets.RegisterScene("Assets/GameMain/Scenes/Lobby.scene", s => s.CreateObject("LobbyRoot"));
        world.Assets.RegisterScene("Assets/GameMain/Scenes/Start.scene", s =>
        {
            s.CreateObject("StartRoot");
            s.CreateObject(SceneUtils.EventSystemName);
        });
        // The order of names sets the build indexes: Start is 0 and Lobby is 1. LoadScene accepts
        // either a name or an index.
        SceneUtils.SetBuildScenes(world, "Start", "Lobby");

        var lobby = SceneUtils.LoadScene(world, "Lobby")!;
        _t.Frames();
        Assert.True(lobby.IsLoaded);

        var start = SceneUtils.LoadScene(world, 0)!;
        _t.Frames();
        Assert.False(lobby.IsLoaded);
        Assert.NotNull(SceneUtils.FindObject(world, SceneUtils.EventSystemName));

        SceneUtils.LoadScene(world, 1);
        _t.Frames();
        Assert.False(start.IsLoaded);
        // Only Start creates an event system, so it disappears together with that scene.
        Assert.Null(SceneUtils.FindObject(world, SceneUtils.EventSystemName));
        Assert.NotNull(SceneUtils.FindObject(world, "LobbyRoot"));
    }

    [Fact]
    public void A_locked_item_goes_back_to_where_it_was_created_while_saving_is_on()
    {
        var rect = Ui.CreateRect(_t.Canvas(), "Badge");
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 30), new Vector2(40, 40));
        var lockItem = rect.Owner.AddComponent<LockUIItem>();
        // The home position is taken when the component is added, so the rect must be placed
        // before that.
        var home = lockItem.position;

        rect.AnchoredPosition += new Vector2(200, 0);
        _t.Frames();
        Assert.NotEqual(home, TransformUtils.GetWorldPosition(rect.Owner));

        // Until this is set the item moves freely. Afterwards the next frame returns it to the
        // recorded home, not to where it stood when saving was switched on.
        lockItem.m_SavePosition = true;
        _t.Frames();
        Assert.True(Vector2.Distance(home, TransformUtils.GetWorldPosition(rect.Owner)) < 0.001f);
    }
}

[Collection(ProcessSingletons.Name)]
public sealed class ToolkitSceneTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Installing_the_toolkit_twice_keeps_one_of_each_singleton()
    {
        var first = ToolkitScene.Install(_t.World);
        _t.Frames();
        // A second installation has to find the existing singletons; the checks below compare them
        // by identity with the first result.
        var second = ToolkitScene.Install(_t.World);
        Assert.Equal(first, second);
        Assert.Same(first.Popups, PopupManager.GetInstance());
        Assert.Same(first.Effects, EffectManager.getInstance());
        Assert.Same(first.Sprites, SpriteManager.GetInstance());
        Assert.Equal("Rure", first.Localization.Get("game_id_3"));
        // Living in the persistent scene keeps the manager out of the scenes that LoadScene
        // replaces.
        Assert.Same(_t.World.PersistentScene, first.Popups.Owner.Scene);
    }
}
