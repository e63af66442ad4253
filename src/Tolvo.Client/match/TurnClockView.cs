using System.Globalization;
using System.Numerics;
using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.UI;
using Tolvo.Protocol;
using static Project.Networking.PayloadReader;

namespace Project.Managers;

/// <summary>
/// The server's turn clock at the table: a countdown of beads in two columns beside the plate of
/// the seat whose turn is timed (in the ready phase beside every seat still looking), which drain
/// from the top as the time runs out and turn red in the last seconds, a tick in each of the last seconds of the
/// local player's own time, an "Away" badge on every seat the computer plays for, and, while the
/// local player is away, a notice with a button that takes the seat back. It follows the zones
/// by their names (each zone is named with its server seat) and changes nothing at the table.
/// </summary>
public sealed class TurnClockView : Component
{
    /// <summary>The last seconds of a timed seat, in which its ring turns red (and, for the local player, ticks).</summary>
    public const int WARNING_SECONDS = 5;

    private const int SEATS = TolvoManager.MAX_SEATS;
    private static readonly string[] SeatNames = ["0", "1", "2", "3"];
    private static readonly string[] RingNames = ["TurnClock0", "TurnClock1", "TurnClock2", "TurnClock3"];
    private static readonly string[] BadgeNames = ["Away0", "Away1", "Away2", "Away3"];
    private static readonly Color Lit = Color.Hex("#FFF3D1");
    private static readonly Color Hurry = Color.Hex("#F0583F");
    private static readonly Color Gone = new(0.02f, 0.08f, 0.05f, 0.45f);

    /// <summary>The countdown: bead children in the order they go out; one is made per seat.</summary>
    public GameObject? ringTemplate;

    /// <summary>The "Away" badge; one is made per seat.</summary>
    public GameObject? awayTemplate;

    /// <summary>The notice shown while the local player is away, with its button.</summary>
    public GameObject? awayNotice;

    /// <summary>What shows in the same place (the power notice) or over everything (the line's banner): while one shows, the away notice waits.</summary>
    public GameObject?[] yieldTo = [];

    /// <summary>How much nearer the viewer than its zone the ring lies: over the turn frame, under the marks.</summary>
    public float ringDepth = -0.4f;

    /// <summary>Where the badge sits on a zone: across the plate, between the rows of cards.</summary>
    public Vector3 badgeOffset = new(0, -0.16f, -0.6f);

    /// <summary>Plays the tick of the last seconds.</summary>
    public AudioSource? tickSource;
    public IServerLink? socketReference;

    /// <summary>The zones of the table, each named with its server seat; set by the scene.</summary>
    public Func<IReadOnlyList<Transform>> zones = static () => [];

    /// <summary>The local player's server seat; set by the scene.</summary>
    public Func<int> localSeat = static () => -1;

    private readonly GameObject?[] rings = new GameObject?[SEATS];
    private readonly GameObject?[] badges = new GameObject?[SEATS];
    private readonly bool[] timed = new bool[SEATS];
    private readonly bool[] away = new bool[SEATS];

    // What each ring's beads show now (lit beads, red or not), so they are coloured again only when it changes.
    private readonly int[] shownLit = new int[SEATS];
    private readonly bool[] shownHurry = new bool[SEATS];

    // Seats a restore in the ready phase said are ready, for the countdown that follows it.
    private readonly bool[] restoredReady = new bool[SEATS];
    private int lastTimed = -2;
    private float endsAt;
    private float total = 1;
    private int lastTick = int.MaxValue;

    /// <summary>Seconds left on the clock now, 0 when it has run out or nothing is timed.</summary>
    public float SecondsLeft => Math.Max(0, endsAt - Time.time);

    /// <summary>Whether the ring of server seat <paramref name="seat"/> counts down.</summary>
    public bool IsTimed(int seat) => seat is >= 0 and < SEATS && timed[seat] && SecondsLeft > 0;

    /// <summary>Whether server seat <paramref name="seat"/> is marked away.</summary>
    public bool IsAway(int seat) => seat is >= 0 and < SEATS && away[seat];

    protected override void Awake()
    {
        NetworkClient.TurnClock += OnTurnClock;
        NetworkClient.PlayerAway += OnPlayerAway;
        NetworkClient.CardsSeen += OnCardsSeen;
        NetworkClient.PlayerMove += OnPlayerMove;
        NetworkClient.OnRag += OnRestore;
        NetworkClient.PlayerLeft += OnPlayerLeft;
    }

    protected override void OnDestroy()
    {
        NetworkClient.TurnClock -= OnTurnClock;
        NetworkClient.PlayerAway -= OnPlayerAway;
        NetworkClient.CardsSeen -= OnCardsSeen;
        NetworkClient.PlayerMove -= OnPlayerMove;
        NetworkClient.OnRag -= OnRestore;
        NetworkClient.PlayerLeft -= OnPlayerLeft;
    }

    /// <summary>"turnClock": the timed seat (−1: everyone in the ready phase), the seconds left and the whole time.</summary>
    public void OnTurnClock(SocketIOEvent received)
    {
        var seat = ReadInt(received.data, "index");
        var seconds = ReadInt(received.data, "seconds");
        var whole = ReadInt(received.data, "total");
        // Told again within one ready phase (after a departure), the seats already ready stay so.
        if (seat != -1 || lastTimed != -1)
        {
            for (var s = 0; s < SEATS; s++)
                timed[s] = seat == -1 ? !restoredReady[s] : s == seat;
        }
        Array.Clear(restoredReady);
        lastTimed = seat;
        endsAt = Time.time + Math.Max(0, seconds);
        total = Math.Max(1, Math.Max(whole, seconds));
        lastTick = int.MaxValue;
    }

    /// <summary>"playerAway": the computer plays for the seat, or the seat is its player's again.</summary>
    public void OnPlayerAway(SocketIOEvent received)
    {
        var seat = ReadInt(received.data, "index");
        if (seat is >= 0 and < SEATS)
            away[seat] = ReadBool(received.data, "away");
    }

    /// <summary>The "I'm Back" button: the seat is the local player's again.</summary>
    public void OnBack()
    {
        var seat = localSeat();
        if (seat is >= 0 and < SEATS)
            away[seat] = false;
        ServerLink.Send(ref socketReference, Events.RequestBack);
    }

    /// <summary>"cardsSeenReadyPlay": that seat has stopped looking, so its ring goes.</summary>
    public void OnCardsSeen(SocketIOEvent received)
    {
        var seat = ReadInt(received.data, "index");
        if (seat is >= 0 and < SEATS)
            timed[seat] = false;
    }

    /// <summary>"playerMove": the end of a game stops the clock.</summary>
    public void OnPlayerMove(SocketIOEvent received)
    {
        if (ReadBool(received.data, "gameEnd"))
        {
            Array.Clear(timed);
            lastTimed = -2;
        }
    }

    /// <summary>
    /// "rag": the restore is followed by who is away, so what was known before the line dropped is
    /// forgotten; in the ready phase it says who is ready, for the countdown that follows it.
    /// </summary>
    public void OnRestore(SocketIOEvent received)
    {
        Array.Clear(away);
        Array.Clear(restoredReady);
        lastTimed = -2;
        if (ReadInt(received.data, "subState") != 2)
            return;
        var ready = ReadIntListOrEmpty(received.data, "playersReadyStatus");
        for (var s = 0; s < Math.Min(SEATS, ready.Count); s++)
            restoredReady[s] = ready[s] == 1;
    }

    /// <summary>"playerLeft" from a match: the seats above the leaver move down, with their marks.</summary>
    public void OnPlayerLeft(SocketIOEvent received)
    {
        if (ReadInt(received.data, "leftWhat") != 2)
            return;
        var leaver = ReadInt(received.data, "index");
        for (var s = Math.Max(0, leaver); s < SEATS; s++)
        {
            away[s] = s + 1 < SEATS && away[s + 1];
            timed[s] = s + 1 < SEATS && timed[s + 1];
        }
    }

    protected override void Update()
    {
        var left = SecondsLeft;
        var table = zones();
        var own = localSeat();
        for (var seat = 0; seat < SEATS; seat++)
        {
            var zone = ZoneOf(table, seat);
            ShowRing(seat, zone, left);
            ShowBadge(seat, zone);
        }

        var ownAway = IsAway(own);
        var notice = ownAway && !AnyYieldedToShows();
        if (awayNotice is not null && awayNotice.activeSelf != notice)
            awayNotice.SetActive(notice);
        TickLastSeconds(own, ownAway, left);
    }

    private bool AnyYieldedToShows()
    {
        foreach (var other in yieldTo)
        {
            if (other is { activeInHierarchy: true })
                return true;
        }
        return false;
    }

    private static Transform? ZoneOf(IReadOnlyList<Transform> table, int seat)
    {
        for (var i = 0; i < table.Count; i++)
        {
            if (table[i] is { } zone && GameObject.Exists(zone.gameObject) && zone.gameObject.name == SeatNames[seat])
                return zone;
        }
        return null;
    }

    private void ShowRing(int seat, Transform? zone, float left)
    {
        var shown = zone is not null && timed[seat] && left > 0;
        if (!shown && rings[seat] is null)
            return;
        if (rings[seat] is null)
        {
            rings[seat] = Instantiate(ringTemplate!);
            rings[seat]!.name = RingNames[seat];
            shownLit[seat] = -1;
        }
        var ring = rings[seat]!;
        if (ring.activeSelf != shown)
            ring.SetActive(shown);
        if (!shown)
            return;
        ring.transform.position = zone!.position + new Vector3(0, 0, ringDepth);
        var beads = ring.transform.childCount;
        // Beads still lit: the share of the time left, rounded up so the last one goes at zero.
        var lit = (int)MathF.Ceiling(Math.Clamp(left / total, 0, 1) * beads);
        var hurry = left <= WARNING_SECONDS;
        if (lit == shownLit[seat] && hurry == shownHurry[seat])
            return;
        shownLit[seat] = lit;
        shownHurry[seat] = hurry;
        var colour = hurry ? Hurry : Lit;
        for (var i = 0; i < beads; i++)
        {
            // The beads go out from the top: the last ones stay lit longest.
            ring.transform.GetChild(i).GetComponent<SpriteRenderer>()!.color = i >= beads - lit ? colour : Gone;
        }
    }

    /// <summary>Beads of the seat's ring still lit, 0 when it shows none.</summary>
    public int LitBeads(int seat)
    {
        if (!IsTimed(seat) || rings[seat] is not { } ring)
            return 0;
        var count = 0;
        for (var i = 0; i < ring.transform.childCount; i++)
            count += ring.transform.GetChild(i).GetComponent<SpriteRenderer>()!.color == Gone ? 0 : 1;
        return count;
    }

    private void ShowBadge(int seat, Transform? zone)
    {
        var shown = zone is not null && away[seat];
        if (!shown && badges[seat] is null)
            return;
        if (badges[seat] is null)
        {
            badges[seat] = Instantiate(awayTemplate!);
            badges[seat]!.name = BadgeNames[seat];
        }
        var badge = badges[seat]!;
        if (badge.activeSelf != shown)
            badge.SetActive(shown);
        if (shown)
            badge.transform.position = zone!.position + badgeOffset;
    }

    /// <summary>One tick as each of the last seconds of the local player's own time begins.</summary>
    private void TickLastSeconds(int own, bool ownAway, float left)
    {
        if (!IsTimed(own) || ownAway || left > WARNING_SECONDS)
            return;
        var second = (int)MathF.Ceiling(left);
        if (second >= lastTick)
            return;
        lastTick = second;
        tickSource?.Play();
    }
}
