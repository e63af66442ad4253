/*
 * Feeds server events to the TurnClockView of a fixture table and checks the bead rings, tick
 * sounds and away marks that result. Playing deals a three-player game and starts play, while the
 * ready-phase tests only deal, because their countdown runs before play begins. Countdown then
 * starts the clock for one seat, or for the seats still looking when the seat is -1. Time passes
 * only as the test steps the host, so a step is needed between an event and a look at the scene.
 */
using Project.Art;
using Project.Managers;
using Project.Scenes;
using Tolvo.Engine;

namespace Tolvo.Client.Tests.match;

public class TurnClockViewTests
{
    private static TurnClockView Clock(TableFixture table) => table.Find("TurnClock").GetComponent<TurnClockView>()!;

    private static TableFixture Playing(int playerIndex = 1, int turnPointer = 0)
    {
        var table = new TableFixture();
        table.DealAndPlay(TableFixture.StartPayload(playerIndex, noOfPlayers: 3, turnPointer: turnPointer));
        return table;
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the interpolated
    /// values. The total stays 45 whatever the seconds left, so a countdown can start partly run
    /// down.
    /// </summary>
    private static void Countdown(TableFixture table, int seat, int seconds) =>
        Clock(table).OnTurnClock(TableFixture.Event("turnClock", $$"""{"index":{{seat}},"seconds":{{seconds}},"total":45}"""));

    /// <summary>
    /// An object that exists but is inactive, itself or through a parent, counts as not shown and
    /// gives null.
    /// </summary>
    private static GameObject? Shown(string name) => GameObject.Find(name) is { activeInHierarchy: true } found ? found : null;

    private static int Ticks(TableFixture table) => table.Host.SoundsPlayed.Count(s => s.Clip == GameSounds.ClockTick.Name);

    [Fact]
    public void The_beads_stand_beside_the_seat_on_turn_and_go_out_as_the_time_runs_out()
    {
        var table = Playing();
        var clock = Clock(table);
        Countdown(table, seat: 2, seconds: 45);
        table.Host.Step();

        var ring = Shown("TurnClock2")!;
        var zone = table.Table.playerZones.Single(z => z.gameObject.name == "2");
        Assert.Equal(zone.position.X, ring.transform.position.X, 3);
        Assert.Equal(zone.position.Y, ring.transform.position.Y, 3);
        Assert.Null(Shown("TurnClock0"));
        var beads = ring.transform.childCount;
        Assert.Equal(beads, clock.LitBeads(2));

        table.Host.RunFor(15);
        // After 15 of 45 seconds, 30 remain, so two thirds of the beads stay lit, rounded up: 10
        // beads would leave 7. Dividing by 45.0 keeps the fraction that Ceiling needs.
        Assert.Equal((int)Math.Ceiling(beads * 30 / 45.0), clock.LitBeads(2));
        // 46 seconds have now passed in all, one more than the countdown, so the ring is gone.
        table.Host.RunFor(31);
        Assert.Null(Shown("TurnClock2"));
    }

    [Theory]
    [InlineData(1, false, 5)]
    [InlineData(2, false, 0)]
    [InlineData(1, true, 0)]
    public void The_last_seconds_tick_only_for_the_local_player_who_is_at_the_table(int timedSeat, bool localAway, int ticks)
    {
        var table = Playing(playerIndex: 1, turnPointer: timedSeat);
        if (localAway)
            Clock(table).OnPlayerAway(TableFixture.Event("playerAway", """{"index":1,"away":true}"""));
        // Eight seconds are more than the five that tick, so the first row also proves the early
        // seconds stay silent.
        Countdown(table, timedSeat, seconds: 8);

        table.Host.RunFor(9);

        Assert.Equal(ticks, Ticks(table));
    }

    [Fact]
    public void In_the_ready_phase_every_seat_still_looking_has_a_countdown()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        Countdown(table, seat: -1, seconds: 30);
        // Seat 1 has seen its cards, which ends its countdown alone; seats 0 and 2 keep theirs.
        Clock(table).OnCardsSeen(TableFixture.SeatEvent("cardsSeenReadyPlay", 1));
        table.Host.Step();

        Assert.NotNull(Shown("TurnClock0"));
        Assert.Null(Shown("TurnClock1"));
        Assert.NotNull(Shown("TurnClock2"));

        // A departure has the server tell the countdown again: who is ready stays ready.
        Countdown(table, seat: -1, seconds: 25);
        Assert.Equal([true, false, true], Enumerable.Range(0, 3).Select(Clock(table).IsTimed));
    }

    [Fact]
    public void After_a_restore_in_the_ready_phase_only_the_seats_not_yet_ready_have_a_countdown()
    {
        var table = new TableFixture();
        table.Deal(TableFixture.StartPayload(playerIndex: 0, noOfPlayers: 3));
        var clock = Clock(table);
        clock.OnPlayerAway(TableFixture.Event("playerAway", """{"index":2,"away":true}"""));
        // The ready marks say seats 0 and 2 are done, leaving only seat 1 to be timed. The restore
        // also clears the away mark set on seat 2 just before.
        clock.OnRestore(TableFixture.Event("rag", """{"subState":2,"playersReadyStatus":[1,0,1]}"""));
        Countdown(table, seat: -1, seconds: 20);
        table.Host.Step();

        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(clock.IsTimed));
        Assert.False(clock.IsAway(2));
    }

    [Fact]
    public void An_away_seat_shows_its_badge_and_the_away_local_player_can_take_the_seat_back()
    {
        var table = Playing();
        var clock = Clock(table);
        clock.OnPlayerAway(TableFixture.Event("playerAway", """{"index":0,"away":true}"""));
        clock.OnPlayerAway(TableFixture.Event("playerAway", """{"index":1,"away":true}"""));
        table.Host.Step();
        Assert.NotNull(Shown("Away0"));
        Assert.NotNull(Shown("Away1"));
        Assert.NotNull(Shown("AwayNotice"));

        table.Host.Tap("ImBackButton");
        table.Host.Step();

        // Filtering the sent events leaves exactly one requestBack, whatever else the link
        // carried.
        Assert.Equal(["requestBack"], table.Link.Events.Where(e => e == "requestBack"));
        Assert.Null(Shown("AwayNotice"));
        // Seat 1 is the local player, and its badge goes on the tap itself, with no server event
        // fed in between. Seat 0 is still away.
        Assert.Null(Shown("Away1"));
        Assert.NotNull(Shown("Away0"));
    }

    [Fact]
    public void A_departure_moves_the_away_marks_down_with_the_seats()
    {
        var table = Playing();
        var clock = Clock(table);
        clock.OnPlayerAway(TableFixture.Event("playerAway", """{"index":2,"away":true}"""));

        clock.OnPlayerLeft(TableFixture.Event("playerLeft", """{"leftWhat":2,"index":0}"""));

        // Seat 0 left, so the player marked at seat 2 now sits at seat 1 and the mark has to
        // follow.
        Assert.Equal([false, true, false], Enumerable.Range(0, 3).Select(clock.IsAway));
    }
}
