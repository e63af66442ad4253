using System.Numerics;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Utility;

/// <summary>Builds the toast template every screen uses: a rounded dark panel with white text, near the top, clear of the screens' main buttons.</summary>
public static class ToastTemplate
{
    public static readonly Color PanelColor = new(0.07f, 0.08f, 0.1f, 0.94f);

    /// <summary>A template whose label shows <paramref name="defaultText"/> when a toast is started with empty text.</summary>
    public static GameObject Create(string defaultText = "")
    {
        var root = GameObject.CreateTemplate("Toast");
        var rect = root.AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.885f), Vector2.Zero, new Vector2(470, 84));
        var panel = root.AddComponent<Image>();
        panel.color = PanelColor.WithAlpha(0);
        panel.cornerRadius = 22;
        panel.raycastTarget = false;

        var textObject = new GameObject("ToastText", root.transform);
        textObject.AddComponent<RectTransform>().Stretch(18);
        var text = textObject.AddComponent<Text>();
        text.text = defaultText;
        text.fontSize = 24;
        text.color = Color.white.WithAlpha(0);
        text.alignment = TextAnchor.MiddleCenter;
        text.wrap = true;

        var fade = root.AddComponent<FadeInFadeOut>();
        fade.toastText = text;
        fade.background = panel;
        fade.backgroundAlpha = PanelColor.a;
        return root;
    }
}
