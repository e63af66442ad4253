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

    /// <summary>
    /// The Redis server that keeps every lobby, match and player id (and with <see cref="Cluster"/>
    /// the cluster's membership), as a StackExchange.Redis configuration ("host:port", with
    /// ",password=..." where the server asks for one). Empty keeps them in this process's memory
    /// only: a restart then ends every game.
    /// </summary>
    public string Redis { get; set; } = "";

    /// <summary>Whether lobbies, matches and player ids are kept in <see cref="Redis"/> rather than in this process alone.</summary>
    public bool KeepsStateInRedis => Redis.Length > 0;

    /// <summary>Prefix of every key the server writes in Redis, so that several deployments can share one.</summary>
    public string RedisKeyPrefix { get; set; } = "tolvo:";

    /// <summary>How long one read or write of Redis may take before it counts as failed.</summary>
    public TimeSpan RedisTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Whether this server is one silo of a cluster: the silos find each other through the
    /// membership table kept in <see cref="Redis"/> (which must be set). Off: a single silo on this machine.
    /// </summary>
    public bool Cluster { get; set; }

    /// <summary>The cluster's name; silos with the same one (and the same Redis) form one cluster.</summary>
    public string ClusterId { get; set; } = "tolvo";

    /// <summary>This silo's name in logs and "/health"; empty for the machine's name and the silo port.</summary>
    public string SiloName { get; set; } = "";

    /// <summary>The address this silo listens on and the other silos reach it at.</summary>
    public string SiloAddress { get; set; } = "127.0.0.1";

    /// <summary>Port of the silo-to-silo traffic; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>Port of the silo's client gateway; 0 picks a free one.</summary>
    public int GatewayPort { get; set; }

    /// <summary>How long a computer player waits before each action.</summary>
    public TimeSpan BotThinkDelay { get; set; } = TimeSpan.FromMilliseconds(800);

    /// <summary>Time for one turn; when it runs out the server finishes the turn. Zero turns the turn clock off.</summary>
    public TimeSpan TurnTime { get; set; } = TimeSpan.FromSeconds(45);

    /// <summary>Time to look at the starting cards; when it runs out everyone is ready. Zero turns it off.</summary>
    public TimeSpan ReadyTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Longest player name kept; longer names are cut.</summary>
    public int MaxNameLength { get; set; } = 24;

    /// <summary>How long the server remembers a persistent id that nobody uses.</summary>
    public TimeSpan IdentityRetention { get; set; } = TimeSpan.FromDays(1);

    /// <summary>
    /// Most connections held at once; 0 (the default) derives it from the process's descriptor
    /// limit, less a tenth (at least 256) for files, Redis and the cluster.
    /// </summary>
    public int MaxConnections { get; set; }

    /// <summary>How long a connection may take to send its HTTP request (and may sit idle between requests).</summary>
    public TimeSpan HttpRequestTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Game sessions one remote address may hold at once; 0 for no cap.</summary>
    public int ConnectionsPerAddress { get; set; } = 16;

    /// <summary>Sustained incoming messages per second that all sessions of one address share; 0 for no shared budget.</summary>
    public double AddressEventsPerSecond { get; set; } = 100;

    /// <summary>Messages one address's sessions may send in a burst above their shared rate.</summary>
    public int AddressEventBurst { get; set; } = 200;

    /// <summary>New persistent ids one address may be issued per minute; 0 for no cap.</summary>
    public int NewIdentitiesPerMinute { get; set; } = 30;

    /// <summary>
    /// Addresses of reverse proxies whose "X-Forwarded-For" header names the real client. Empty
    /// (the default): the header is ignored and the socket's address counts.
    /// </summary>
    public IList<string> TrustedProxies { get; } = [];

    /// <summary>Whether "/metrics" answers (Prometheus text); only to loopback and <see cref="MetricsAllowedFrom"/>.</summary>
    public bool MetricsEnabled { get; set; }

    /// <summary>Further addresses (a scraper on another host) that may read "/metrics".</summary>
    public IList<string> MetricsAllowedFrom { get; } = [];

    /// <summary>
    /// Whether the load bench's "benchMove" event is answered: its payload goes as it came to every
    /// person of the sender's lobby, through the lobby's turn and the connections' send queues as a
    /// match broadcast does. Off in play: a client could use it to send anything to its table.
    /// </summary>
    public bool BenchBroadcast { get; set; }

    /// <summary>Clock for grace periods, computer players and the turn clock; tests put a fake clock here.</summary>
#pragma warning disable RS0030 // The composition root: the one place the server picks the real clock.
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Clock of each connection's transport: pings, the connect timeout, the flood gate and the
    /// shutdown's wait for sessions to end. Real peers keep real time, so tests that fake
    /// <see cref="TimeProvider"/> leave this one real.
    /// </summary>
    public TimeProvider WireTimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Whether a timer's step (a computer player, the turn clock, a grace period) holds the timer's
    /// thread until its lobby's turn has run. Only for a clock that a test moves, where the thread is
    /// the test's own; a real clock's timers run on the pool, which must not be held.
    /// </summary>
    internal bool StepsWaitForTheirTurn => !ReferenceEquals(TimeProvider, TimeProvider.System);
#pragma warning restore RS0030

    /// <summary>Deals of every match; tests put a seeded shuffler here for repeatable deals.</summary>
    internal Game.IShuffler Shuffler { get; set; } = Game.CryptoShuffler.Instance;

    /// <summary>Seat that opens the first game, or null for a random seat; tests fix it.</summary>
    internal int? FirstPlayer { get; set; }
}
