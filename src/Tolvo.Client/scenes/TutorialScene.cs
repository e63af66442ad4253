using System.Numerics;
using Project.Art;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using Tutorial;
using Canvas = Tolvo.Engine.UI.Canvas;

namespace Project.Scenes;

/// <summary>
/// The "Tutorial" scene: a two-seat table on felt, the tutorial manager with its templates and its
/// fourteen scripted faces, and a canvas with the instruction panel at the top and the buttons below.
/// </summary>
public static class TutorialScene
{
    /// <summary>Half the view's height in world units: the two seats, the decks, and bands for the panel and the buttons.</summary>
    public const float CameraSize = 4.6f;

    /// <summary>Where the camera looks: the table's middle.</summary>
    public const float CameraY = 0;

    /// <summary>A card's scale on the table, the game's: 0.54 × 0.78 units.</summary>
    public const float CardScale = GameScene.CardScale;

    /// <summary>
    /// Slot places inside a seat area, by slot: top-left, bottom-left, top-right, bottom-right, as
    /// the script names them. The two cards shown at the deal (slots 0 and 3) lie where a match
    /// shows its starting cards: top-left and bottom-right.
    /// </summary>
    public static readonly Vector3[] SlotPlaces =
    [
        new(-0.32f, 0.44f, 0), new(-0.32f, -0.44f, 0), new(0.32f, 0.44f, 0), new(0.32f, -0.44f, 0),
    ];

    /// <summary>
    /// The script's faces by role: the open card, the learner's first two, the Ace, a 7, the
    /// top-right card, the 6 in the top-left, a 9, the red King, a Queen, the 6 drawn to burn, and
    /// the opponent's three others.
    /// </summary>
    public static readonly int[] ScriptCards =
    [
        CardArt.CardNumber(CardSuit.Clubs, 4),
        CardArt.CardNumber(CardSuit.Spades, 3),
        CardArt.CardNumber(CardSuit.Clubs, 2),
        CardArt.CardNumber(CardSuit.Spades, 1),
        CardArt.CardNumber(CardSuit.Hearts, 7),
        CardArt.CardNumber(CardSuit.Diamonds, 9),
        CardArt.CardNumber(CardSuit.Clubs, 6),
        CardArt.CardNumber(CardSuit.Spades, 10),
        CardArt.CardNumber(CardSuit.Hearts, 13),
        CardArt.CardNumber(CardSuit.Diamonds, 12),
        CardArt.CardNumber(CardSuit.Hearts, 6),
        CardArt.CardNumber(CardSuit.Clubs, 5),
        CardArt.CardNumber(CardSuit.Diamonds, 8),
        CardArt.CardNumber(CardSuit.Spades, 11),
    ];

    private static readonly Vector2 C = UiKit.Center;
    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 ButtonBand = new(0, 66);

    // Drawn at scale 1 of its own and placed under a slot of the card's scale, so that a card in a
    // slot lies at local scale 1, the scale its turns come back to.
    private static readonly Sprite SlotOutline = TableArt.EmptyPlace;

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneList.TUTORIAL, _ => Build());
    }

    private static void Build()
    {
        FeltView.Build(CameraSize, CameraY);
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        tutorial.cardFaces = [.. ScriptCards.Select(CardArt.Face)];
        tutorial.cardBack = CardArt.Back;
        tutorial.scriptAudioSource = tutorial.gameObject.AddComponent<AudioSource>();
        tutorial.wrongBurnSound = GameSounds.WrongBurn;
        tutorial.completeSound = GameSounds.Fanfare;

        var zones = new GameObject("PlayersParentZone");
        zones.AddComponent<AudioSource>().clip = GameSounds.Deal;
        tutorial.playersParentZone = zones;
        tutorial.openPileMarker = new GameObject("OpenPileMarker");
        tutorial.openPileMarker.transform.position = TutorialManager.OpenDeckPlace;

        tutorial.cardTemplate = GameScene.CardTemplate("Card", "Untagged");
        tutorial.closedCardTemplate = GameScene.CardTemplate(TolvoManager.CLOSED_DECK_CARD, TolvoManager.CLOSED_DECK);
        tutorial.closedDeckTemplate = SpriteTemplate("ClosedDeckPile", TableArt.DeckPile, 1, 0);
        tutorial.emptyPositionTemplate = SpriteTemplate("OpenDeckPosition", TableArt.EmptyPlace, 1, 0);
        tutorial.tickTemplate = SpriteTemplate("Tick", TableArt.Tick, 0.34f, 0);
        // The mark lies at the table's middle; its picture is lifted above the open pile's cards.
        tutorial.wrongBurnTemplate = SpriteTemplate("WrongBurn", TableArt.WrongBurn, 0.3f, -2);
        // The game's winner effect, drawn above the learner's cards; its ribbon lands just under them.
        tutorial.fireworkTemplate = GameScene.FireworkTemplate();
        tutorial.fireworkTemplate.transform.localPosition = new Vector3(0, 0.04f, -3);
        tutorial.promptFingerTemplate = FingerTemplate();
        tutorial.playerAreaTemplate = SeatTemplate();

        BuildCanvas(tutorial);
    }

    /// <summary>A template whose picture is a child, <paramref name="lift"/> units nearer the viewer than the object.</summary>
    private static GameObject SpriteTemplate(string name, Sprite sprite, float scale, float lift)
    {
        var template = GameObject.CreateTemplate(name);
        var picture = lift == 0 ? template : new GameObject("Picture", template.transform);
        picture.transform.localPosition = new Vector3(0, 0, lift);
        picture.transform.localScale = new Vector3(scale, scale, 1);
        picture.AddComponent<SpriteRenderer>().sprite = sprite;
        return template;
    }

    /// <summary>The pointing hand: an empty object on the target, the picture placed so its fingertip rests there.</summary>
    private static GameObject FingerTemplate()
    {
        const float handScale = 0.22f;
        var finger = GameObject.CreateTemplate("PromptFinger");
        var hand = new GameObject("Hand", finger.transform);
        hand.transform.localScale = new Vector3(handScale, handScale, 1);
        hand.AddComponent<SpriteRenderer>().sprite = TableArt.Finger;
        var pointer = finger.AddComponent<PromptFinger>();
        pointer.hand = hand.transform;

        // The fingertip is 6 px left of the picture's centre line and 18 px below its top edge;
        // it rests a little above the target's centre, and the hand is drawn above every card.
        var picture = TableArt.Finger;
        var tip = new Vector2((picture.Width / 2f) - 144, (picture.Height / 2f) - 18) / picture.PixelsPerUnit * handScale;
        pointer.tipOffset = new Vector3(tip.X, 0.06f - tip.Y, -2);
        hand.transform.localPosition = pointer.tipOffset;
        return finger;
    }

    /// <summary>A seat area: slots 0 to 3 (top-left, bottom-left, top-right, bottom-right), the seat marker (4) and the name label (5).</summary>
    private static GameObject SeatTemplate()
    {
        var seat = GameObject.CreateTemplate("SeatArea");
        for (var c = 0; c < 4; c++)
        {
            var slot = new GameObject("Slot" + c, seat.transform);
            slot.transform.localPosition = SlotPlaces[c];
            slot.transform.localScale = new Vector3(CardScale, CardScale, 1);
            slot.AddComponent<SpriteRenderer>().sprite = SlotOutline;
        }

        var marker = new GameObject("SeatMarker", seat.transform);
        marker.transform.localPosition = new Vector3(-1.3f, -0.34f, 0.05f);
        marker.transform.localScale = new Vector3(0.32f, 0.32f, 1);
        marker.AddComponent<SpriteRenderer>().sprite = TableArt.SeatMarker;
        marker.SetActive(false);

        var label = new GameObject("NameLabel", seat.transform);
        label.transform.localPosition = new Vector3(-1.3f, 0.44f, 0);
        var text = label.AddComponent<WorldText>();
        text.fontSize = 0.22f;
        text.color = UiPalette.Text;
        return seat;
    }

    private static void BuildCanvas(TutorialManager tutorial)
    {
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var root = canvas.transform;

        var panel = UiKit.Panel(root, "StepPanel", new Vector2(0.5f, 1), new Vector2(0, -128), new Vector2(516, 124), UiPalette.InputFill);
        panel.outlineColor = UiPalette.Accent;
        tutorial.stepTitle = UiKit.Label(panel.transform, "StepTitle", "Welcome to Tolvo", new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(480, 40), 30, TutorialManager.LabelColour, TextAnchor.MiddleCenter, bold: true);
        tutorial.stepInfo = UiKit.Label(panel.transform, "StepInfo", "Every move of the game, one step at a time, on a practice table. Tap Start to deal.", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(484, 60), 21, TutorialManager.LabelColour);
        UiKit.Button(root, "LeaveButton", "< Menu", new Vector2(0, 1), new Vector2(66, -34), new Vector2(112, 44), ButtonStyle.Quiet, 21).onClick.AddListener(tutorial.OnExit);

        tutorial.introPanel = Intro(root);
        var choices = UiKit.Element(root, "ThrowBurnButton", Bottom, ButtonBand, new Vector2(510, 70));
        UiKit.Button(choices.transform, "Throw", "Throw", C, new Vector2(-170, 0), new Vector2(160, 66)).onClick.AddListener(tutorial.OnThrow);
        UiKit.Button(choices.transform, "Exchange", "Exchange", C, Vector2.Zero, new Vector2(160, 66)).onClick.AddListener(tutorial.OnExchange);
        UiKit.Button(choices.transform, "Burn", "Burn", C, new Vector2(170, 0), new Vector2(160, 66)).onClick.AddListener(tutorial.OnBurn);
        tutorial.throwBurnButton = Hidden(choices);

        tutorial.readyToPlay = Hidden(Action(root, "ReadyToPlay", "Ready to Play", 340, tutorial.OnReadyToPlay));
        tutorial.burnButton = Hidden(Action(root, "BurnButton", "Burn", 260, tutorial.OnBurn));
        var call = UiKit.Button(root, "TolvoButton", "Tolvo!", Bottom, new Vector2(178, 236), new Vector2(150, 64));
        call.onClick.AddListener(tutorial.OnTolvo);
        tutorial.tolvoButton = Hidden(call.gameObject);

        var blur = UiKit.Filling(root, "BlurBackground");
        blur.AddComponent<Image>().color = UiPalette.Dim;
        tutorial.blurBackground = Hidden(blur);
        tutorial.blackKingInfo = Hidden(BlackKingInfo(root));

        tutorial.startButton = Action(root, "StartButton", "Start", 300, tutorial.OnStartTutorial);

        var done = UiKit.Element(root, "TutorialDone", Bottom, ButtonBand, new Vector2(510, 70));
        UiKit.Button(done.transform, "BackToMenu", "Back to Menu", C, Vector2.Zero, new Vector2(320, 70)).onClick.AddListener(tutorial.OnExit);
        tutorial.tutorialDone = Hidden(done);
        BuildGuidance(tutorial, root);
    }

    /// <summary>The hint under the step panel, the totals at the end (between the opponent and the decks), and Escape's question.</summary>
    private static void BuildGuidance(TutorialManager tutorial, Transform root)
    {
        var top = new Vector2(0.5f, 1);
        var hint = UiKit.Panel(root, "TapHint", top, new Vector2(0, -214), new Vector2(380, 38), UiPalette.TextDark.WithAlpha(0.85f));
        hint.cornerRadius = 19;
        hint.outlineWidth = 0;
        tutorial.tapHint = UiKit.Shrinking(UiKit.Label(hint.transform, "Caption", "", C, Vector2.Zero, new Vector2(364, 34), UiPalette.SmallSize, UiPalette.Accent));
        tutorial.hintPanel = Hidden(hint.gameObject);

        var totals = UiKit.Panel(root, "TutorialTotals", top, new Vector2(0, -430), new Vector2(470, 64), UiPalette.TextDark.WithAlpha(0.8f));
        totals.outlineColor = UiPalette.Accent;
        tutorial.totalsText = UiKit.Label(totals.transform, "Totals", "", C, Vector2.Zero, new Vector2(450, 58), UiPalette.SmallSize, UiPalette.Text);
        tutorial.totalsPanel = Hidden(totals.gameObject);
        tutorial.scriptCards = [.. ScriptCards];

        var (layer, card) = UiKit.Dialog(root, "TutorialQuit", new Vector2(420, 250));
        UiKit.Label(card.transform, "Question", TutorialManager.QUIT_QUESTION, C, new Vector2(0, 56), new Vector2(380, 60), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Button(card.transform, "QuitStay", "Stay", C, new Vector2(-96, -48), new Vector2(172, 64), ButtonStyle.Secondary).onClick.AddListener(tutorial.OnQuitStay);
        UiKit.Button(card.transform, "QuitLeave", "Leave", C, new Vector2(96, -48), new Vector2(172, 64)).onClick.AddListener(tutorial.OnExit);
        tutorial.quitDialog = Hidden(layer);
    }

    private static GameObject Action(Transform root, string name, string caption, float width, Action onClick)
    {
        var button = UiKit.Button(root, name, caption, Bottom, ButtonBand, new Vector2(width, 70));
        button.onClick.AddListener(onClick);
        return button.gameObject;
    }

    /// <summary>The first page's summary of the game, above a fan of four backs.</summary>
    private static GameObject Intro(Transform root)
    {
        var panel = UiKit.Panel(root, "IntroPanel", C, new Vector2(0, -20), new Vector2(470, 480));
        var body = panel.transform;
        UiKit.Label(body, "Heading", "How Tolvo works", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(420, 48), UiPalette.HeadingSize, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        for (var i = 0; i < 4; i++)
        {
            var back = UiKit.Element(body, "Back" + i, new Vector2(0.5f, 1), new Vector2((i - 1.5f) * 74, -150 - (MathF.Abs(i - 1.5f) * 8)), new Vector2(70, 100)).AddComponent<Image>();
            back.sprite = CardArt.Back;
            back.preserveAspect = true;
        }

        string[] lines =
        [
            "Everyone holds four cards, face down.",
            "Lowest total wins. Red Kings count 0.",
            "Draw, exchange, use powers, burn pairs.",
            "Call Tolvo when you think you're lowest.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            UiKit.Label(body, "Line" + i, lines[i], new Vector2(0.5f, 1), new Vector2(0, -262 - (i * 48)), new Vector2(440, 44), UiPalette.BodySize, UiPalette.Text);
        }

        return panel.gameObject;
    }

    /// <summary>What the black King does, which the script tells rather than plays.</summary>
    private static GameObject BlackKingInfo(Transform root)
    {
        var panel = UiKit.Panel(root, "BlackKingInfo", C, new Vector2(0, 30), new Vector2(470, 400));
        var body = panel.transform;
        UiKit.Label(body, "Heading", "The Black Kings", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(420, 48), UiPalette.HeadingSize, UiPalette.Accent, TextAnchor.MiddleCenter, bold: true);
        var kings = new[] { CardArt.CardNumber(CardSuit.Spades, 13), CardArt.CardNumber(CardSuit.Clubs, 13) };
        for (var i = 0; i < kings.Length; i++)
        {
            var picture = UiKit.Element(body, "King" + i, new Vector2(0.5f, 1), new Vector2((i - 0.5f) * 120, -160), new Vector2(100, 144)).AddComponent<Image>();
            picture.sprite = CardArt.Face(kings[i]);
            picture.preserveAspect = true;
        }

        UiKit.Label(body, "Text", "A black King lets you look at one opponent card. Then you may exchange it with one of your own cards, or keep everything as it is.", new Vector2(0.5f, 0), new Vector2(0, 78), new Vector2(420, 120), UiPalette.BodySize, UiPalette.Text);
        return panel.gameObject;
    }

    private static GameObject Hidden(GameObject shown)
    {
        shown.SetActive(false);
        return shown;
    }
}
