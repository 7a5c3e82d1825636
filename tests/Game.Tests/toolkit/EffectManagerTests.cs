/*
 * Checks how an effect manager counts wait spinners, finds effects by name and plays a sequence of
 * templates. xUnit builds a new instance of the class for each test, so the world and the manager
 * start fresh and Dispose tears the world down. Destroyed effects leave only when frames run,
 * which is why the tests act, call _t.Frames() and then assert on the counters and on Shown.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Effects;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class EffectManagerTests : IDisposable
{
    private readonly ToolkitWorld _t = new();
    private readonly EffectManager _effects;

    public EffectManagerTests() => _effects = EffectManager.Create(_t.World);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Sums both layers, so a spinner is found whichever layer it went to. Dead objects are
    /// filtered out, and both layers must already exist.
    /// </summary>
    private int Shown(string name) =>
        _effects.m_EffectPopupLayer!.Transform.Children.Count(c => c.Owner.IsAlive && c.Owner.Name == name)
        + _effects.m_EffectLayer!.Transform.Children.Count(c => c.Owner.IsAlive && c.Owner.Name == name);

    [Fact]
    public void Nested_waits_show_one_spinner_until_the_last_request_goes()
    {
        var wait = EffectNameConstants.m_EffectWait;
        _effects.AddEffect(wait);
        // The second request raises the count to 2 without making a second object. The first
        // removal brings it to 1 and the spinner stays; the next brings it to 0 and the spinner
        // goes.
        _effects.AddEffect(wait);
        Assert.Equal(1, Shown(wait));
        Assert.Same(_effects.m_EffectPopupLayer, _effects.currentEffect!.Parent);

        _effects.removeByName(wait);
        _t.Frames();
        Assert.Equal((1, 1), (_effects.WaitEffectCount, Shown(wait)));
        Assert.True(_effects.IsEffectActive(wait));

        _effects.removeByName(wait);
        // The object goes at the end of the frame: within it the effect still counts as shown.
        Assert.True(_effects.IsEffectActive(wait));
        _t.Frames();
        Assert.False(_effects.IsEffectActive(wait));
        Assert.Equal(0, _effects.WaitEffectCount);
    }

    [Fact]
    public void Removing_a_wait_at_zero_keeps_zero_and_still_clears_stray_spinners()
    {
        // Add with a layer puts a spinner on screen without the counted AddEffect request. Removal
        // must then leave the counter at 0, not -1, and still destroy the object.
        _effects.Add(EffectNameConstants.m_EffectWait, EffectManager.eEffectLayer.NormalEffect);
        _effects.removeByName(EffectNameConstants.m_EffectWait);
        _t.Frames();
        Assert.Equal(0, _effects.WaitEffectCount);
        Assert.Equal(0, Shown(EffectNameConstants.m_EffectWait));
    }

    [Fact]
    public void The_purchase_wait_counts_down_too_so_a_later_request_shows_it_again()
    {
        var purchase = EffectNameConstants.m_EffectWaitSecretPurchase;
        _effects.AddEffect(purchase);
        // A purchase count left at 1 here would make the next AddEffect look like a nested
        // request, and no object would appear.
        _effects.removeByName(purchase);
        _t.Frames();
        Assert.Equal(0, Shown(purchase));
        _effects.AddEffect(purchase);
        Assert.Equal(1, Shown(purchase));
        // removeAll has to reset the counters together with the objects, or later requests would
        // start from a stale count.
        _effects.removeAll();
        _t.Frames();
        Assert.Equal((0, 0, 0), (_effects.WaitEffectCount, _effects.WaitPurchaseCount, Shown(purchase)));
    }

    [Fact]
    public void Effects_by_name_come_from_the_list_first_then_from_the_effect_prefabs()
    {
        // "Bingo" is found in the list by the last part of its path. "jackpot" is not listed, so
        // it comes from the prefab registered under effect/.
        var listed = _t.Template("Effects/Bingo");
        _effects.m_EffectList.m_KeyValueList.Add(listed);
        _t.Template("effect/jackpot");
        var bingo = _effects.Add("Bingo", EffectManager.eEffectLayer.NormalEffect)!;
        var jackpot = _effects.Add("jackpot", EffectManager.eEffectLayer.NormalEffect)!;
        Assert.Equal("Bingo", bingo.Name);
        Assert.Same(_effects.m_EffectLayer, jackpot.Parent);
        Assert.Same(jackpot, _effects.currentEffect);

        using var log = EngineLog.Capture();
        // An unknown name gives null and one error entry instead of an exception.
        Assert.Null(_effects.Add("nowhere", 0));
        Assert.Single(log.At(LogLevel.Error));
    }

    private sealed class Listener : Component, IMessageHandler
    {
        /// <summary>
        /// Keeps messages in order of arrival, so one comparison checks the name, the argument and
        /// that the message came just once.
        /// </summary>
        public readonly List<(string, object?)> Messages = new();
        public void OnMessage(string message, object? argument) => Messages.Add((message, argument));
    }

    [Fact]
    public void A_sequence_shows_each_template_once_the_current_effect_is_gone_then_tells_the_target()
    {
        PrefabAsset[] steps = [_t.Template("Effects/one"), _t.Template("Effects/two")];
        var target = _t.World.CreateObject("Card").AddComponent<Listener>();
        _effects.addSequance(steps, 0, target.Owner, "OnEffectsDone", 0);
        var first = _effects.currentEffect!;
        Assert.Same(_effects.m_EffectPopupLayer, first.Parent);

        // Frames alone do not advance the sequence: the current effect must be gone first.
        _t.Frames(3);
        Assert.Same(first, _effects.currentEffect);
        // An effect added meanwhile becomes the one the sequence waits for.
        var other = _effects.Add(_t.Template("Effects/other"), 1)!;
        first.Destroy();
        // The first step is dead by now, yet "two" does not start, because "other" has become the
        // current effect.
        _t.Frames(2);
        Assert.Same(other, _effects.currentEffect);
        other.Destroy();
        _t.Frames(2);
        Assert.Equal("two", _effects.currentEffect!.Name);
        // Step one was shown in the popup layer, while this later step lands in the effect layer.
        Assert.Same(_effects.m_EffectLayer, _effects.currentEffect.Parent);

        // Removing the last step ends the sequence. The target then gets its message with an empty
        // string as argument, and the list is dropped.
        _effects.removeCurrentEffect();
        _t.Frames(2);
        Assert.Equal([("OnEffectsDone", (object?)"")], target.Messages);
        Assert.Null(_effects.list);
    }
}
