/*
 * Checks two displays driven purely by game events: the Riduzuda3Word letters with their prize,
 * and the cat picture that covers the big ball for a free extra ball. Word and ToCollect set up
 * the word and move its next letter, while the cat test builds a machine as well because it needs
 * an extra-ball round. The current bet is static state, so a test whose prize depends on it sets
 * it first.
 */
using Trovala.Engine.Rendering;
using Trovala.Engine.UI;
using Trovala.Machines.Riduzuda3;
using Trovala.Shell.GameEvents;
using Trovala.Shell.Hub;
using Trovala.Machines.Riduzuda3.Balls;

namespace Trovala.Tests.Machines.Riduzuda3;

[Collection(ProcessSingletons.Name)]
public sealed class Riduzuda3DisplayTests
{
    private static readonly Color Normal = Color.White, Effect = new(255, 200, 0);

    /// <summary>
    /// The normal and effect colours differ, so a letter's tint tells whether it was collected.
    /// Frames runs once everything is wired, before a test raises an event.
    /// </summary>
    private static Riduzuda3Word Word(FamilyWorld w)
    {
        var word = w.Canvas.AddComponent<Riduzuda3Word>(c => { c.m_NormalColor = Normal; c.m_EffectColor = Effect; });
        for (int i = 0; i < 5; i++) word.pachinkoLetters.Add(Ui.CreateLabel(w.Canvas, "L" + i, "ABCDE"[i].ToString()));
        word.winNumber = Ui.CreateLabel(w.Canvas, "Prize", "");
        w.Frames();
        return word;
    }

    private static void ToCollect(FamilyWorld w, int n) =>
        w.Raise(new GPPachinkoLetterToCollectChanged(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterToCollectKey] = n }));

    /// <summary>
    /// The number is the zero-based index of the next letter. With 2, letters 0 and 1 are tinted as
    /// collected, letter 2 is normal and the rest are hidden. A 5 or more leaves no next letter, so
    /// the whole word is tinted.
    /// </summary>
    [Theory]
    [InlineData(0, "N----")]
    [InlineData(2, "EEN--")]
    [InlineData(5, "EEEEE")]
    [InlineData(7, "EEEEE")]
    public void The_word_tints_collected_letters_and_hides_those_after_the_next(int n, string expected)
    {
        using var w = new FamilyWorld();
        var word = Word(w);
        ToCollect(w, n);
        var shown = string.Concat(word.pachinkoLetters.Select(l => !l.Owner.ActiveSelf ? '-' : l.Color == Normal ? 'N' : 'E'));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void The_last_letter_shows_the_word_s_prize_at_the_latest_when_spin_is_pressed_and_until_the_next_letter_change()
    {
        using var w = new FamilyWorld();
        var word = Word(w);
        GameEntry.CurrentBet = 100;
        ToCollect(w, 4);
        w.Raise(new GPPachinkoLetterCollected(new Dictionary<string, object> { [Trovala.Machines.Riduzuda3.Riduzuda3.LetterCollectedKey] = 4 }));
        w.Raise(new UISpinClicked(null));
        Assert.True(word.winNumber!.Owner.ActiveSelf);
        // The prize is the bet times 500, here 50,000. Both sides are formatted in the current
        // culture, so the separator does not matter.
        Assert.Equal((100L * 500).ToString("n0"), word.winNumber.Text);
        Assert.All(word.pachinkoLetters, l => Assert.False(l.Owner.ActiveSelf));
        // The cleanup ran once: a second spin changes nothing, a letter change hides the prize.
        word.winNumber.Text = "x";
        w.Raise(new UISpinClicked(null));
        Assert.Equal("x", word.winNumber.Text);
        ToCollect(w, 0);
        Assert.False(word.winNumber.Owner.ActiveSelf);
    }

    [Fact]
    public void The_cat_replaces_the_big_ball_half_a_second_after_a_free_ball_and_a_spin_cancels_it()
    {
        using var w = new FamilyWorld();
        var holder = w.Canvas.AddComponent<CanvasGroup>();
        var catObject = Ui.CreateRect(w.Canvas, "Cat").Owner;
        var picture = Ui.CreateLabel(catObject, "Picture", "cat");
        var cat = catObject.AddComponent<Riduzuda3FreeEBCat>(c => { c.bingoBallHolderUI = holder; c.myImage = picture; });
        var machine = Trovala.Machine.MachineCardsBuilder.Build(w.Canvas, "Riduzuda3", Trovala.Rules.MachineCatalogue.LoadDefault().Get(12)!, new System.Numerics.Vector2(640, 330));
        w.Frames();
        // The offer is raised inside an extra-ball round, so the flag has to be set before the
        // event.
        machine.isebRound = true;
        w.Raise(new UINextEBToDraw(null) { isFree = true });
        // The checks at 0.45 s and 0.55 s bracket the half-second delay.
        w.RunSeconds(0.45);
        Assert.False(cat.Showing);
        w.RunSeconds(0.1);
        Assert.True(cat.Showing);
        Assert.Equal(0f, holder.Alpha);

        // The cat is already showing and a new delay has begun. The spin must end both: after a
        // full second the cat is still gone and the ball holder is opaque again.
        w.Raise(new UINextEBToDraw(null) { isFree = true });
        w.Raise(new UISpinClicked(null));
        w.RunSeconds(1);
        Assert.False(cat.Showing);
        Assert.Equal(1f, holder.Alpha);
    }
}
