/*
 * Builds a synthetic scene with a fixed load of sprites, colliders, coroutines and UI widgets.
 * Register hands Build to the scene system under the scene's name, and Build creates the camera,
 * the cards and then the canvas with its widgets. The first cards also get a Drift component,
 * whose coroutine moves them each frame. Nothing here is random, so each build lays out the same
 * objects.
 */
using System.Collections;
using System.Numerics;
using Project.Art;
using Tolvo.Engine;
using Tolvo.Engine.UI;
using Canvas = Tolvo.Engine.UI.Canvas;

namespace Tolvo.Bench;

/// <summary>
/// A scene the size of a four-player table: 60 card sprites with colliders, 40 running sequences
/// (each gently moving a card) and about 20 UI widgets (buttons with labels, seat panels, texts, a clipped scroll list, an input).
/// </summary>
internal static class TableScene
{
    public const string Name = "BenchTable";
    public const int Cards = 60;
    public const int Sequences = 40;

    public static void Register(SceneSystem scenes) => scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        for (var i = 0; i < Cards; i++)
        {
            // The quotient and remainder by 4 make each name unique: card 17 is "411", card 59 is
            // "1433".
            var card = new GameObject($"{i / 4:D1}{i % 4}{i / 16}");
            // Ten columns by six rows: card 37 is in column 7, row 3, at about x 1.16, y 0.1. Each
            // z is 0.01 lower than the last, which brings later cards nearer the camera at -10, in
            // line with their sorting order.
            card.transform.position = new Vector3(-2.2f + ((i % 10) * 0.48f), -3.5f + ((i / 10) * 1.2f), -i * 0.01f);
            card.transform.localScale = new Vector3(0.14f, 0.14f, 1);
            var renderer = card.AddComponent<SpriteRenderer>();
            // Each third card shows its back; the modulo keeps the index within 52 faces, as i
            // runs to 59.
            renderer.sprite = i % 3 == 0 ? CardArt.Back : CardArt.Faces[i % 52];
            renderer.sortingOrder = i;
            card.AddComponent<BoxCollider2D>();
            // Only the first 40 cards drift, one coroutine each; Sequences must not exceed Cards,
            // or fewer would run.
            if (i < Sequences)
            {
                card.AddComponent<Drift>();
            }
        }

        var canvasObject = new GameObject("Canvas") { tag = "Canvas" };
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.transform;
        for (var i = 0; i < 6; i++)
        {
            var button = new GameObject($"Button{i}", canvas);
            // Three columns by two rows: button 4 lands at x 270, y 120.
            button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(95 + ((i % 3) * 175), 60 + ((i / 3) * 60)), new Vector2(160, 48));
            button.AddComponent<Image>().cornerRadius = 12;
            button.AddComponent<Button>();
            var label = new GameObject("Text", button.transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<Text>().text = $"Action {i}";
        }

        for (var i = 0; i < 4; i++)
        {
            var seat = new GameObject($"Seat{i}", canvas);
            // Two columns, the second row 50 lower: seat 3 lands at x 405, y 830.
            seat.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(135 + ((i % 2) * 270), 880 - ((i / 2) * 50)), new Vector2(250, 40));
            seat.AddComponent<Image>().color = new Color(0, 0, 0, 0.4f);
            var name = new GameObject("Name", seat.transform);
            name.AddComponent<RectTransform>().Stretch(4);
            var text = name.AddComponent<Text>();
            text.text = $"Player {i + 1}<br>12 points";
            text.fontSize = 14;
        }

        // A clipped list, as the rules screen has: its content is taller than the viewport.
        var viewport = new GameObject("Rules", canvas);
        viewport.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(270, 260), new Vector2(300, 60));
        viewport.AddComponent<Image>().color = new Color(1, 1, 1, 0.85f);
        var scroll = viewport.AddComponent<ScrollRect>();
        var content = new GameObject("Content", viewport.transform).AddComponent<RectTransform>();
        // Both anchors sit on the viewport's top edge and span its width, so a sizeDelta of (0,
        // 120) means full width and 120 high, twice the viewport's 60.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 120);
        scroll.content = content;
        var rules = new GameObject("Text", content.transform);
        rules.AddComponent<RectTransform>().Stretch(6);
        var rulesText = rules.AddComponent<Text>();
        rulesText.text = "Lowest total wins.<br>Red kings are worth 0.<br>Call when you think you are lowest.<br>Everyone gets one more turn.";
        rulesText.fontSize = 16;
        rulesText.alignment = TextAnchor.UpperLeft;
        // Halfway down, so the content overflows the viewport at both ends and there is something
        // to clip above and below.
        scroll.verticalPosition = 0.5f;

        var field = new GameObject("Field", canvas);
        field.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(270, 180), new Vector2(300, 44));
        field.AddComponent<Image>();
        var input = field.AddComponent<InputField>();
        var value = new GameObject("Text", field.transform);
        value.AddComponent<RectTransform>().Stretch(8);
        // The text component has to be assigned before the input's text is set, so the value has
        // somewhere to show.
        input.textComponent = value.AddComponent<Text>();
        input.SetTextWithoutNotify("ABCD");
    }

    /// <summary>Moves its card back and forth, one small step a frame, forever.</summary>
    private sealed class Drift : Component
    {
        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            var origin = transform.position;
            // Starting from the card's x puts the columns out of step with one another; cards in
            // one column move together.
            var phase = origin.X;
            while (true)
            {
                phase += Time.deltaTime;
                // The offset is taken from the stored origin, not the current position, so the
                // card stays within 0.05 of it and errors do not add up.
                transform.position = origin + new Vector3(MathF.Sin(phase) * 0.05f, 0, 0);
                // Hands control back until the next frame; without it this endless loop would hang
                // the game.
                yield return null;
            }
        }
    }
}
