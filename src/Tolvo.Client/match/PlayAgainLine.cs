using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Managers;

/// <summary>
/// The score table's line about the next game: who has asked for it, and once the local player
/// has, "Waiting for Bob and Chen…", updated as each decides.
/// </summary>
public sealed class PlayAgainLine : Component
{
    public TolvoManager? table;
    public Text? label;

    /// <summary>The score panel's play-again button: hidden once pressed.</summary>
    public GameObject? playAgain;

    private readonly List<int> decided = [];
    private bool wasShown;

    /// <summary>What the shown text was made from; it is made again only when that changes.</summary>
    private (int Decided, bool Own, long Model) made = (-1, false, -1);

    protected override void Start()
    {
        NetworkClient.PlayAgainChosen += OnChosen;
        NetworkClient.PlayerLeft += OnLeft;
    }

    protected override void OnDestroy()
    {
        NetworkClient.PlayAgainChosen -= OnChosen;
        NetworkClient.PlayerLeft -= OnLeft;
    }

    /// <summary>The line for the seats that have decided, seen from <paramref name="ownSeat"/>; <paramref name="ownDecided"/> once the local player has.</summary>
    public static string Text(IReadOnlyList<string> names, int ownSeat, IReadOnlyCollection<int> decided, bool ownDecided)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(decided);
        var others = Enumerable.Range(0, names.Count).Where(seat => seat != ownSeat).ToList();
        string Name(int seat) => Project.Utility.ShownName.Of(names[seat]);
        if (ownDecided)
        {
            var waiting = others.Where(seat => !decided.Contains(seat)).Select(Name).ToList();
            return waiting.Count == 0 ? "Dealing the next game…" : "Waiting for " + StatusText.Join(waiting) + "…";
        }

        var ready = others.Where(decided.Contains).Select(Name).ToList();
        return ready.Count switch
        {
            0 => "",
            1 => ready[0] + " wants to play again",
            _ => StatusText.Join(ready) + " want to play again",
        };
    }

    protected override void Update()
    {
        if (table is null || label is null)
        {
            return;
        }

        var shown = table.gameOver is { activeSelf: true };
        if (!shown)
        {
            if (wasShown)
            {
                // The next game has been dealt, or the table closed: its choices are gone.
                decided.Clear();
                made = (-1, false, -1);
            }

            wasShown = false;
            return;
        }

        wasShown = true;
        var model = table.Model;
        var ownDecided = playAgain is { activeSelf: false };
        var now = (decided.Count, ownDecided, model.Version);
        if (now == made)
        {
            return;
        }

        made = now;
        var text = Text(model.Names, model.OwnSeat, decided, ownDecided);
        if (label.text != text)
        {
            label.text = text;

            // Once the button has gone the line takes its place rather than float above a gap.
            if (label.GetComponent<RectTransform>() is { } place && playAgain?.GetComponent<RectTransform>() is { } button)
            {
                place.anchoredPosition = ownDecided ? button.anchoredPosition : button.anchoredPosition + new System.Numerics.Vector2(0, 58);
            }
        }
    }

    private void OnChosen(SocketIOEvent received)
    {
        var seat = PayloadReader.ReadInt(received.data, "index");
        if (!decided.Contains(seat))
        {
            decided.Add(seat);
        }
    }

    /// <summary>A leaver's seat goes and the seats after it move down one, as the table renumbers them.</summary>
    private void OnLeft(SocketIOEvent received)
    {
        var leaver = PayloadReader.ReadInt(received.data, "index");
        decided.Remove(leaver);
        for (var i = 0; i < decided.Count; i++)
        {
            if (decided[i] > leaver)
            {
                decided[i]--;
            }
        }
    }
}
