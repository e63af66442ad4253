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
    /// <summary>Half the view's height in world units: the zones of every layout, the decks, and bands for the buttons.</summary>
    public const float CameraSize = 4.6f;

    /// <summary>The view's centre lies a little below the table's, leaving the top band for the back button and the bottom one for the actions.</summary>
    public const float CameraY = -0.1f;

    /// <summary>A card's scale on the table: 0.54 × 0.78 units.</summary>
    public const float CardScale = 0.108f;

    /// <summary>Seconds parameter of one dealt card's glide (it lasts the square: about 0.12 s).</summary>
    public const float DealTime = 0.35f;

    /// <summary>Slot places inside a zone, by slot: a two-by-two block under the name band, slightly nearer than the plate.</summary>
    public static readonly Vector3[] SlotPlaces =
    [
        new(-0.31f, 0.27f, -0.02f), new(0.31f, 0.27f, -0.02f), new(-0.31f, -0.59f, -0.02f), new(0.31f, -0.59f, -0.02f),
    ];

    private static readonly Vector2 C = UiKit.Center;

    /// <summary>Canvas places of the two button bands at the bottom of the screen.</summary>
    private static readonly Vector2 ActionRow = new(0, 54);
    private static readonly Vector2 PowerRow = new(0, 128);

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneList.GAME, _ => Build());
    }

    private static void Build()
    {
        FeltView.Build(CameraSize, CameraY);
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
        table.glassesTemplate = SpriteTemplate("Glasses", TableArt.Glasses, 0.28f);
        table.wrongBurnTemplate = SpriteTemplate("WrongBurn", TableArt.WrongBurn, 0.8f);
        table.fireworkTemplate = FireworkTemplate();
        table.playerAreaTemplate = ZoneTemplate();
        table.toastTemplate = ToastTemplate.Create("A player has left the game");

        var selection = new GameObject("CardManager").AddComponent<CardManager>();
        selection.tolvoManager = table;
        selection.ppzTransform = zones.transform;
        table.cardManager = selection;

        BuildStartingCardsMark(table);
        BuildCanvas(table, selection);
    }

    /// <summary>The gold glows around the local player's two starting cards in the ready phase, hidden until then.</summary>
    private static void BuildStartingCardsMark(TolvoManager table)
    {
        var mark = new GameObject("StartingCardsMark").AddComponent<StartingCardsMark>();
        mark.table = table;
        mark.glows = [.. TolvoManager.StartingSlots.Select(slot =>
        {
            var glow = new GameObject("StartingCardGlow" + slot, mark.transform);
            var sprite = glow.AddComponent<SpriteRenderer>();
            sprite.sprite = TableLook.CardGlow;
            glow.SetActive(false);
            return sprite;
        })];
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

    /// <summary>
    /// The winner effect, made on a winner's zone: three bursts of sparks over the cards, each on
    /// its own beat and colour, and a golden "Winner" ribbon across the foot of the plate.
    /// </summary>
    internal static GameObject FireworkTemplate()
    {
        var firework = GameObject.CreateTemplate("Firework");
        (Vector3 Place, Color Colour, float Beat)[] bursts =
        [
            (new(-0.35f, 0.55f, -0.6f), UiPalette.Accent, 1.1f),
            (new(0.4f, 0.15f, -0.6f), Color.Hex("#7fe3ff"), 1.35f),
            (new(-0.05f, -0.45f, -0.6f), Color.Hex("#ff8fb1"), 1.6f),
        ];
        for (var i = 0; i < bursts.Length; i++)
        {
            var node = new GameObject("Burst" + i, firework.transform);
            node.transform.localPosition = bursts[i].Place;
            var burst = node.AddComponent<ParticleSystem>();
            burst.burstCount = 36;
            burst.emissionRate = 0;
            burst.duration = bursts[i].Beat;
            burst.startSpeed = 1.7f;
            burst.startLifetime = 1f;
            burst.startSize = 0.15f;
            burst.gravity = 0.9f;
            burst.startColor = bursts[i].Colour;
            burst.endColor = bursts[i].Colour.WithAlpha(0);
            burst.seed = 11 + i;
            node.AddComponent<ParticleSystemRenderer>().sprite = TableArt.Spark;
        }

        var ribbon = new GameObject("Ribbon", firework.transform);
        ribbon.transform.localPosition = new Vector3(0, -TableLook.PlateHeight / 200f, -0.7f);
        ribbon.AddComponent<SpriteRenderer>().sprite = TableLook.Ribbon;
        var caption = new GameObject("Caption", ribbon.transform);
        caption.transform.localPosition = new Vector3(0, 0.005f, -0.01f);
        var text = caption.AddComponent<WorldText>();
        text.text = "Winner";
        text.fontSize = 0.19f;
        text.color = UiPalette.TextDark;
        return firework;
    }

    /// <summary>
    /// A player zone: slots 0 to 3, seat marker (4), name label (5), an unused child (6),
    /// bad-connection mark (7), and "TolvoMode". The zone's own sprite is the plate under the cards
    /// and the name; the seat marker is a golden frame around it; the two marks sit on its top corners.
    /// </summary>
    private static GameObject ZoneTemplate()
    {
        var zone = GameObject.CreateTemplate("PlayerZone");
        zone.AddComponent<SpriteRenderer>().sprite = TableLook.Plate;
        for (var c = 0; c < 4; c++)
        {
            var slot = new GameObject("Slot" + c, zone.transform);
            slot.transform.localPosition = SlotPlaces[c];
            slot.transform.localScale = new Vector3(CardScale, CardScale, 1);
            slot.AddComponent<SpriteRenderer>().sprite = TableArt.EmptyPlace;
            // While that player looks at a starting card, the card breathes in its place.
            var looking = slot.AddComponent<Animator>();
            looking.clip = AnimationClip.Pulse;
            looking.speed = 1.2f;
            looking.enabled = false;
        }

        var marker = new GameObject("SeatMarker", zone.transform);
        marker.transform.localPosition = new Vector3(0, 0, -0.01f);
        marker.AddComponent<SpriteRenderer>().sprite = TableLook.TurnFrame;
        marker.SetActive(false);

        var label = new GameObject("NameLabel", zone.transform);
        label.transform.localPosition = new Vector3(0, (TableLook.PlateHeight - TableLook.HeaderHeight) / 200f, -0.03f);
        var text = label.AddComponent<WorldText>();
        text.fontSize = 0.2f;
        text.color = UiPalette.Text;
        var fit = label.AddComponent<FitWorldText>();
        fit.label = text;
        fit.maxWidth = (TableLook.PlateWidth - 32) / 100f;
        _ = new GameObject("Unused", zone.transform);
        // Badges on the plate's top corners, clear of the name between them.
        var corner = new Vector3((TableLook.PlateWidth / 200f) + 0.05f, (TableLook.PlateHeight / 200f) + 0.02f, -0.5f);
        Mark(zone, "BadConnection", TableArt.BadConnection, corner, 0.14f);
        Mark(zone, TolvoManager.TOLVO_MODE, TableArt.CalledMark, corner with { X = -corner.X }, 0.19f);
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

        var back = UiKit.Button(root, "BackButton", "< Leave", new Vector2(0, 1), new Vector2(78, -36), new Vector2(130, 46), ButtonStyle.Quiet);
        back.onClick.AddListener(table.OnBackButton);

        // Two bands under the local player's zone: the turn's actions, and above them the power notice.
        var ready = UiKit.Button(root, "ReadyToPlay", TolvoManager.READY_TEXT, bottom, ActionRow, new Vector2(360, 68));
        ready.onClick.AddListener(table.OnCardsSeenReadyToPlay);
        table.readyToPlay = Hidden(ready.gameObject);

        var call = UiKit.Button(root, "TolvoButton", "Tolvo!", bottom, ActionRow, new Vector2(260, 68));
        table.tolvoButton = selection.tolvoButton = Hidden(call.gameObject);

        var burn = UiKit.Button(root, "BurnButton", "Burn", bottom, ActionRow, new Vector2(260, 68));
        burn.onClick.AddListener(selection.OnBurn);
        table.burnButton = selection.burnButton = Hidden(burn.gameObject);

        var choices = UiKit.Element(root, "ThrowBurnButton", bottom, ActionRow, new Vector2(500, 68));
        UiKit.Button(choices.transform, "Throw", "Throw", C, new Vector2(-168, 0), new Vector2(156, 64)).onClick.AddListener(selection.OnThrow);
        UiKit.Button(choices.transform, "Exchange", "Exchange", C, Vector2.Zero, new Vector2(156, 64), ButtonStyle.Secondary).onClick.AddListener(selection.OnExchange);
        UiKit.Button(choices.transform, "Burn", "Burn", C, new Vector2(168, 0), new Vector2(156, 64), ButtonStyle.Secondary).onClick.AddListener(selection.OnBurn);
        selection.throwBurnButton = Hidden(choices);

        var power = UiKit.Panel(root, "PowerUI", bottom, PowerRow, new Vector2(500, 60));
        UiKit.Label(power.transform, "PowerInfo", "", C, new Vector2(-74, 0), new Vector2(330, 56), UiPalette.SmallSize, UiPalette.Text);
        UiKit.Button(power.transform, "DenyPower", CardManager.SKIP_LABEL, C, new Vector2(174, 0), new Vector2(136, 46), ButtonStyle.Secondary, 21).onClick.AddListener(selection.onDenyPower);
        table.powerUI = selection.powerUI = Hidden(power.gameObject);

        var line = TableHud.BuildStatusLine(root, table, selection);
        TableHud.BuildHistory(root, line);

        var blur = UiKit.Filling(root, "BlurBackground");
        blur.AddComponent<Image>().color = UiPalette.Dim;
        table.blurBackground = Hidden(blur);

        ScorePanel.Build(table, root, ActionRow);
        var watch = TableHud.BuildLineBanner(root, waitForRestore: true);
        selection.lineWatch = watch;
        var confirm = TableHud.BuildCallConfirm(root, table, watch);
        call.onClick.AddListener(confirm.Ask);
        table.callConfirm = confirm;
        BuildQuitModal(table, root);
        TurnClockParts.Build(table, root).yieldTo = [watch.banner, table.powerUI];

        // Leaving stays within reach over the line's lock; the banner is drawn over everything.
        back.transform.SetAsLastSibling();
        watch.banner!.transform.SetAsLastSibling();
    }

    /// <summary>The quit dialog: message (child 0), its two buttons (child 1: no, then yes with its label first), and a hint (child 2).</summary>
    private static void BuildQuitModal(TolvoManager table, Transform root)
    {
        var modal = UiKit.Panel(root, "QuitModal", C, new Vector2(0, 20), new Vector2(440, 300));
        var body = modal.transform;
        UiKit.Label(body, "Message", "Leave the table?", C, new Vector2(0, 80), new Vector2(400, 90), UiPalette.HeadingSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);
        var buttons = UiKit.Element(body, "Buttons", C, new Vector2(0, -84), new Vector2(400, 68));
        var stay = UiKit.Button(buttons.transform, "QuitNoButton", "Stay", C, new Vector2(-100, 0), new Vector2(180, 68), ButtonStyle.Secondary);
        stay.onClick.AddListener(table.OnQuitNo);
        var leave = UiKit.Button(buttons.transform, "QuitYesButton", "Leave", C, new Vector2(100, 0), new Vector2(180, 68));
        leave.onClick.AddListener(table.OnGameQuit);
        stay.gameObject.AddComponent<CenterRow>();
        leave.gameObject.AddComponent<CenterRow>();
        UiKit.Label(body, "Hint", "The game goes on without you.", C, new Vector2(0, 10), new Vector2(380, 44), UiPalette.BodySize, UiPalette.TextMuted);
        table.quitModal = Hidden(modal.gameObject);
    }

    private static GameObject Hidden(GameObject shown)
    {
        shown.SetActive(false);
        return shown;
    }
}
