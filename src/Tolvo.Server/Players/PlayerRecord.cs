namespace Tolvo.Server.Players;

/// <summary>What is stored of a player id.</summary>
internal sealed class PlayerRecord
{
    public string Name { get; set; } = "";

    /// <summary>The room code of the player's lobby; null outside one.</summary>
    public string? Lobby { get; set; }

    /// <summary>When the id was last used, by the server's clock.</summary>
    public DateTimeOffset LastSeen { get; set; }
}
