/*
 * Plays a swap by another seat through ReplayTable, then reads the rendered items to compare each
 * card with the slot it lies in. All twelve slots are checked, so cards that did not move are held
 * to the same look as the swapped ones.
 */
using Project.Managers;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

/// <summary>A card that has changed seats is drawn like its neighbours: in front of its slot's outline, untinted, at the slot's size.</summary>
public class SwappedCardLookTests
{
    [Theory]
    [InlineData("0x3x21x0", 1)]
    [InlineData("0x4x12x3", 2)]
    [InlineData("0x3x01x2", 1)]
    public void After_a_swap_every_card_is_drawn_over_its_slot_and_like_its_neighbours(string move, int mover)
    {
        var t = new ReplayTable(playerIndex: 0, noOfPlayers: 3);
        t.Table.OnStartPlay(TableFixture.Event("startPlay", "{}"));
        t.Host.RunFor(1);
        t.Host.Enter();
        // The turn is put on the mover first, so that the move arrives from the seat whose turn it
        // is.
        t.Table.NextTurn(mover, 0);
        t.Receive(new MovePayload(move, mover) { ChangeTurn = true, NextTurn = (mover + 1) % 3 });
        t.Settle();

        t.Host.Enter();
        var items = t.Host.Render().Items.ToArray();
        // Takes the object's last item, its topmost drawing. An object that is not drawn gives -1,
        // and indexing with it fails the test.
        int Drawn(GameObject source) => Array.FindLastIndex(items, item => item.Source == source);
        for (var seat = 0; seat < 3; seat++)
        {
            for (var slot = 0; slot < 4; slot++)
            {
                var place = t.Slot(seat, slot);
                var card = place.GetChild(0).gameObject;
                var look = items[Drawn(card)];
                Assert.True(Drawn(card) > Drawn(place.gameObject), $"Card {card.name} is drawn under the outline of its slot.");
                Assert.Equal(items[Drawn(place.gameObject)].Rect, look.Rect);
                Assert.Equal(Color.white, look.Color);
            }
        }
    }
}
