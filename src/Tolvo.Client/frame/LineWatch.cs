using Project.Networking;
using Tolvo.Engine;
using Tolvo.Engine.UI;

namespace Project.Utility;

/// <summary>
/// Watches the line to the game server. While it is down a banner says so; at the table the
/// line counts as down until the server has answered the reconnection with the table, and a
/// layer over the table's controls stops every tap in the meantime, so nothing is animated that
/// the server would never hear of.
/// </summary>
public sealed class LineWatch : Component
{
    public const string RECONNECTING = "Reconnecting…";
    public const string CONNECTING = "Connecting to the server…";

    /// <summary>Seconds a table waits for the server's restore after the line is back before it trusts the line again.</summary>
    public const float ANSWER_TIMEOUT = 8f;

    /// <summary>The banner: shown while the line is down.</summary>
    public GameObject? banner;

    /// <summary>Its caption.</summary>
    public Text? caption;

    /// <summary>A layer that takes every press while the line is down; none away from the table.</summary>
    public GameObject? lockLayer;

    /// <summary>Whether the line is down until the server has sent the table back ("rag").</summary>
    public bool waitForRestore;

    /// <summary>Seconds the line must be down before a first connection is called slow (a reconnection shows at once).</summary>
    public float connectingGrace = 1.5f;

    private IServerLink? link;
    private bool seenUp;
    private bool down;
    private bool awaitingRestore;
    private float downSince;
    private float upSince;

    /// <summary>Whether taps at the table wait: the line is down or the server has not answered since it came back.</summary>
    public bool Locked => down || awaitingRestore;

    protected override void Awake()
    {
        NetworkClient.OnRag += OnRestore;
        Show(false);
    }

    protected override void OnDestroy() => NetworkClient.OnRag -= OnRestore;

    protected override void Update()
    {
        link ??= ServerLink.Find();
        var connected = link is null || link.IsConnected;
        if (!connected && !down)
        {
            down = true;
            downSince = Time.time;
        }
        else if (connected && down)
        {
            down = false;
            upSince = Time.time;
            awaitingRestore = waitForRestore && seenUp;
        }

        // Only a line seen up makes a later drop a reconnection: before the connection exists
        // (the first frames of the program) nothing has been up yet.
        if (connected && !awaitingRestore && link is not null)
        {
            seenUp = true;
        }

        if (awaitingRestore && Time.time - upSince >= ANSWER_TIMEOUT)
        {
            // The server keeps no table for this player after all; taps must not stay refused for ever.
            Debug.LogWarning("No table came back after the reconnection; the table takes taps again");
            awaitingRestore = false;
        }

        var shown = Locked && (seenUp || Time.time - downSince >= connectingGrace);
        if (caption is not null)
        {
            var text = seenUp ? RECONNECTING : CONNECTING;
            if (caption.text != text)
            {
                caption.text = text;
            }
        }

        Show(shown);
    }

    private void OnRestore(SocketIOEvent received) => awaitingRestore = false;

    private void Show(bool shown)
    {
        if (banner is not null && banner.activeSelf != shown)
        {
            banner.SetActive(shown);
        }

        if (lockLayer is not null && lockLayer.activeSelf != shown)
        {
            lockLayer.SetActive(shown);
        }
    }
}
