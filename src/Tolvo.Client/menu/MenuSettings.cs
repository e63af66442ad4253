using Tolvo.Engine;

namespace Project.Managers;

/// <summary>
/// Platform services of the menu and lobby screens, one set per game; tests put stand-ins here.
/// The endpoint and flag settings live in <see cref="ClientSettings"/>.
/// </summary>
public sealed class MenuSettings
{
    /// <summary>How the lobby hands the room code to other programs.</summary>
    public IShareFacility share = new DesktopShare(new SystemLauncher());

    /// <summary>The services of the running game.</summary>
    public static MenuSettings Current => Game.Current.GetState<MenuSettings>();
}
