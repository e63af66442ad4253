using System.Text.Json.Nodes;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>
/// Checks that a message to seat k carries only cards seat k may know, against the match's
/// state right after the command that produced it.
/// </summary>
internal static class LeakCheck
{
    private static readonly HashSet<string> CardKeys =
        ["playerCards", "closedTopCard", "openCard", "burnCards", "allPlayersCards", "cardValue"];

    public static void Verify(Match match, Outgoing message)
    {
        var payload = message.Payload ?? [];
        var seat = message.Seat;
        var name = message.Event;
        if (payload["playerCards"] is JsonArray own)
            Assert.Equal(match.HandOf(seat), own.Select(n => n!.GetValue<int>()));
        if (payload["openCard"] is JsonValue openCard && name != "rag")
            Assert.Equal(match.OpenTopCard, openCard.GetValue<int>());
        switch (name)
        {
            case "startGame":
                Assert.Equal(match.ClosedTopCard, payload.Int("closedTopCard"));
                break;
            case "playerMove":
                var passes = payload.Bool("changeTurn") && !payload.Bool("gameEnd");
                Assert.Equal(passes ? match.ClosedTopCard : 0, payload.Int("closedTopCard"));
                var burned = payload.Ints("burnCards");
                if (payload.Str("move").EndsWith('x'))
                    Assert.Empty(burned);
                Assert.Equal(match.OpenDeck.TakeLast(burned.Length), burned);
                Assert.Equal(payload.Bool("gameEnd"), payload.ContainsKey("allPlayersCards"));
                break;
            case "playerLeft":
                Assert.Contains(payload.Int("closedTopCard"), new[] { 0, match.ClosedTopCard });
                break;
            case "cardInfo":
                Assert.Equal(match.TurnPointer, seat);
                Assert.NotEqual(seat, payload.Int("playerIndex"));
                Assert.Equal(match.HandOf(payload.Int("playerIndex"))[payload.Int("cardIndex")], payload.Int("cardValue"));
                break;
            default:
                Assert.DoesNotContain(payload, field => CardKeys.Contains(field.Key));
                break;
        }
    }
}
