/*
 * Drives InputField through simulated presses, typing and keys on a headless host, then checks its
 * text, focus, caret and label. TwoFields builds two fields on one canvas through Add and runs a
 * frame, so a test can see which of them input reaches. Each simulated input is followed by a
 * RunFrame before its effect is checked, while the results of setting Text or calling Blur are
 * read straight away.
 */
using Trovala.Engine.Hosts;
using Trovala.Engine.Input;
using Trovala.Engine.UI;

namespace Trovala.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private static (InputField Field, Label Text) Add(HeadlessHost host, Canvas canvas, float y, bool multiLine, int limit)
    {
        var back = UiFixture.Box(canvas.Owner, "Field" + y, 100, y, 400, 60);
        var text = Ui.CreateLabel(back.Owner, "Text", "");
        var field = back.Owner.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = "e-mail";
            f.MultiLine = multiLine;
            f.CharacterLimit = limit;
        });
        return (field, text);
    }

    private static (HeadlessHost Host, InputField A, InputField B) TwoFields(bool multiLine = false, int limit = 0)
    {
        var host = UiFixture.NewHost();
        var canvas = host.Canvas();
        var a = Add(host, canvas, 100, multiLine, limit).Field;
        var b = Add(host, canvas, 300, multiLine, limit).Field;
        host.RunFrame();
        return (host, a, b);
    }

    [Fact]
    public void Typing_goes_only_to_the_field_a_press_focused_and_a_press_on_another_moves_the_focus()
    {
        var (host, a, b) = TwoFields();
        // Nothing has focus yet, so this text must be dropped and not kept for the field that is
        // focused later.
        host.TypeText("lost");
        host.RunFrame();
        Assert.Equal("", a.Text);

        // The boxes span x 100 to 500 and are 60 tall, so (300, 130) is the middle of the first
        // and (300, 330) the middle of the second.
        host.Click(300, 130);
        host.RunFrame();
        host.TypeText("ana@");
        host.RunFrame();
        host.Click(300, 330);
        host.RunFrame();
        host.TypeText("oi");
        host.RunFrame();

        Assert.Equal(("ana@", "oi"), (a.Text, b.Text));
        Assert.False(a.IsFocused);
        Assert.True(b.IsFocused);
    }

    /// <summary>
    /// A kept line break uses up one character of the cap: with a limit of 4, "ab\ncdef" stops at
    /// a, b, break, c. A limit of 0 means no cap.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "ab\ncd", "abcd")]
    [InlineData(true, 0, "ab\ncd", "ab\ncd")]
    [InlineData(false, 3, "abcdef", "abc")]
    [InlineData(true, 4, "ab\ncdef", "ab\nc")]
    public void Line_breaks_count_only_in_a_multi_line_field_and_the_cap_stops_the_text(bool multiLine, int limit, string typed, string expected)
    {
        var (host, a, _) = TwoFields(multiLine, limit);
        a.Focus();
        foreach (var c in typed)
        {
            if (c == '\n') host.PressKey(Key.Enter);
            else host.TypeText(c.ToString());
            host.RunFrame();
        }
        Assert.Equal(expected, a.Text);
        // Set in code, the text is cleaned and capped the same way.
        a.Text = typed;
        Assert.Equal(expected, a.Text);
    }

    [Fact]
    public void Backspace_and_the_arrows_edit_at_the_caret_which_the_label_shows()
    {
        var (host, a, _) = TwoFields();
        a.Text = "anab";
        a.Focus();
        // The caret starts at the end, 4. Left moves it to 3, Backspace removes the second "a" and
        // leaves "an|b", and typing XY gives "anXY|b" with the caret at 4.
        host.PressKey(Key.Left);
        host.RunFrame();
        host.PressKey(Key.Backspace);
        host.RunFrame();
        host.TypeText("XY");
        host.RunFrame();

        Assert.Equal("anXYb", a.Text);
        Assert.Equal(4, a.CaretPosition);
        Assert.Equal("anXY|b", a.TextComponent!.Text);
        a.Blur();
        Assert.Equal("anXYb", a.TextComponent.Text);
        // The placeholder replaces an empty text in the same label, here with the field unfocused.
        a.Text = "";
        Assert.Equal("e-mail", a.TextComponent.Text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_a_hidden_one_loses_it()
    {
        var (host, a, b) = TwoFields();
        a.Interactable = false;
        host.Click(300, 130);
        host.RunFrame();
        Assert.False(a.IsFocused);

        b.Focus();
        // Focus is taken first and the field hidden afterwards, so the typed "x" must not reach a
        // field that still held focus when it was switched off.
        b.Owner.SetActive(false);
        host.TypeText("x");
        host.RunFrame();
        Assert.False(b.IsFocused);
        Assert.Equal("", b.Text);
    }
}
