using System.Numerics;
using Tolvo.Engine;

namespace SolitaireGame;

/// <summary>
/// Glides cards to where the game has put them: a card that moved jumps back to where it was
/// and travels to its place in a short eased glide, drawn above the table on the way.
/// </summary>
public sealed class CardMotion : Component
{
    /// <summary>Seconds a glide takes.</summary>
    public float duration = 0.16f;

    private const float FlightZ = -8f;

    private readonly List<Flight> glides = [];

    /// <summary>Whether any card is still on its way.</summary>
    public bool IsMoving => glides.Count > 0;

    /// <summary>Where a card will be at rest: the end of its own glide or of the card it lies on, or where it is.</summary>
    public Vector3 RestingPosition(GameObject card)
    {
        ArgumentNullException.ThrowIfNull(card);
        for (var node = card.transform; node is not null; node = node.parent)
        {
            foreach (var glide in glides)
            {
                if (glide.Card == node.gameObject)
                {
                    return card.transform.position - node.position + glide.To;
                }
            }
        }

        return card.transform.position;
    }

    /// <summary>Glides <paramref name="card"/> from <paramref name="from"/> to where it lies now.</summary>
    public void Glide(GameObject card, Vector3 from, float? seconds = null)
    {
        ArgumentNullException.ThrowIfNull(card);

        // A card riding on a gliding card travels with it; cards riding on this one stop gliding on their own.
        if (glides.Any(g => g.Card != card && card.transform.IsChildOf(g.Card.transform)))
        {
            return;
        }

        var to = RestingPosition(card);
        foreach (var rider in glides.Where(g => g.Card != card && g.Card.transform.IsChildOf(card.transform)).ToList())
        {
            rider.Card.transform.position = rider.To;
            glides.Remove(rider);
        }

        glides.RemoveAll(g => g.Card == card);
        if (Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) < 0.001f)
        {
            card.transform.position = to;
            return;
        }

        glides.Add(new Flight(card, from, to, seconds ?? duration));
        card.transform.position = new Vector3(from.X, from.Y, FlightZ - glides.Count * 0.01f);
    }

    /// <summary>Puts every moving card at its place at once.</summary>
    public void Finish()
    {
        foreach (var glide in glides.Where(g => GameObject.Exists(g.Card)))
        {
            glide.Card.transform.position = glide.To;
        }

        glides.Clear();
    }

    protected override void Update()
    {
        // A new touch does not wait for the last move to finish showing.
        if (Input.GetMouseButtonDown(0))
        {
            Finish();
        }

        for (var i = glides.Count - 1; i >= 0; i--)
        {
            var glide = glides[i];
            if (!GameObject.Exists(glide.Card))
            {
                glides.RemoveAt(i);
                continue;
            }

            glide.Elapsed += Time.deltaTime;
            var t = Math.Clamp(glide.Elapsed / glide.Seconds, 0, 1);
            var eased = 1 - ((1 - t) * (1 - t) * (1 - t));
            var at = Vector3.Lerp(glide.From, glide.To, eased);
            glide.Card.transform.position = t >= 1 ? glide.To : new Vector3(at.X, at.Y, glide.Card.transform.position.Z);
            if (t >= 1)
            {
                glides.RemoveAt(i);
            }
        }
    }

    private sealed class Flight(GameObject card, Vector3 from, Vector3 to, float seconds)
    {
        public GameObject Card { get; } = card;

        public Vector3 From { get; } = from;

        public Vector3 To { get; } = to;

        public float Seconds { get; } = seconds;

        public float Elapsed { get; set; }
    }
}
