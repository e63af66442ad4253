using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>The player who called leaves once the game is over, from the score table.</summary>
public class CallerLeavesAfterEndTests
{
    [Fact]
    public void The_finished_game_stays_over_and_the_rest_can_play_again()
    {
        var match = TestTable.Playing(3, 14, 16, 17);
        match.Play(0, "2");
        match.DrawAndThrow(1);
        match.DrawAndThrow(2);
        Assert.Equal(MatchPhase.Over, match.Phase);

        var left = match.Leave(0).Messages.Where(m => m.Event == "playerLeft").ToList();

        Assert.Equal(MatchPhase.Over, match.Phase);
        Assert.All(left, m => Assert.Equal(3, m.Payload!.Int("subState")));
        match.PlayAgain(0);
        var again = match.PlayAgain(1).Messages;
        Assert.Equal(2, again.Count(m => m.Event == "startGame"));
        Assert.Equal(MatchPhase.Ready, match.Phase);
    }
}
