using Tolvo.Protocol;
using Tolvo.Server.Game;

namespace Tolvo.Server.Tests.Game;

/// <summary>
/// Untrusted commands. Commands are written "m seat code" (a move with the right number of card
/// values), "v seat code count" (with that many), "t seat code turn" (believing that turn),
/// "l seat target slot" (a look), "r seat" (ready) and "a seat" (play again).
/// </summary>
public class RefusalTests
{
    private static readonly string[] Draw = ["m 0 0"];
    private static readonly string[] Thrown = ["m 0 0", "m 0 0x"];

    public static TheoryData<int[], string[], string> Cases => new()
    {
        // out of turn, unknown seats, a wrong belief about the turn
        { [14], [], "m 1 0" },
        { [14], [], "m 5 0" },
        { [14], [], "m -1 0" },
        { [14], [], "t 0 0 1" },
        { [14], [], "l 1 0 0" },
        // malformed codes and card value counts
        { [14], [], "m 0 3" },
        { [14], [], "m 0 0x9" },
        { [14], [], "m 0 0x5x12" },
        { [14], [], "m 0 xx44" },
        { [14], [], "m 0 xx4" },
        { [14], [], "m 0 xx01234" },
        { [14], [], "m 0 1x2" },
        { [13], Thrown, "m 0 0x4x13xx9" },
        { [14], Draw, "m 0 0xx" },
        { [14], [], "v 0 0 0" },
        { [14], [], "v 0 0 2" },
        { [14], [], "v 0 xx01 1" },
        { [14], [], "v 2 2 1" },
        // the wrong moment
        { [14], [], "m 0 0x" },
        { [14], [], "m 0 02" },
        { [14], [], "m 0 12" },
        { [14], [], "m 0 1x" },
        { [14], [], "m 0 0x0" },
        { [7], [], "m 0 0x1x0" },
        { [14], Draw, "m 0 0" },
        { [14], Draw, "m 0 1" },
        { [14], Draw, "m 0 xx0" },
        { [14], Draw, "m 0 2" },
        { [14], ["m 0 1"], "m 0 0x" },
        { [14], ["m 0 1"], "m 0 02" },
        // powers: the wrong one, a look never asked for, a second look, own cards
        { [9], Thrown, "m 0 0x1x0" },
        { [9], Thrown, "m 0 0x2x12" },
        { [9], Thrown, "m 0 0x3x12x0" },
        { [9], Thrown, "l 0 0 1" },
        { [9], Thrown, "l 0 5 1" },
        { [9], Thrown, "l 0 1 4" },
        { [9], [.. Thrown, "l 0 1 2"], "m 0 0x2x11" },
        { [9], [.. Thrown, "l 0 1 2"], "l 0 2 0" },
        { [7], Thrown, "l 0 1 1" },
        { [7], Thrown, "m 0 0x2x11" },
        { [11], Thrown, "m 0 0x3x00x1" },
        { [11], Thrown, "m 0 0x3x50x1" },
        { [13], Thrown, "m 0 0x4x11" },
        { [13], [.. Thrown, "l 0 1 1"], "m 0 0x4x11x0" },
        { [13], [.. Thrown, "l 0 1 1"], "m 0 0x4x11xx" },
        { [9], Thrown, "m 0 0x4x11xx" },
        { [14], Draw, "m 0 0x4x11xx" },
        { [13], [.. Thrown, "l 0 1 1", "m 0 0x4x11"], "m 0 0x4x12x0" },
        { [13], [.. Thrown, "l 0 1 1", "m 0 0x4x11"], "m 0 0x4x11" },
        { [13], [.. Thrown, "l 0 1 1", "m 0 0x4x11"], "m 0 0x0" },
        { [14], ["m 0 0", "m 0 0x"], "m 0 0x0" },
        // the caller's cards and empty slots
        { [11], ["m 0 2", "m 1 0", "m 1 0x"], "m 1 0x3x00x0" },
        { [9], ["m 0 2", "m 1 0", "m 1 0x"], "l 1 0 2" },
        { [14], ["m 0 2"], "m 1 2" },
        { [11], ["m 0 xx0", "m 1 0", "m 1 0x"], "m 1 0x3x00x0" },
        { [16, 17, 42], ["m 0 xx0", "m 1 0", "m 1 0x", "m 2 0", "m 2 0x", "m 0 0"], "m 0 00" },
        { [16, 17, 42], ["m 0 xx0", "m 1 0", "m 1 0x", "m 2 0", "m 2 0x"], "m 0 xx0" },
        // phases
        { [14], [], "r 0" },
        { [14], [], "a 0" },
        { [14, 16], ["m 0 2", "m 1 0", "m 1 0x", "m 2 0", "m 2 0x"], "m 0 0" },
        { [14, 16], ["m 0 2", "m 1 0", "m 1 0x", "m 2 0", "m 2 0x"], "l 0 1 1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_command_changes_nothing_and_sends_nothing(int[] closedTop, string[] before, string command)
    {
        var match = TestTable.Playing(3, closedTop);
        foreach (var step in before)
            Assert.True(Run(match, step).Accepted, step);
        var snapshot = match.Fingerprint();

        var result = Run(match, command);

        Assert.False(result.Accepted);
        Assert.False(string.IsNullOrWhiteSpace(result.Refusal));
        Assert.Empty(result.Messages);
        Assert.Equal(snapshot, match.Fingerprint());
    }

    [Theory]
    [InlineData("m 0 0")]
    [InlineData("l 0 1 1")]
    [InlineData("a 0")]
    public void Nothing_but_ready_is_taken_while_players_look_at_their_starting_cards(string command)
    {
        var match = TestTable.Dealt(2, [9]);
        var snapshot = match.Fingerprint();

        Assert.False(Run(match, command).Accepted);
        Assert.Equal(snapshot, match.Fingerprint());
    }

    [Fact]
    public void A_null_code_or_value_list_is_refused()
    {
        var match = TestTable.Playing(2, 14);
        Assert.False(match.Move(0, null!, [], 0).Accepted);
        Assert.False(match.Move(0, "0", null!, 0).Accepted);
    }

    private static MatchResult Run(Match match, string command)
    {
        var parts = command.Split(' ');
        var seat = int.Parse(parts[1]);
        return parts[0] switch
        {
            "m" => match.Move(seat, parts[2], Values(match, parts[2]), match.TurnPointer),
            "v" => match.Move(seat, parts[2], [.. Enumerable.Repeat(-1, int.Parse(parts[3]))], match.TurnPointer),
            "t" => match.Move(seat, parts[2], Values(match, parts[2]), int.Parse(parts[3])),
            "l" => match.NeedCardInfo(seat, int.Parse(parts[2]), int.Parse(parts[3])),
            "r" => match.Ready(seat),
            "a" => match.PlayAgain(seat),
            _ => throw new ArgumentException(command),
        };
    }

    private static int[] Values(Match match, string code) =>
        MoveCode.Parse(code) is { } parsed ? [.. Enumerable.Repeat(-1, parsed.CardValueCount)] : [];
}
