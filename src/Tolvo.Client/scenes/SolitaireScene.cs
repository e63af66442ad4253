using System.Numerics;
using Project.Art;
using SolitaireGame;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;
using CardSelectable = SolitaireGame.Selectable;

namespace Project.Scenes;

/// <summary>
/// The solitaire table: seven tableau places, four foundations and the stock on felt, the card
/// template, the game's components, and a canvas with the new-game button and the win panel.
/// </summary>
public static class SolitaireScene
{
    public const string Name = "Solitaire";

    // The moves use fixed world offsets: a pile fans 0.3 down per card and the shown stock group
    // lies 2.5 + 0.5·k right of the stock. The table is laid out around them rather than scaled:
    // at card scale 0.2 a card is 1 × 1.45 units, so a 0.3 strip still shows its rank and suit;
    // the stock and its group then take 4 units of the top row and the foundations (1.12 apart)
    // 4.36 more, so the table is 9.1 units wide. An orthographic size of 8.5 gives a 9.56 × 17
    // view that holds it with a small margin; the piles, 1.35 apart, span the same width, and
    // the longest possible pile (19 cards) ends well above the new-game button.
    public const float CameraSize = 8.5f;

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
        FeltView.Build(CameraSize);

        var solitaireObject = new GameObject("Solitaire");
        var solitaire = solitaireObject.AddComponent<Solitaire>();
        solitaire.cardFaces = SolitaireCardFaces.InPackOrder();
        solitaire.cardTemplate = CardTemplate();
        if (newRandom is not null)
        {
            solitaire.newRandom = newRandom;
        }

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
        var drag = new GameObject("CardDrag").AddComponent<CardDrag>();
        drag.solitaire = solitaire;
        drag.userInput = userInput;
        drag.history = history;
        drag.motion = motion;

        var panel = BuildCanvas(out var newGameButton, out var playAgainButton);
        var scoreKeeper = new GameObject("ScoreKeeper").AddComponent<ScoreKeeper>();
        scoreKeeper.topStacks = [.. solitaire.topPos.Select(place => place.GetComponent<CardSelectable>()!)];
        scoreKeeper.highScorePanel = panel;
        var buttons = new GameObject("UIButtons").AddComponent<UIButtons>();
        buttons.highScorePanel = panel;
        newGameButton.onClick.AddListener(buttons.ResetScene);
        playAgainButton.onClick.AddListener(buttons.PlayAgain);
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

    private static GameObject BuildCanvas(out Button newGame, out Button playAgain)
    {
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();

        newGame = MakeButton("NewGame", canvas.transform, "New Game", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(240, 72));

        var panel = new GameObject("HighScorePanel", canvas.transform);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);

        var box = new GameObject("WinBox", panel.transform);
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 300));
        var boxImage = box.AddComponent<Image>();
        boxImage.color = new Color(0.98f, 0.96f, 0.9f);
        boxImage.cornerRadius = 24;
        boxImage.outlineColor = new Color(0.75f, 0.6f, 0.2f);
        boxImage.outlineWidth = 4;

        var title = new GameObject("WinText", box.transform);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(380, 80));
        var titleText = title.AddComponent<Text>();
        titleText.text = "You have won!";
        titleText.fontSize = 40;
        titleText.fontStyle = FontStyle.Bold;
        titleText.color = new Color(0.1f, 0.3f, 0.15f);

        playAgain = MakeButton("PlayAgain", box.transform, "Play Again", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(260, 80));
        panel.SetActive(false);
        return panel;
    }

    private static Button MakeButton(string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = new GameObject(name, parent);
        button.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = button.AddComponent<Image>();
        image.color = new Color(0.1f, 0.42f, 0.22f);
        image.cornerRadius = 18;
        image.outlineColor = new Color(0.95f, 0.85f, 0.45f);
        image.outlineWidth = 3;
        var control = button.AddComponent<Button>();

        // The default tints only darken, which hides the hover on a dark green button; this one
        // lights up under the pointer (the renderer clamps the brighter outline).
        control.colors = new ColorBlock(Color.white, new Color(1.3f, 1.25f, 1.3f), new Color(0.75f, 0.75f, 0.75f), new Color(0.7f, 0.7f, 0.7f, 0.6f));

        var text = new GameObject("Label", button.transform);
        text.AddComponent<RectTransform>().Stretch();
        var labelText = text.AddComponent<Text>();
        labelText.text = label;
        labelText.fontSize = 30;
        labelText.fontStyle = FontStyle.Bold;
        labelText.color = Color.white;
        return control;
    }
}
