using System.Numerics;
using Project.Art;
using Project.Managers;
using Project.Utility;
using Tolvo.Engine;
using Tolvo.Engine.Audio;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;

namespace Project.Scenes;

/// <summary>
/// The "Game" scene: the match table on felt, its templates (zone, card, decks, marks), the table
/// manager and the card selection, and a canvas with the table's buttons, panels and dialogs.
/// </summary>
public static class GameScene
{
    /// <summary>Half the view's height in world units: the four zones, the decks and a band for the buttons.</summary>
    public const float CameraSize = 4.6f;

    /// <summary>A card's scale on the table: 0.54 × 0.78 units.</summary>
    public const float CardScale = 0.108f;

    /// <summary>Seconds parameter of one dealt card's glide (it lasts the square: about 0.12 s).</summary>
    public const float DealTime = 0.35f;

    /// <summary>Slot places inside a zone, by slot: a two-by-two block.</summary>
    public static readonly Vector3[] SlotPlaces =
    [
        new(-0.31f, 0.43f, 0), new(0.31f, 0.43f, 0), new(-0.31f, -0.43f, 0), new(0.31f, -0.43f, 0),
    ];

    private static readonly Vector2 C = UiKit.Center;

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneList.GAME, _ => Build());
    }

    private static void Build()
    {
        Camera();
        var table = new GameObject("TolvoManager").AddComponent<TolvoManager>();
        table.cardFaces = [.. CardArt.Faces];
        table.cardBack = CardArt.Back;
        table.dealTime = DealTime;
        table.scriptAudioSource = table.gameObject.AddComponent<AudioSource>();
        table.shuffleSound = GameSounds.Shuffle;
        table.wrongBurnSound = GameSounds.WrongBurn;
        table.exchangeSound = GameSounds.Exchange;

        var zones = new GameObject("PlayersParentZone");
        zones.AddComponent<AudioSource>().clip = GameSounds.Deal;
        table.playersParentZone = zones;

        table.cardTemplate = CardTemplate("Card", "Untagged");
        table.closedCardTemplate = CardTemplate(TolvoManager.CLOSED_DECK_CARD, TolvoManager.CLOSED_DECK);
        table.closedDeckTemplate = SpriteTemplate("ClosedDeckPile", TableArt.DeckPile, 1);
        table.emptyPositionTemplate = SpriteTemplate("OpenDeckPosition", TableArt.EmptyPlace, 1);
        table.glassesTemplate = SpriteTemplate("Glasses", TableArt.Glasses, 0.5f);
        table.wrongBurnTemplate = SpriteTemplate("WrongBurn", TableArt.WrongBurn, 0.8f);
        table.fireworkTemplate = FireworkTemplate();
        table.playerAreaTemplate = ZoneTemplate();
        table.toastTemplate = ToastTemplate.Create("A player has left the game");

        var selection = new GameObject("CardManager").AddComponent<CardManager>();
        selection.tolvoManager = table;
        selection.ppzTransform = zones.transform;
        table.cardManager = selection;

        BuildCanvas(table, selection);
    }

    private static void Camera()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        var lens = camera.AddComponent<Camera>();
        lens.orthographicSize = CameraSize;
        lens.backgroundColor = new Color(0.04f, 0.3f, 0.16f);

        var felt = new GameObject("Felt");
        felt.transform.position = new Vector3(0, 0, 10);
        var feltScale = CameraSize * 2 / (TableArt.Felt.Height / TableArt.Felt.PixelsPerUnit);
        felt.transform.localScale = new Vector3(feltScale, feltScale, 1);
        felt.AddComponent<SpriteRenderer>().sprite = TableArt.Felt;
    }

    /// <summary>A card: its back, a collider for touches, the flip sound and the animator.</summary>
    internal static GameObject CardTemplate(string name, string tag)
    {
        var card = GameObject.CreateTemplate(name);
        card.tag = tag;
        // At scale 1 under a slot (which carries the table's card scale) a card has its table
        // size; wherever a card is made loose, its scale is set when it is made.
        card.transform.localScale = Vector3.One;
        card.AddComponent<SpriteRenderer>().sprite = CardArt.Back;
        card.AddComponent<BoxCollider2D>();
        card.AddComponent<AudioSource>().clip = GameSounds.Flip;
        card.AddComponent<CardAnimator>().cardBack = CardArt.Back;
        return card;
    }

    private static GameObject SpriteTemplate(string name, Sprite sprite, float scale)
    {
        var template = GameObject.CreateTemplate(name);
        template.transform.localScale = new Vector3(scale, scale, 1);
        template.AddComponent<SpriteRenderer>().sprite = sprite;
        return template;
    }

    internal static GameObject FireworkTemplate()
    {
        var firework = GameObject.CreateTemplate("Firework");
        var burst = firework.AddComponent<ParticleSystem>();
        burst.burstCount = 60;
        burst.emissionRate = 12;
        burst.startSpeed = 2.4f;
        burst.startColor = UiPalette.Accent;
        firework.AddComponent<ParticleSystemRenderer>();
        return firework;
    }

    /// <summary>A player zone: slots 0 to 3, seat marker (4), name label (5), an unused child (6), bad-connection mark (7), and "TolvoMode".</summary>
    private static GameObject ZoneTemplate()
    {
        var zone = GameObject.CreateTemplate("PlayerZone");
        zone.AddComponent<SpriteRenderer>();
        for (var c = 0; c < 4; c++)
        {
            var slot = new GameObject("Slot" + c, zone.transform);
            slot.transform.localPosition = SlotPlaces[c];
            slot.transform.localScale = new Vector3(CardScale, CardScale, 1);
            slot.AddComponent<SpriteRenderer>().sprite = TableArt.EmptyPlace;
            slot.AddComponent<Animator>().enabled = false;
        }

        Mark(zone, "SeatMarker", TableArt.SeatMarker, new Vector3(-0.95f, 0, 0.05f), 0.35f);
        var label = new GameObject("NameLabel", zone.transform);
        label.transform.localPosition = new Vector3(0, 1.05f, 0);
        var text = label.AddComponent<WorldText>();
        text.fontSize = 0.24f;
        text.color = UiPalette.Text;
        _ = new GameObject("Unused", zone.transform);
        Mark(zone, "BadConnection", TableArt.BadConnection, new Vector3(0.95f, 0.55f, -0.5f), 0.3f);
        Mark(zone, "TolvoMode", TableArt.CalledMark, new Vector3(0.95f, -0.55f, -0.5f), 0.35f);
        return zone;
    }

    private static void Mark(GameObject zone, string name, Sprite sprite, Vector3 place, float scale)
    {
        var mark = new GameObject(name, zone.transform);
        mark.transform.localPosition = place;
        mark.transform.localScale = new Vector3(scale, scale, 1);
        mark.AddComponent<SpriteRenderer>().sprite = sprite;
        mark.SetActive(false);
    }

    private static void BuildCanvas(TolvoManager table, CardManager selection)
    {
        var canvas = new GameObject("Canvas") { tag = "Canvas" };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var root = canvas.transform;
        var bottom = new Vector2(0.5f, 0);

        UiKit.Button(root, "BackButton", "< Leave", new Vector2(0, 1), new Vector2(78, -36), new Vector2(130, 46), ButtonStyle.Quiet).onClick.AddListener(table.OnBackButton);

        var ready = UiKit.Button(root, "ReadyToPlay", "Ready To Play", bottom, new Vector2(0, 80), new Vector2(360, 78));
        ready.onClick.AddListener(table.OnCardsSeenReadyToPlay);
        table.readyToPlay = Hidden(ready.gameObject);

        var call = UiKit.Button(root, "TolvoButton", "Tolvo!", bottom, new Vector2(0, 80), new Vector2(260, 72));
        call.onClick.AddListener(table.OnTolvoClicked);
        table.tolvoButton = selection.tolvoButton = Hidden(call.gameObject);

        var burn = UiKit.Button(root, "BurnButton", "Burn", bottom, new Vector2(0, 80), new Vector2(260, 72));
        burn.onClick.AddListener(selection.OnBurn);
        table.burnButton = selection.burnButton = Hidden(burn.gameObject);

        var choices = UiKit.Element(root, "ThrowBurnButton", bottom, new Vector2(0, 80), new Vector2(500, 72));
        UiKit.Button(choices.transform, "Throw", "Throw", C, new Vector2(-168, 0), new Vector2(156, 68)).onClick.AddListener(selection.OnThrow);
        UiKit.Button(choices.transform, "Exchange", "Exchange", C, Vector2.Zero, new Vector2(156, 68), ButtonStyle.Secondary).onClick.AddListener(selection.OnExchange);
        UiKit.Button(choices.transform, "Burn", "Burn", C, new Vector2(168, 0), new Vector2(156, 68), ButtonStyle.Secondary).onClick.AddListener(selection.OnBurn);
        selection.throwBurnButton = Hidden(choices);

        var power = UiKit.Panel(root, "PowerUI", bottom, new Vector2(0, 170), new Vector2(500, 76));
        UiKit.Label(power.transform, "PowerInfo", "", C, new Vector2(-70, 0), new Vector2(340, 64), UiPalette.SmallSize, UiPalette.Text);
        UiKit.Button(power.transform, "DenyPower", "Skip", C, new Vector2(172, 0), new Vector2(132, 56), ButtonStyle.Secondary, 22).onClick.AddListener(selection.onDenyPower);
        table.powerUI = selection.powerUI = Hidden(power.gameObject);

        var blur = UiKit.Filling(root, "BlurBackground");
        blur.AddComponent<Image>().color = UiPalette.Dim;
        table.blurBackground = Hidden(blur);

        BuildGameOver(table, root);
        BuildQuitModal(table, root);
    }

    private static void BuildGameOver(TolvoManager table, Transform root)
    {
        var panel = UiKit.Panel(root, "GameOver", C, Vector2.Zero, new Vector2(460, 560));
        UiKit.Label(panel.transform, "Heading", "Scores", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 56), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        UiKit.Element(panel.transform, "Scores", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(400, 300));
        UiKit.Button(panel.transform, "PlayAgain", "Play Again", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, 76)).onClick.AddListener(table.OnPlayAgain);
        UiKit.Button(panel.transform, "Quit", "Leave Table", new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(240, 54), ButtonStyle.Quiet).onClick.AddListener(table.OnBackButton);
        table.gameOver = Hidden(panel.gameObject);

        var row = GameObject.CreateTemplate("ScoreRow");
        row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 56));
        UiKit.Label(row.transform, "PlayerName", "", new Vector2(0, 0.5f), new Vector2(140, 0), new Vector2(270, 50), UiPalette.BodySize, UiPalette.Text, TextAnchor.MiddleLeft);
        UiKit.Label(row.transform, "PlayerScore", "", new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(110, 50), UiPalette.BodySize, UiPalette.Accent, TextAnchor.MiddleRight, bold: true);
        table.singlePlayerScoreTable = row;
    }

    /// <summary>The quit dialog: message (child 0), its two buttons (child 1: no, then yes with its label first), and a hint (child 2).</summary>
    private static void BuildQuitModal(TolvoManager table, Transform root)
    {
        var modal = UiKit.Panel(root, "QuitModal", C, new Vector2(0, 20), new Vector2(440, 300));
        var body = modal.transform;
        UiKit.Label(body, "Message", "Leave the table?", C, new Vector2(0, 80), new Vector2(400, 90), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        var buttons = UiKit.Element(body, "Buttons", C, new Vector2(0, -84), new Vector2(400, 68));
        UiKit.Button(buttons.transform, "QuitNoButton", "Stay", C, new Vector2(-100, 0), new Vector2(180, 68), ButtonStyle.Secondary).onClick.AddListener(table.OnQuitNo);
        UiKit.Button(buttons.transform, "QuitYesButton", "Leave", C, new Vector2(100, 0), new Vector2(180, 68)).onClick.AddListener(table.OnGameQuit);
        UiKit.Label(body, "Hint", "The game goes on without you.", C, new Vector2(0, 10), new Vector2(380, 44), UiPalette.BodySize, UiPalette.TextMuted);
        table.quitModal = Hidden(modal.gameObject);
    }

    private static GameObject Hidden(GameObject shown)
    {
        shown.SetActive(false);
        return shown;
    }
}
