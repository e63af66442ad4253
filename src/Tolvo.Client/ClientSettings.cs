using Tolvo.Engine;

namespace Project;

/// <summary>
/// The settings the game reads at run time: where the game server and the feedback form are, and
/// whether the menu's diagnostic operations are reachable. One set per running game; the program
/// fills it from its settings file, the environment and the command line before the first scene.
/// </summary>
public sealed class ClientSettings
{
    /// <summary>The server the client connects to when nothing else is set.</summary>
    public const string DefaultServerUrl = "http://127.0.0.1:4567/socket.io/?EIO=4&transport=websocket";

    /// <summary>The running game's settings.</summary>
    public static ClientSettings Current => Game.Current.GetState<ClientSettings>();

    /// <summary>socket.io endpoint (engine.io 4, WebSocket transport).</summary>
    public string ServerUrl { get; set; } = DefaultServerUrl;

    /// <summary>The feedback form address, ending in a slash ("formResponse" is appended); empty when there is none.</summary>
    public string FeedbackUrl { get; set; } = "";

    /// <summary>Whether the main menu shows its diagnostic operations.</summary>
    public bool Diagnostics { get; set; }

    /// <summary>The numbered deal the solitaire opens with; null for a deal of its own choosing.</summary>
    public int? SolitaireDeal { get; set; }

    /// <summary>
    /// Keeps a server address the player typed on the settings screen for the next start (the
    /// program writes it to its settings file); null where nothing can keep it.
    /// </summary>
    public Action<string>? SaveServerUrl { get; set; }

    /// <summary>
    /// The server the program is starting inside itself, when it is; the client connects once it
    /// is up, so the window need not wait for it. Null: connect at once.
    /// </summary>
    public Task? ServerStarting { get; set; }

    /// <summary>Copies these values into the settings of <paramref name="game"/>.</summary>
    public void ApplyTo(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var settings = game.GetState<ClientSettings>();
        settings.ServerUrl = ServerUrl;
        settings.FeedbackUrl = FeedbackUrl;
        settings.Diagnostics = Diagnostics;
        settings.SolitaireDeal = SolitaireDeal;
        settings.SaveServerUrl = SaveServerUrl;
        settings.ServerStarting = ServerStarting;
    }
}
