/*
 * Builds a static showcase scene from sample cards and widgets. Register hands Build to the scene
 * system under the scene's name. Build sets up the camera and lays out the cards in world units,
 * then creates a canvas and fills it with widgets placed in the canvas's own, much larger
 * coordinates. The widget helpers each create a child of the given parent, and the buttons, fields
 * and toast get their captions from Label. No state is kept between builds; the static fields are
 * only shared colours.
 */
using System.Numerics;
using Project.Art;
using Tolvo.Engine;
using Tolvo.Engine.Graphics;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;

namespace Project.Scenes;

/// <summary>
/// A look at every picture and widget the game draws: the 52 faces fanned by suit, the back, a
/// world label, buttons in each state, text inputs (placeholder, and focused with a caret), a
/// panel with a two-line label and a toast-like notice. Used to check the window host by eye.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    private const float CardScale = 0.16f;
    /// <summary>
    /// Thirteen ranks leave twelve steps, so a row's card centres span 12 × 0.37 = 4.44 units, from
    /// −2.22 to 2.22.
    /// </summary>
    private const float FanStep = 0.37f;
    private const float RowStep = 1.3f;
    private const float TopRowY = 3.55f;

    private static readonly Color Felt = Color.Hex("#1e5a3c");
    private static readonly Color Gold = Color.Hex("#f2c14e");
    private static readonly Color Ink = Color.Hex("#1d2a22");
    private static readonly Color Paper = Color.Hex("#fbfaf6");

    public static void Register(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Name, Build);
    }

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().backgroundColor = Felt;

        BuildCards();

        var canvasObject = new GameObject("Canvas") { tag = "Canvas" };
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.transform;

        Label(canvas, "Title", "Gallery", new Vector2(270, 930), new Vector2(500, 44), 34, Color.white, FontStyle.Bold);
        Label(canvas, "Subtitle", "52 faces, the back and every widget", new Vector2(270, 898), new Vector2(500, 24), 17, Color.Hex("#cfe3d6"));

        var normal = ColorBlock.Default;
        // Buttons are 178 wide and 46 high, so these centres leave gaps of 9 between columns (334
        // to 343) and between rows. The block runs from 156 to 521, which the fields below nearly
        // match at 156 to 520.
        MakeButton(canvas, "Normal", new Vector2(245, 335), normal, interactable: true);
        // Hover and pressed looks need no pointer here: each state's tint is put in as the normal
        // colour, so the button shows it at rest.
        MakeButton(canvas, "Hover", new Vector2(432, 335), normal with { normalColor = normal.highlightedColor }, interactable: true);
        MakeButton(canvas, "Pressed", new Vector2(245, 280), normal with { normalColor = normal.pressedColor }, interactable: true);
        MakeButton(canvas, "Disabled", new Vector2(432, 280), normal, interactable: false);

        Field(canvas, "NameField", new Vector2(338, 220), "", "Your name");
        // This field is filled and focused to show text with a caret, while the one above stays
        // empty to show its placeholder.
        var focused = Field(canvas, "CodeField", new Vector2(338, 165), "Tolvo", "Room code");
        focused.ActivateInputField();

        var panel = Panel(canvas, "Panel", new Vector2(140, 75), new Vector2(250, 100));
        // The zero centre and size don't matter, as Stretch on the next line fits the label to the
        // panel with a margin of 12. The captions in the other helpers are placed the same way.
        var panelText = Label(panel.transform, "PanelText", "A panel with a label<br>broken over two lines", Vector2.Zero, Vector2.Zero, 19, Ink);
        panelText.rectTransform.Stretch(12);

        Toast(canvas, "Toast", "Lobby not found", new Vector2(402, 75));
    }

    private static void BuildCards()
    {
        // The faces are read as four runs of thirteen, one per suit, so the list must hold at
        // least 52 sprites in that order.
        var faces = CardArt.Faces;
        for (var suit = 0; suit < 4; suit++)
        {
            for (var rank = 0; rank < 13; rank++)
            {
                // For suit 2 and rank 5, x is −2.22 + 1.85 = −0.37, y is 3.55 − 2.6 = 0.95, and
                // the sprite is number 31. The rank is also the sorting order, so each card is
                // drawn over its left neighbour.
                var x = -((12 * FanStep) / 2f) + (rank * FanStep);
                var y = TopRowY - (suit * RowStep);
                Card(faces[(suit * 13) + rank], new Vector3(x, y, 0), rank);
            }
        }

        // The last suit's row lies at y −0.35, so the back goes below it at −1.875, with the seat
        // label centred under it at the same x.
        Card(CardArt.Back, new Vector3(-2.083f, -1.875f, 0), 0);
        var seat = new GameObject("SeatLabel");
        seat.transform.position = new Vector3(-2.083f, -2.63f, 0);
        var label = seat.AddComponent<WorldText>();
        label.text = "Seat 2 · Ana";
        label.fontSize = 0.2f;
    }

    /// <summary>
    /// Cards share z 0, so the order, not the depth, decides which of two overlapping cards is on
    /// top.
    /// </summary>
    private static void Card(Sprite sprite, Vector3 position, int order)
    {
        var card = new GameObject(sprite.Name);
        card.transform.position = position;
        card.transform.localScale = new Vector3(CardScale, CardScale, 1);
        var renderer = card.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        card.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// Returns the text component so that callers can go on to stretch it or change its alignment
    /// and wrapping.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, Vector2 centre, Vector2 size, float fontSize, Color color, FontStyle style = FontStyle.Normal)
    {
        var label = new GameObject(name, parent);
        label.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
        var component = label.AddComponent<Text>();
        component.text = text;
        component.fontSize = fontSize;
        component.color = color;
        component.fontStyle = style;
        return component;
    }

    private static void MakeButton(Transform parent, string caption, Vector2 centre, ColorBlock colors, bool interactable)
    {
        var button = new GameObject(caption + "Button", parent);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, centre, new Vector2(178, 46));
        var image = button.AddComponent<Image>();
        image.color = Gold;
        image.cornerRadius = 12;
        var control = button.AddComponent<Button>();
        control.colors = colors;
        control.interactable = interactable;
        // The button's state tints reach only its fill, so a disabled button's caption has to be
        // faded here by its own colour.
        var text = Label(button.transform, "Text", caption, Vector2.Zero, Vector2.Zero, 21, interactable ? Ink : Ink.WithAlpha(0.45f), FontStyle.Bold);
        text.rectTransform.Stretch();
    }

    private static InputField Field(Transform parent, string name, Vector2 centre, string text, string placeholder)
    {
        var fieldObject = new GameObject(name, parent);
        fieldObject.AddComponent<RectTransform>().Place(Vector2.Zero, centre, new Vector2(364, 44));
        var image = fieldObject.AddComponent<Image>();
        image.color = Paper;
        image.cornerRadius = 10;
        image.outlineColor = Color.Hex("#b9b29d");
        image.outlineWidth = 2;
        var field = fieldObject.AddComponent<InputField>();
        field.characterLimit = 24;

        var value = Label(fieldObject.transform, "Text", "", Vector2.Zero, Vector2.Zero, 21, Ink);
        value.rectTransform.Stretch(14);
        value.alignment = TextAnchor.MiddleLeft;
        value.wrap = false;
        field.textComponent = value;

        // The hint uses the same inset, font size and alignment as the value label, so typed text
        // begins where the placeholder stood. Change the two together.
        var hint = Label(fieldObject.transform, "Placeholder", placeholder, Vector2.Zero, Vector2.Zero, 21, Color.Hex("#8c8a80"));
        hint.rectTransform.Stretch(14);
        hint.alignment = TextAnchor.MiddleLeft;
        hint.wrap = false;
        field.placeholder = hint;

        // The text is set last, once both labels are attached, and without raising a change
        // notification.
        field.SetTextWithoutNotify(text);
        return field;
    }

    /// <summary>
    /// Returns the image, whose transform the caller uses as the parent for the panel's content.
    /// </summary>
    private static Image Panel(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var panel = new GameObject(name, parent);
        panel.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size);
        var image = panel.AddComponent<Image>();
        image.color = Paper.WithAlpha(0.96f);
        image.cornerRadius = 16;
        image.outlineColor = Color.Hex("#d9d2bd");
        image.outlineWidth = 2;
        return image;
    }

    private static void Toast(Transform parent, string name, string text, Vector2 centre)
    {
        var toast = new GameObject(name, parent);
        toast.AddComponent<RectTransform>().Place(Vector2.Zero, centre, new Vector2(236, 48));
        var image = toast.AddComponent<Image>();
        image.color = new Color(0.1f, 0.1f, 0.1f, 0.86f);
        // An oversized radius asks for fully round ends at whatever height; at the height of 48
        // used here, that means a radius of 24.
        image.cornerRadius = float.MaxValue;
        // The background takes no pointer hits, so it does not block controls beneath it.
        image.raycastTarget = false;
        var label = Label(toast.transform, "Text", text, Vector2.Zero, Vector2.Zero, 19, Color.white);
        label.rectTransform.Stretch(8);
    }
}
