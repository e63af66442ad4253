namespace Tolvo.Server.Players;

/// <summary>What is stored of a player id.</summary>
internal sealed class PlayerRecord
{
    /// <summary>The id itself, which the grain's key is only a digest of.</summary>
    public string Gid { get; set; } = "";

    public string Name { get; set; } = "";

    /// <summary>The room code of the player's lobby; null outside one.</summary>
    public string? Lobby { get; set; }

    /// <summary>When the id was last used, by the server's clock.</summary>
    public DateTimeOffset LastSeen { get; set; }
}
