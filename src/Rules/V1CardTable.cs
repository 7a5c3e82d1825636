namespace Trovala.Rules;

/// <summary>
/// The card table the older protocol's client and server share: the server names a player's four cards by the
/// id of the first and reports drawn balls as positions on them, and both sides look those up here. Game 19
/// plays 5 x 5 cards of 1-80, every other game 3 x 5 cards of 1-90; 400 cards each, ids from 1.
/// </summary>
public static partial class V1CardTable
{
    public const int FiveByFiveGame = 19;
    public const int LastGroupStart = 397;
    public const int CardCount = 400;
    private const int Columns = 5;

    /// <summary>The numbers of the cards <paramref name="index"/> to index + 3, card after card, each row by row; a new list.</summary>
    public static List<int> get(int index, int gameID)
    {
        if (index < 1 || index > LastGroupStart)
            throw new ArgumentOutOfRangeException(nameof(index), index, "A group of four cards starts at a card id from 1 to 397.");
        var (table, rows) = Layout(gameID);
        var size = rows * Columns;
        var numbers = new List<int>(4 * size);
        for (var i = 0; i < 4; i++)
        {
            var card = (index - 1 + i) * size;
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < Columns; c++)
                    numbers.Add(table[card + c * rows + r]);
        }
        return numbers;
    }

    /// <summary>The number at <paramref name="index"/> of <see cref="get"/>'s list; a negative index reads as 99.</summary>
    public static int getBall(int cardID, int index, int gameID)
    {
        var numbers = get(cardID, gameID);
        if (index < 0) index = 99;
        if (index >= numbers.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "The position lies past the four cards.");
        return numbers[index];
    }

    /// <summary>The next group's id for a change of numbers: four on, back to 1 past 395.</summary>
    public static int getNextCardID(int currentID) => currentID <= 395 ? currentID + 4 : 1;

    /// <summary>The numbers per card of a game's layout (25 or 15).</summary>
    public static int CardSize(int gameID) => Layout(gameID).Rows * Columns;

    private static (byte[] Table, int Rows) Layout(int gameID) => gameID == FiveByFiveGame ? (FiveByFive, 5) : (ThreeByFive, 3);
}
