namespace Project.Scenes;

/// <summary>How a button looks: the main action, another action, or a plain text link.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Quiet,
}
