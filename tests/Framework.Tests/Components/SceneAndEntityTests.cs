/*
 * Covers loading and unloading scenes by asset name and showing and hiding entities by id. Both
 * follow one pattern: a request marks the item as loading, a repeated request in that state
 * throws, and a frame has to run before the result is there. Scenes and prefabs are registered
 * before the framework starts, built in code instead of read from disk.
 */
using Trovala.Framework.Entities;
using Trovala.Framework.Events;
using Trovala.Framework.Scenes;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Components;

public class SceneAndEntityTests
{
    private const string Machine = "Assets/GameMain/Scenes/Dedize.unity";

    [Fact]
    public void Scenes_load_and_unload_by_asset_name_with_events_and_a_list_of_loaded_names()
    {
        using var f = new TestFramework(beforeStart: h => h.World.Assets.RegisterScene(Machine, s => s.CreateObject("machine")));
        var scenes = f.Get<SceneComponent>();
        var log = new EventRecorder();
        var events = f.Get<EventComponent>();
        // The three listeners write to one list, so the asserts also check the order in which
        // events arrive.
        log.Listen<LoadSceneSuccessEventArgs>(events, LoadSceneSuccessEventArgs.EventId, e => $"loaded {e.SceneAssetName} {e.UserData}")
           .Listen<LoadSceneFailureEventArgs>(events, LoadSceneFailureEventArgs.EventId, e => $"failed {e.SceneAssetName} {e.ErrorMessage}")
           .Listen<UnloadSceneSuccessEventArgs>(events, UnloadSceneSuccessEventArgs.EventId, e => $"unloaded {e.SceneAssetName}");

        scenes.LoadScene(Machine, "procedure");
        Assert.True(scenes.SceneIsLoading(Machine));
        Assert.Equal($"Scene asset '{Machine}' is being loaded.", Assert.Throws<FrameworkException>(() => scenes.LoadScene(Machine)).Message);
        // An unregistered name does not throw here; it comes back as a failure event in the next
        // frame.
        scenes.LoadScene("Assets/GameMain/Scenes/None.unity");
        f.RunFrames(1);
        Assert.Equal([$"loaded {Machine} procedure", "failed Assets/GameMain/Scenes/None.unity Scene asset 'Assets/GameMain/Scenes/None.unity' is not registered."], log.Texts);
        Assert.Equal([Machine], scenes.GetLoadedSceneAssetNames());
        var machine = scenes.GetScene(Machine)!.RootObjects.Single();

        // Unloading takes effect at once for the objects and the list of names, while its event
        // waits for the next frame.
        scenes.UnloadScene(Machine);
        Assert.False(machine.IsAlive);
        Assert.Empty(scenes.GetLoadedSceneAssetNames());
        f.RunFrames(1);
        Assert.Equal($"unloaded {Machine}", log.Texts[^1]);
        // The scene is no longer loaded, so a second unload is an error.
        Assert.Throws<FrameworkException>(() => scenes.UnloadScene(Machine));
    }

    /// <summary>
    /// Counts its shows in a field, so a count that carries on reveals that the same logic object
    /// was used again.
    /// </summary>
    public sealed class BankEntry : EntityLogic
    {
        public int Shows;
        protected override void OnShow(object? userData) { base.OnShow(userData); Shows++; }
    }

    [Fact]
    public void Entities_show_and_hide_by_id_and_hidden_instances_are_reused()
    {
        const string asset = "Assets/GameMain/Entities/BankEntry.prefab";
        using var f = new TestFramework(beforeStart: h => h.World.Assets.RegisterPrefab(asset, _ => { }));
        var entities = f.Get<EntityComponent>();
        Assert.True(entities.AddEntityGroup("Bank", 60f, 4, 60f, 0));
        entities.ShowEntity<BankEntry>(7, asset, "Bank");
        Assert.True(entities.IsLoadingEntity(7));
        Assert.Equal("Entity '7' is already being loaded.", Assert.Throws<FrameworkException>(() => entities.ShowEntity<BankEntry>(7, asset, "Bank")).Message);
        f.RunFrames(1);
        var entity = entities.GetEntity(7)!;
        var instance = entity.Owner;
        Assert.Equal(1, ((BankEntry)entity.Logic!).Shows);
        Assert.Equal("Bank", entity.EntityGroup.Name);

        entities.HideEntity(7);
        Assert.False(entities.HasEntity(7));
        // Hiding deactivates the instance and keeps it, which is what allows the reuse below.
        Assert.False(instance.ActiveSelf);
        f.RunFrames(1);
        // No frame runs before the next assert: with a hidden instance at hand, the entity is
        // shown immediately, without a loading phase.
        entities.ShowEntity<BankEntry>(8, asset, "Bank");
        Assert.Same(instance, entities.GetEntity(8)!.Owner);
        // Entity 7 gave the first show and entity 8 the second, on one logic object that outlived
        // the change of id.
        Assert.Equal(2, ((BankEntry)entities.GetEntity(8)!.Logic!).Shows);
        Assert.Equal("Can not find entity '9'.", Assert.Throws<FrameworkException>(() => entities.HideEntity(9)).Message);
    }
}
