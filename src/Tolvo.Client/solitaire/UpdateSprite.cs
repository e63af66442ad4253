using Tolvo.Engine;
using Tolvo.Engine.Graphics;

namespace SolitaireGame;

/// <summary>Shows a card's face or back, tinted yellow while it is the selected card.</summary>
public sealed class UpdateSprite : Component
{
    public Sprite? cardFace;

    public Sprite? cardBack;

    private SpriteRenderer? spriteRenderer;
    private Selectable? selectable;
    private Solitaire? solitaire;
    private UserInput? userInput;

    protected override void Start() => Resolve();

    /// <summary>Shows the right side at once, for a card made in the middle of a frame.</summary>
    public void Show()
    {
        Resolve();
        Update();
    }

    protected override void Update()
    {
        if (spriteRenderer is null || selectable is null)
        {
            return;
        }

        spriteRenderer.sprite = selectable.faceUp ? cardFace : cardBack;
        if (userInput is not null && GameObject.Exists(userInput.slot1))
        {
            spriteRenderer.color = name == userInput.slot1.name ? Color.yellow : Color.white;
        }
    }

    // Cards are named after they are made, so the face is looked up by name when the card starts.
    private void Resolve()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        selectable = GetComponent<Selectable>();
        solitaire ??= FindObjectOfType<Solitaire>();
        userInput ??= FindObjectOfType<UserInput>();
        var position = Solitaire.GenerateDeck().IndexOf(name) + 1;
        if (solitaire is not null && position > 0 && position <= solitaire.cardFaces.Length)
        {
            cardFace = solitaire.cardFaces[position - 1];
        }
    }
}
