using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace SolitaireGame;

/// <summary>
/// The win: the cards leave the foundations one after the other and bounce across the table,
/// then the win panel's box appears. The flying cards are pictures only; the foundations keep
/// their cards. A touch or a key skips to the panel.
/// </summary>
public sealed class WinCascade : Component
{
    /// <summary>Seconds between two launched cards.</summary>
    public float interval = 0.07f;

    /// <summary>Seconds the whole show lasts at most.</summary>
    public float duration = 4.5f;

    public Solitaire solitaire = null!;

    /// <summary>The win panel (shown by the win check) and the box in it that waits for the show to end.</summary>
    public GameObject panel = null!;

    public GameObject box = null!;

    /// <summary>The panel's layer: clear while the cards fly, dimming the table once the box is up.</summary>
    public Image? shade;

    private const float Gravity = -30f;
    private const float Bounce = 0.72f;

    private readonly List<Flyer> flyers = [];
    private readonly List<GameObject> toLaunch = [];
    private float elapsed;
    private float launchWait;
    private bool done;

    public bool IsRunning { get; private set; }

    /// <summary>Ends the show at once and shows the box.</summary>
    public void Skip()
    {
        foreach (var flyer in flyers)
        {
            Destroy(flyer.Picture);
        }

        flyers.Clear();
        toLaunch.Clear();
        IsRunning = false;
        done = true;
        box.SetActive(true);
        if (shade is not null)
        {
            shade.color = new Color(0, 0, 0, 0.5f);
        }
    }

    protected override void LateUpdate()
    {
        if (!panel.activeSelf)
        {
            done = false;
            if (IsRunning)
            {
                Skip();
                done = false;
            }

            return;
        }

        if (!IsRunning && !done)
        {
            Begin();
        }

        if (!IsRunning)
        {
            return;
        }

        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Escape))
        {
            Skip();
            return;
        }

        elapsed += Time.deltaTime;
        launchWait -= Time.deltaTime;
        if (launchWait <= 0 && toLaunch.Count > 0)
        {
            Launch(toLaunch[0]);
            toLaunch.RemoveAt(0);
            launchWait = interval;
        }

        Fly(Time.deltaTime);
        if (elapsed > duration || (toLaunch.Count == 0 && flyers.Count == 0))
        {
            Skip();
        }
    }

    private void Begin()
    {
        IsRunning = true;
        elapsed = 0;
        launchWait = 0;
        box.SetActive(false);
        if (shade is not null)
        {
            shade.color = new Color(0, 0, 0, 0.001f);
        }

        // Kings first, round the four foundations, down to the aces.
        var stacks = solitaire.topPos.Select(place => Chain(place.transform)).ToList();
        for (var depth = 12; depth >= 0; depth--)
        {
            foreach (var stack in stacks.Where(s => s.Count > depth))
            {
                toLaunch.Add(stack[depth]);
            }
        }
    }

    private void Launch(GameObject card)
    {
        var picture = new GameObject("Flying " + card.name);
        picture.transform.position = card.transform.position with { Z = -9f - (flyers.Count * 0.001f) };
        picture.transform.localScale = card.transform.lossyScale;
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = card.GetComponent<SpriteRenderer>()!.sprite;

        // A fixed spread from the card's rank and suit, so every win looks alike and tests see the same show.
        var s = card.GetComponent<Selectable>()!;
        var side = card.transform.position.X > 0 ? -1 : 1;
        var velocity = new Vector2(side * (2.2f + (s.value % 5 * 0.55f)), 1.5f + (Solitaire.suits.ToList().IndexOf(s.suit) * 0.8f));
        flyers.Add(new Flyer(picture, velocity));
    }

    private void Fly(float dt)
    {
        var camera = Camera.main;
        var size = camera?.orthographicSize ?? 8.5f;
        var centre = camera?.transform.position ?? Vector3.Zero;
        // The cards bounce on the felt just above the buttons (3 units of the view's bottom), half a card high.
        var floor = centre.Y - size + 3.7f;
        var halfWidth = size * Screen.width / Math.Max(1, Screen.height);
        for (var i = flyers.Count - 1; i >= 0; i--)
        {
            var flyer = flyers[i];
            flyer.Velocity = flyer.Velocity with { Y = flyer.Velocity.Y + (Gravity * dt) };
            var at = flyer.Picture.transform.position;
            var next = new Vector3(at.X + (flyer.Velocity.X * dt), at.Y + (flyer.Velocity.Y * dt), at.Z);
            if (next.Y < floor && flyer.Velocity.Y < 0)
            {
                next.Y = floor;
                flyer.Velocity = flyer.Velocity with { Y = -flyer.Velocity.Y * Bounce };
            }

            flyer.Picture.transform.position = next;
            if (Math.Abs(next.X - centre.X) > halfWidth + 1f)
            {
                Destroy(flyer.Picture);
                flyers.RemoveAt(i);
            }
        }
    }

    private static List<GameObject> Chain(Transform place)
    {
        var cards = new List<GameObject>();
        for (var node = TableMoves.TopOf(place.gameObject); node.CompareTag("Card"); node = node.transform.parent!.gameObject)
        {
            cards.Insert(0, node);
        }

        return cards;
    }

    private sealed class Flyer(GameObject picture, Vector2 velocity)
    {
        public GameObject Picture { get; } = picture;

        public Vector2 Velocity { get; set; } = velocity;
    }
}
