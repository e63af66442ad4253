using System.Numerics;
using Project.Art;
using Project.Utility;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;
using CardSelectable = SolitaireGame.Selectable;

namespace Project.Scenes;

/// <summary>
/// The solitaire table: seven tableau places, four foundations and the stock on felt, the card
/// template, the game's components (play, undo, drag, auto-complete, the sitting with its scores
/// and statistics) and the screen around them (<see cref="SolitaireHudScene"/>).
/// </summary>
public static class SolitaireScene
{
    public const string Name = SceneList.SOLITAIRE;

    // The moves use fixed world offsets: a pile fans 0.3 down per card and the shown stock group
    // lies 2.5 + 0.5·k right of the stock. The table is laid out around them rather than scaled:
    // at card scale 0.2 a card is 1 × 1.45 units, so a 0.3 strip still shows its rank and suit;
    // the stock and its group then take 4 units of the top row and the foundations (1.12 apart)
    // 4.36 more, so the table is 9.1 units wide. An orthographic size of 8.5 gives a 9.56 × 17
    // view that holds it with a small margin; the piles, 1.35 apart, span the same width, and
    // the longest possible pile (19 cards) ends well above the new-game button.
    public const float CameraSize = 8.5f;

    /// <summary>The camera looks a little above the table's middle, leaving a band at the top for the score bar.</summary>
    public const float CameraY = 1.1f;

    public const float CardScale = 0.2f;

    public const float PilePitch = 1.35f;

    public const float FoundationPitch = 1.12f;

    public const float LeftX = -4.05f;

    public const float TopRowY = 7.4f;

    public const float TableauY = 5.6f;

    private static readonly Vector2 CardSize = new(CardLayout.Width / 100f * CardScale, CardLayout.Height / 100f * CardScale);

    /// <summary>Registers the scene; every shuffle draws from a clock-seeded generator.</summary>
    public static void Register(SceneSystem scenes) => Register(scenes, null);

    /// <summary>Registers the scene with a source of shuffle generators (a fixed seed gives a known deal).</summary>
    public static void Register(SceneSystem scenes, Func<Random>? newRandom)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, _ => Build(newRandom));
    }

    private static void Build(Func<Random>? newRandom)
    {
        FeltView.Build(CameraSize, CameraY);

        var solitaireObject = new GameObject("Solitaire");
        var solitaire = solitaireObject.AddComponent<Solitaire>();
        solitaire.cardFaces = SolitaireCardFaces.InPackOrder();
        solitaire.cardTemplate = CardTemplate();

        // The deal is chosen before the table deals its first game on waking.
        var options = SolitaireOptions.Load();
        var deals = new DealSource(new Random()) { options = options };
        if (ClientSettings.Current.SolitaireDeal is { } asked)
        {
            deals.Request(asked);
        }

        solitaire.newRandom = newRandom ?? deals.NextGenerator;
        solitaire.drawCount = options.DrawCount;

        solitaire.deckButton = Stock(solitaire);
        solitaire.bottomPos = new GameObject[7];
        for (var i = 0; i < 7; i++)
        {
            solitaire.bottomPos[i] = Place("Bottom" + i, "Bottom", new Vector3(LeftX + (PilePitch * i), TableauY, 0), i, top: false);
        }

        solitaire.topPos = new GameObject[4];
        var rightX = LeftX + (PilePitch * 6);
        for (var i = 0; i < 4; i++)
        {
            solitaire.topPos[i] = Place("Top" + i, "Top", new Vector3(rightX - (FoundationPitch * (3 - i)), TopRowY, 0), i, top: true);
        }

        // Made before the input so that a touch first puts every gliding card in its place.
        var motion = new GameObject("CardMotion").AddComponent<CardMotion>();
        var userInput = new GameObject("UserInput").AddComponent<UserInput>();
        userInput.solitaire = solitaire;
        var history = new GameObject("MoveHistory").AddComponent<MoveHistory>();
        history.solitaire = solitaire;
        history.userInput = userInput;
        history.motion = motion;
        history.scoring = options.Scoring;
        var drag = new GameObject("CardDrag").AddComponent<CardDrag>();
        drag.solitaire = solitaire;
        drag.userInput = userInput;
        drag.history = history;
        drag.motion = motion;

        var scoreKeeper = new GameObject("ScoreKeeper").AddComponent<ScoreKeeper>();
        scoreKeeper.topStacks = [.. solitaire.topPos.Select(place => place.GetComponent<CardSelectable>()!)];
        var buttons = new GameObject("UIButtons").AddComponent<UIButtons>();

        var session = new GameObject("SolitaireSession").AddComponent<SolitaireSession>();
        session.solitaire = solitaire;
        session.userInput = userInput;
        session.history = history;
        session.motion = motion;
        session.drag = drag;
        session.scoreKeeper = scoreKeeper;
        session.buttons = buttons;
        session.deals = deals;
        session.options = options;
        session.stats = SolitaireStats.Load(SolitaireStats.PathBeside(Game.Current.Prefs.FilePath), Game.Current.Log, Game.Current.WallClock);

        var autoComplete = new GameObject("AutoComplete").AddComponent<AutoComplete>();
        autoComplete.solitaire = solitaire;
        autoComplete.userInput = userInput;
        autoComplete.motion = motion;
        autoComplete.drag = drag;
        autoComplete.scoreKeeper = scoreKeeper;
        session.autoComplete = autoComplete;

        var hud = SolitaireHudScene.Build(session, buttons, out var panel, out var box);
        scoreKeeper.highScorePanel = panel;
        buttons.highScorePanel = panel;
        var cascade = new GameObject("WinCascade").AddComponent<WinCascade>();
        cascade.solitaire = solitaire;
        cascade.panel = panel;
        cascade.box = box;
        cascade.shade = panel.GetComponent<Image>();
        session.cascade = cascade;
        session.hintMarker = Marker("HintFrame", new Color(1f, 0.8f, 0.25f, 1f));

        var keyboard = new GameObject("KeyboardPlay").AddComponent<KeyboardPlay>();
        keyboard.solitaire = solitaire;
        keyboard.userInput = userInput;
        keyboard.session = session;
        keyboard.focus = Marker("FocusFrame", new Color(0.3f, 0.7f, 1f, 1f));
        keyboard.blocked = () => hud.AnyDialogOpen || panel.activeSelf;
    }

    private static TableMarker Marker(string name, Color tint)
    {
        var marker = new GameObject(name + "Marker").AddComponent<TableMarker>();
        var frame = Picture(name, marker.transform, TableArt.CardFrame);
        frame.GetComponent<SpriteRenderer>()!.color = tint;
        marker.frame = frame.GetComponent<SpriteRenderer>()!;
        frame.SetActive(false);
        return marker;
    }

    private static GameObject CardTemplate()
    {
        var card = GameObject.CreateTemplate("Card");
        card.tag = "Card";
        card.transform.localScale = new Vector3(CardScale, CardScale, 1);
        card.AddComponent<SpriteRenderer>().sprite = CardArt.Back;
        card.AddComponent<BoxCollider2D>();
        card.AddComponent<CardSelectable>();
        card.AddComponent<UpdateSprite>().cardBack = CardArt.Back;
        return card;
    }

    private static GameObject Stock(Solitaire solitaire)
    {
        var stock = new GameObject("Deck") { tag = "Deck" };
        stock.transform.position = new Vector3(LeftX, TopRowY, 0);
        stock.AddComponent<BoxCollider2D>().size = CardSize;

        // The pile picture is a card plus the stack's depth toward the lower right.
        var pile = Picture("Pile", stock.transform, TableArt.DeckPile);
        var depth = (TableArt.DeckPile.Width - CardLayout.Width) / 2f / 100f * CardScale;
        pile.transform.localPosition = new Vector3(depth, -depth, 0);
        var empty = Picture("Empty", stock.transform, TableArt.EmptyPlace);

        var view = stock.AddComponent<StockView>();
        view.solitaire = solitaire;
        view.pile = pile;
        view.empty = empty;
        return stock;
    }

    private static GameObject Place(string name, string tag, Vector3 position, int row, bool top)
    {
        var place = new GameObject(name) { tag = tag };
        place.transform.position = position;
        place.AddComponent<BoxCollider2D>().size = CardSize;
        var selectable = place.AddComponent<CardSelectable>();
        selectable.row = row;
        selectable.top = top;
        Picture("Outline", place.transform, TableArt.EmptyPlace);
        return place;
    }

    private static GameObject Picture(string name, Transform parent, Tolvo.Engine.Graphics.Sprite sprite)
    {
        var picture = new GameObject(name, parent);
        picture.transform.localScale = new Vector3(CardScale, CardScale, 1);
        picture.AddComponent<SpriteRenderer>().sprite = sprite;
        return picture;
    }
}
