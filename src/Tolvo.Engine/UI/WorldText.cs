namespace Tolvo.Engine.UI;

/// <summary>A text label placed in the world (seat names), centred on its object; size in world units.</summary>
public sealed class WorldText : Component
{
    public string text = "";

    public Color color = Color.white;

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.25f;

    public FontStyle fontStyle = FontStyle.Bold;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    internal readonly TextLayout.Cache layout = new();

    internal override bool HasUpdate => false;
}
