using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Scenes;

/// <summary>
/// Builds the shared screen parts: the canvas, titles, labels, buttons, text inputs, dialogs over a
/// dim layer and scrolling text, all in one palette (<see cref="UiPalette"/>). Positions are canvas
/// units (540 × 960, origin bottom-left); anchors pick a point of the parent.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>The screen's canvas, tagged "Canvas", with the table-green background.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var root = new GameObject(name) { tag = "Canvas" };
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch();
        var background = new GameObject("Background", root.transform);
        background.AddComponent<RectTransform>().Stretch();
        background.AddComponent<Image>().color = UiPalette.Background;
        var band = new GameObject("BackgroundBand", background.transform);
        band.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(540, 300));
        band.AddComponent<Image>().color = UiPalette.BackgroundBand;
        return root;
    }

    /// <summary>A plain rectangle element, to hold other parts.</summary>
    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<RectTransform>().Place(anchor, position, size);
        return node;
    }

    /// <summary>An element that fills its parent.</summary>
    public static GameObject Filling(Transform parent, string name, float inset = 0)
    {
        var node = new GameObject(name, parent);
        node.AddComponent<RectTransform>().Stretch(inset);
        return node;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var node = Element(parent, name, anchor, position, size);
        var image = node.AddComponent<Image>();
        image.color = color ?? UiPalette.Surface;
        image.cornerRadius = UiPalette.PanelRadius;
        image.outlineColor = UiPalette.SurfaceOutline;
        image.outlineWidth = 2f;
        return image;
    }

    public static Text Label(
        Transform parent,
        string name,
        string text,
        Vector2 anchor,
        Vector2 position,
        Vector2 size,
        float fontSize = UiPalette.BodySize,
        Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter,
        bool bold = false)
    {
        var node = Element(parent, name, anchor, position, size);
        return Style(node.AddComponent<Text>(), text, fontSize, color ?? UiPalette.Text, alignment, bold);
    }

    /// <summary>A screen title, centred across the top of its parent.</summary>
    public static Text Title(Transform parent, string text, float fromTop = 130, float fontSize = UiPalette.TitleSize) =>
        Label(parent, "Title", text, new Vector2(0.5f, 1f), new Vector2(0, -fromTop), new Vector2(500, fontSize * 1.6f), fontSize, UiPalette.Text, TextAnchor.MiddleCenter, bold: true);

    /// <summary>A button with a centred caption; the ColorBlock gives its hover, pressed and disabled looks.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style = ButtonStyle.Primary, float? captionSize = null)
    {
        var node = Element(parent, name, anchor, position, size);
        var image = node.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = UiPalette.ButtonRadius;
        var button = node.AddComponent<Button>();
        button.targetGraphic = image;
        button.colors = style switch
        {
            ButtonStyle.Primary => new ColorBlock(UiPalette.Primary, UiPalette.PrimaryHover, UiPalette.PrimaryPressed, UiPalette.Disabled.WithAlpha(0.8f)),
            ButtonStyle.Secondary => new ColorBlock(UiPalette.Secondary, UiPalette.SecondaryHover, UiPalette.SecondaryPressed, UiPalette.Disabled.WithAlpha(0.8f)),
            _ => new ColorBlock(new Color(1, 1, 1, 0.5f), Color.white, new Color(0.75f, 0.75f, 0.75f), new Color(1, 1, 1, 0.2f)),
        };
        if (style == ButtonStyle.Quiet)
        {
            // Tints only scale a colour down: a faint fill and outline that hover brings up to full.
            image.color = new Color(1, 1, 1, 0.14f);
        }
        if (style != ButtonStyle.Primary)
        {
            image.outlineColor = style == ButtonStyle.Secondary ? UiPalette.SurfaceOutline : new Color(1, 1, 1, 0.5f);
            image.outlineWidth = 2f;
        }

        var captionColor = style == ButtonStyle.Primary ? UiPalette.TextDark : UiPalette.Text;
        var label = Filling(node.transform, "Text", 8).AddComponent<Text>();
        Style(label, caption, captionSize ?? (style == ButtonStyle.Quiet ? UiPalette.BodySize : UiPalette.ButtonSize), captionColor, TextAnchor.MiddleCenter, bold: style != ButtonStyle.Quiet);
        var fading = node.AddComponent<DisabledCaption>();
        fading.button = button;
        fading.caption = label;
        return button;
    }

    /// <summary>A single-line text input with a placeholder; the caret is drawn while it has focus.</summary>
    public static InputField Input(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size, int characterLimit = 0)
    {
        var node = Element(parent, name, anchor, position, size);
        var image = node.AddComponent<Image>();
        image.color = Color.white;
        image.cornerRadius = 14f;
        image.outlineColor = UiPalette.Accent.WithAlpha(0.0f);
        var field = node.AddComponent<InputField>();
        field.targetGraphic = image;
        field.colors = new ColorBlock(UiPalette.InputFill, UiPalette.InputHover, UiPalette.InputFocused, UiPalette.Disabled);
        field.characterLimit = characterLimit;

        // The text area clips what is typed to the box (a scroll area without content only clips).
        var area = Filling(node.transform, "TextArea", 0);
        Inset(area.GetComponent<RectTransform>()!, 18, 6);
        area.AddComponent<ScrollRect>();
        var hint = Filling(area.transform, "Placeholder", 0).AddComponent<Text>();
        Style(hint, placeholder, UiPalette.BodySize, UiPalette.Placeholder, TextAnchor.MiddleLeft, bold: false);
        hint.wrap = false;
        var text = Filling(area.transform, "Text", 0).AddComponent<Text>();
        Style(text, "", UiPalette.BodySize, UiPalette.TextDark, TextAnchor.MiddleLeft, bold: false);
        text.wrap = false;
        field.placeholder = hint;
        field.textComponent = text;
        node.AddComponent<InputFocusOutline>().image = image;
        node.AddComponent<KeepTextInView>().label = text;
        return field;
    }

    /// <summary>Makes a text input take several wrapped lines, starting at the top of its box.</summary>
    public static void MultiLine(InputField field)
    {
        foreach (var label in new[] { field.textComponent!, field.placeholder! })
        {
            label.wrap = true;
            label.alignment = TextAnchor.UpperLeft;
        }

        Inset(field.textComponent!.transform.parent!.GetComponent<RectTransform>()!, 18, 14);
        field.GetComponent<KeepTextInView>()!.multiLine = true;
    }

    /// <summary>Makes an unwrapped label take a smaller font when its text would not fit its box.</summary>
    public static Text Shrinking(Text label)
    {
        label.gameObject.AddComponent<ShrinkToFit>().label = label;
        label.wrap = false;
        return label;
    }

    /// <summary>
    /// A dialog: a dim layer over the whole screen that stops presses from reaching what is behind,
    /// and a rounded card in its middle. Returns the dim layer (show or hide it as one) and the card.
    /// </summary>
    public static (GameObject Layer, Image Card) Dialog(Transform parent, string name, Vector2 size, float offsetY = 0)
    {
        var layer = Filling(parent, name);
        // Tab stays among the dialog's own controls while it is open.
        layer.AddComponent<ModalLayer>();
        var dim = layer.AddComponent<Image>();
        dim.color = UiPalette.Dim;
        var card = Panel(layer.transform, "Card", Center, new Vector2(0, offsetY), size);
        return (layer, card);
    }

    /// <summary>A scrolling block of wrapped text inside its parent: wheel or drag moves it.</summary>
    public static Text ScrollText(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = UiPalette.BodySize)
    {
        var viewport = Element(parent, name, anchor, position, size);
        var hit = viewport.AddComponent<Image>();
        hit.color = Color.clear;
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = new GameObject("Content", viewport.transform);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.anchorMin = new Vector2(0, 1);
        contentRect.anchorMax = new Vector2(1, 1);
        contentRect.pivot = new Vector2(0.5f, 1);
        contentRect.anchoredPosition = Vector2.Zero;
        contentRect.sizeDelta = new Vector2(0, size.Y);
        var label = content.AddComponent<Text>();
        Style(label, text, fontSize, UiPalette.Text, TextAnchor.UpperLeft, bold: false);
        label.lineSpacing = 1.08f;
        scroll.content = contentRect;
        content.AddComponent<FitTextHeight>().label = label;

        // Beside the text (outside its clip): a bar that says there is more and where the view is.
        var track = Element(parent, name + "Track", anchor, position + new Vector2((size.X / 2) + 12, 0), new Vector2(6, size.Y));
        var thumbNode = Element(track.transform, "Thumb", Center, Vector2.Zero, new Vector2(6, 40));
        var thumbImage = thumbNode.AddComponent<Image>();
        thumbImage.color = UiPalette.TextMuted.WithAlpha(0.7f);
        thumbImage.cornerRadius = float.MaxValue;
        thumbImage.raycastTarget = false;
        var thumb = track.AddComponent<ScrollThumb>();
        thumb.scroll = scroll;
        thumb.track = track.GetComponent<RectTransform>();
        thumb.thumb = thumbNode.GetComponent<RectTransform>();
        return label;
    }

    private static Text Style(Text label, string text, float fontSize, Color color, TextAnchor alignment, bool bold)
    {
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.wrap = true;
        return label;
    }

    private static void Inset(RectTransform rect, float horizontal, float vertical) =>
        rect.sizeDelta = new Vector2(-2 * horizontal, -2 * vertical);
}
