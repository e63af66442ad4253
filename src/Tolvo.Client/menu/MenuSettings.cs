using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// Settings of the menu and lobby screens, one set per game. The desktop program fills them from
/// its settings; the defaults come from the environment.
/// </summary>
public sealed class MenuSettings
{
    /// <summary>The environment variable that holds the feedback form endpoint.</summary>
    public const string FEEDBACK_URL_VARIABLE = "TOLVO_FEEDBACK_URL";

    /// <summary>The feedback form endpoint, ending in a slash; "formResponse" is appended. Empty: feedback is not posted.</summary>
    public string feedbackEndpoint = Environment.GetEnvironmentVariable(FEEDBACK_URL_VARIABLE) ?? "";

    /// <summary>Whether the main menu offers its diagnostic operations.</summary>
    public bool showDiagnostics;

    /// <summary>How the lobby hands the room code to other programs.</summary>
    public IShareFacility share = new DesktopShare(new SystemLauncher());

    /// <summary>The settings of the running game.</summary>
    public static MenuSettings Current => Game.Current.GetState<MenuSettings>();
}
