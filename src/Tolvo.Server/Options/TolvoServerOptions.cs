namespace Tolvo.Server.Options;

/// <summary>
/// Settings of the game server. Bound from the "Tolvo" configuration section
/// (appsettings.json, environment variables "Tolvo__Name", command line "--Tolvo:Name=value").
/// </summary>
public sealed class TolvoServerOptions
{
    /// <summary>Name of the configuration section the settings are read from.</summary>
    public const string SectionName = "Tolvo";

    /// <summary>How long a dropped player keeps their place before counting as having left.</summary>
    public TimeSpan ReconnectGracePeriod { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Time from a pong (or the handshake) to the next server ping.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(25);

    /// <summary>How long the server waits for a pong before it drops the peer.</summary>
    public TimeSpan PingTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Largest incoming WebSocket message in bytes; bigger ones are dropped.</summary>
    public int MaxPayloadBytes { get; set; } = 16 * 1024;

    /// <summary>Sustained number of incoming messages per second and connection.</summary>
    public double EventsPerSecond { get; set; } = 20;

    /// <summary>Messages a connection may send in a burst above the sustained rate.</summary>
    public int EventBurst { get; set; } = 40;

    /// <summary>Dropped messages within ten seconds after which a flooding peer is disconnected.</summary>
    public int FloodDisconnectDrops { get; set; } = 100;

    /// <summary>Outgoing messages that may wait for one peer before it counts as too slow and is dropped.</summary>
    public int SendQueueLimit { get; set; } = 512;

    /// <summary>How long a computer player waits before each action.</summary>
    public TimeSpan BotThinkDelay { get; set; } = TimeSpan.FromMilliseconds(800);

    /// <summary>Longest player name kept; longer names are cut.</summary>
    public int MaxNameLength { get; set; } = 24;

    /// <summary>How long the server remembers a persistent id that nobody uses.</summary>
    public TimeSpan IdentityRetention { get; set; } = TimeSpan.FromDays(1);

    /// <summary>Clock for grace periods and computer players; tests put a fake clock here.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Deals of every match; tests put a seeded shuffler here for repeatable deals.</summary>
    internal Game.IShuffler Shuffler { get; set; } = Game.CryptoShuffler.Instance;

    /// <summary>Seat that opens the first game, or null for a random seat; tests fix it.</summary>
    internal int? FirstPlayer { get; set; }
}
