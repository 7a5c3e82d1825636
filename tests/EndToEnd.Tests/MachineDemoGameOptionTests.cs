/*
 * Checks how AppOptions.Parse reads the --game option of the machine demo: an id from the
 * catalogue is kept, anything else is refused, and leaving the option out gives null.
 */
using Trovala.App;

namespace Trovala.EndToEnd.Tests;

public class MachineDemoGameOptionTests
{
    [Theory]
    [InlineData("1", 1)]
    [InlineData("23", 23)]
    [InlineData("41", 41)]
    public void The_game_option_names_a_machine_of_the_catalogue(string text, int game) =>
        Assert.Equal(game, AppOptions.Parse(["--demo", "machine", "--game", text]).GameId);

    [Theory]
    [InlineData("2")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("Dedize")]
    [InlineData("")]
    public void A_game_id_the_catalogue_does_not_hold_is_refused(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--demo", "machine", "--game", text]));
        // The message must list the valid ids in this order, so a change to the catalogue also
        // changes this text.
        Assert.Contains("1, 3, 5, 7, 9, 12, 19, 23, 27, 33, 41", e.Message);
    }

    [Fact]
    public void Without_the_option_the_demo_opens_the_familys_machine()
    {
        Assert.Null(AppOptions.Parse(["--demo", "machine"]).GameId);
        // As the last argument, --game has no value to read; that throws and isn't treated like a
        // missing option.
        Assert.Throws<ArgumentException>(() => AppOptions.Parse(["--demo", "machine", "--game"]));
    }
}
