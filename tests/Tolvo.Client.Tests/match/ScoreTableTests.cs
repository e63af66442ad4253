/*
 * Plays a game to its end on a headless table and checks what the score table shows. The scene
 * tests deal first, hand a GameEnd move to EndGameShowLobby and step two frames before they read
 * or tap anything. The two theories call ScoreRowLook.PenaltyText and PlayAgainLine.Text directly
 * and need no host. Rows and Line turn scene objects into plain strings, so the assertions compare
 * the text a player would read.
 */
using Project.Managers;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Tolvo.Client.Tests.match;

/// <summary>The score table explains itself: cards, penalties on their own line, winners, the next game's line and a look back.</summary>
public class ScoreTableTests
{
    [Fact]
    public void Rows_show_cards_totals_a_wrong_burn_and_a_tie_of_winners()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, names: ["Ann", "Bob", "Chen"]));
        // Ann 1+2+3+4 = 10; Bob 10 as well; Chen 13 plus a wrong burn, and a burned slot.
        var end = TableFixture.GameEnd([10, 10, 18], [[1, 2, 3, 4], [10, 0, 0, 0], [13, 0, 0, 0]], 0, 1);
        // GameEnd takes no penalties, so they are added here, one per seat. Chen's total of 18
        // already includes the 5: 13 + 5.
        end.finalPenalties.AddRange([0, 0, 5]);
        table.Table.EndGameShowLobby(end);
        table.Host.StepFrames(2);

        var rows = Rows(table);
        // A zero in a seat's cards leaves no active card, so Bob's [10, 0, 0, 0] counts as 1 card
        // while Ann's four values count as 4.
        Assert.Equal(
            [
                "Ann 10 cards 4 winner",
                "Bob 10 cards 1 winner",
                "Chen 18 cards 1 +5 wrong burn",
            ],
            rows);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "+5 wrong burn")]
    [InlineData(10, "+10 wrong burns")]
    public void The_penalty_has_a_line_of_its_own(int penalty, string line) =>
        Assert.Equal(line, ScoreRowLook.PenaltyText(penalty));

    /// <summary>
    /// The local player is seat 0 and the decided seats are the others. Until the local player has
    /// decided, the line names who wants another game; afterwards it names who is missing, so [1]
    /// leaves only Chen.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, "")]
    [InlineData(new[] { 2 }, false, "Chen wants to play again")]
    [InlineData(new int[0], true, "Waiting for Bob and Chen…")]
    [InlineData(new[] { 1 }, true, "Waiting for Chen…")]
    [InlineData(new[] { 1, 2 }, true, "Dealing the next game…")]
    public void The_next_game_s_line_names_who_has_still_to_decide(int[] decided, bool ownDecided, string line) =>
        Assert.Equal(line, PlayAgainLine.Text(["Ann", "Bob", "Chen"], 0, decided, ownDecided));

    [Fact]
    public void After_play_again_the_line_follows_each_seat_s_choice()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3, names: ["Ann", "Bob", "Chen"]));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8, 9]));
        table.Host.StepFrames(2);
        table.Host.Tap("PlayAgain");
        table.Host.StepFrames(2);
        Assert.Equal("Waiting for Bob and Chen…", Line(table));

        table.Host.Enter();
        // Seat 2's choice arrives as a server event, which leaves only Bob to wait for.
        Game.Current.GetState<NetworkState>().playAgainChosen(TableFixture.SeatEvent("playAgainChosen", 2));
        table.Host.StepFrames(2);
        Assert.Equal("Waiting for Bob…", Line(table));
        // The one event sent is the local tap; hearing of Chen's choice must send nothing.
        Assert.Equal(["playAgain"], table.Link.Events);
    }

    [Fact]
    public void The_revealed_table_can_be_looked_at_and_the_scores_come_back()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 2));
        table.Table.EndGameShowLobby(TableFixture.GameEnd([3, 8]));
        table.Host.StepFrames(2);

        table.Host.Tap("SeeTable");
        table.Host.StepFrames(2);
        Assert.False(table.Table.blurBackground!.activeSelf);
        // Looking at the table lifts only the blur; the game-over object stays active.
        Assert.True(table.Table.gameOver!.activeSelf);
        table.Host.Tap(table.Table.SlotCard(0, 0)!.name);
        table.Host.StepFrames(2);

        table.Host.Tap("BackToScores");
        table.Host.StepFrames(2);
        Assert.True(table.Table.blurBackground.activeSelf);
        // GameObject.Find returns only active objects, so null also covers a button that is merely
        // hidden.
        Assert.Null(GameObject.Find("BackToScores"));
        table.Host.Tap("PlayAgain");
        // The exact list also proves that tapping a card while looking at the table sent nothing.
        Assert.Equal(["playAgain"], table.Link.Events);
    }

    private static string Line(TableFixture table) => table.Find("AgainLine").GetComponent<Text>()!.text;

    /// <summary>
    /// Builds one string per child of "Scores", in child order, with the winner mark before the
    /// penalty: "Chen 18 cards 1 +5 wrong burn".
    /// </summary>
    private static List<string> Rows(TableFixture table)
    {
        table.Host.Enter();
        var scores = table.Find("Scores").transform;
        var rows = new List<string>();
        for (var i = 0; i < scores.childCount; i++)
        {
            var row = scores.GetChild(i);
            string Text(string name) => row.Find(name)!.GetComponent<Text>()!.text;
            var cards = row.Find(ScoreRowLook.CARDS)!;
            var shown = Enumerable.Range(0, cards.childCount).Count(c => cards.GetChild(c).gameObject.activeSelf);
            // The leading space belongs to the optional part, so a row without a penalty ends
            // without a stray space.
            var penalty = row.Find(ScoreRowLook.PENALTY)!.gameObject.activeSelf ? " " + Text(ScoreRowLook.PENALTY) : "";
            var winner = row.Find(ScoreRowLook.WINNER)!.gameObject.activeSelf ? " winner" : "";
            rows.Add($"{Text("PlayerName")} {Text("PlayerScore")} cards {shown}{winner}{penalty}");
        }

        return rows;
    }
}
