/*
 * Covers the broadcasts that answer the local player's own moves, sent with OthersMove false, and
 * the call button, which sends a move itself. An answer can turn own cards face up after a call or
 * open the power panel after a throw.
 */
using Project.Managers;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using static Tolvo.Client.Tests.match.ReplayTable;

namespace Tolvo.Client.Tests.match;

public class ReplayOwnMoveTests
{
    [Fact]
    public void The_own_call_turns_own_cards_face_up_one_after_the_other()
    {
        var t = new ReplayTable();
        t.Host.RunFor(1);
        var unchanged = (SpriteOf(t.Card("000")), SpriteOf(t.Card("020")));

        // The zeros for slots 0 and 2 name no face, so those cards keep their sprites while slots
        // 1 and 3 turn to 12 and 40.
        t.Receive(new MovePayload("2", 0) { OthersMove = false, PlayerCards = [0, 12, 0, 40] });

        t.SecondsUntil(() => SpriteOf(t.Card("010")) == t.Face(12));
        // When slot 1 has just turned, slot 3 must still be waiting; this is what proves the
        // order.
        Assert.NotSame(t.Face(40), SpriteOf(t.Card("030")));
        t.SecondsUntil(() => SpriteOf(t.Card("030")) == t.Face(40));
        Assert.Equal(unchanged, (SpriteOf(t.Card("000")), SpriteOf(t.Card("020"))));
    }

    [Theory]
    [InlineData(0, false, "before")]
    [InlineData(-1, false, "before")]
    [InlineData(7, true, "Power - See 1 Own Card")]
    [InlineData(10, true, "Power - See 1 Opponent Card")]
    [InlineData(11, true, "Power - Exchange 1 card")]
    [InlineData(13, true, "Power - Exchange 1 card after looking 1 opponent card")]
    [InlineData(5, true, "before")]
    public void The_answer_to_an_own_throw_offers_the_granted_power(int allotPower, bool offered, string prompt)
    {
        var t = new ReplayTable();
        var label = t.Table.powerUI!.transform.Find("PowerInfo")!.GetComponent<Text>()!;
        // A known text shows whether the label is written at all: power 5 opens the panel but
        // leaves the text, while 0 and -1 do neither.
        label.text = "before";

        t.Receive(new MovePayload("0x", 0) { OthersMove = false, AllotPower = allotPower });

        Assert.Equal(offered, t.Table.powerUI.activeSelf);
        Assert.Equal(offered ? allotPower : 0, TolvoManager.hasPower);
        Assert.Equal(prompt, label.text);
    }

    [Fact]
    public void The_call_button_sends_the_call_for_the_current_turn_and_hides_itself()
    {
        var t = new ReplayTable();
        t.Host.Enter();
        TolvoManager.whoseTurn = 0;
        t.Table.tolvoButton!.SetActive(true);

        t.Host.Tap("TolvoButton");
        t.Host.Tap("CallYes");

        var sent = Assert.Single(t.Fixture.Link.Sent, s => s.Event == "playerMove");
        Assert.Equal("""{"move":"2","cardValue":[],"turnPointer":0}""", sent.Json);
        Assert.False(t.Table.tolvoButton.activeSelf);
        // No answer has been received yet, so the caller is marked by the confirmed tap itself.
        Assert.Equal(0, TolvoManager.tolvoIndex);
    }
}
