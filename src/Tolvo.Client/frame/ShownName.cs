namespace Project.Utility;

/// <summary>A player's name as screens show it: plain text, whatever characters it holds.</summary>
public static class ShownName
{
    /// <summary>
    /// Labels break lines at "&lt;br&gt;"; in a name it shows as a space, so a name stays on one
    /// line and never lays out the text around it. Any other markup is drawn as the characters it is.
    /// </summary>
    public static string Of(string? name) =>
        string.IsNullOrEmpty(name) ? "" : name.Replace("<br>", " ", StringComparison.OrdinalIgnoreCase).Replace('\n', ' ').Replace('\r', ' ');
}
