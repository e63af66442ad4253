using Project.Networking;
using Tolvo.EndToEnd.Tests.Menu;
using Tolvo.Engine;

namespace Tolvo.EndToEnd.Tests.Match;

/// <summary>
/// The table events one player's programs received, each with its frame, for a failure message:
/// seeds do not replay a game exactly, so what arrived in which order is what a fixed test needs.
/// </summary>
internal sealed class EventTrace
{
    private const int Kept = 50;
    private const int Width = 260;

    private readonly Queue<string> lines = new();

    /// <summary>Records what <paramref name="client"/> receives from now on; a restarted program is watched anew.</summary>
    public void Watch(TestClient client)
    {
        client.Host.Enter();
        Add("program started", null);
        NetworkClient.OnGameStarted += e => Add("startGame", e);
        NetworkClient.StartPlay += e => Add("startPlay", e);
        NetworkClient.PlayerMove += e => Add("playerMove", e);
        NetworkClient.CardInfo += e => Add("cardInfo", e);
        NetworkClient.CardsSeen += e => Add("cardsSeenReadyPlay", e);
        NetworkClient.PlayerDisconnect += e => Add("playerDisconnected", e);
        NetworkClient.PlayerRejoin += e => Add("playerRejoin", e);
        NetworkClient.OnRag += e => Add("rag", e);
        NetworkClient.PlayerLeft += e => Add("playerLeft", e);
        NetworkClient.PlayerAway += e => Add("playerAway", e);
    }

    public override string ToString() => string.Join("\n", lines.Select(line => "  " + line));

    private void Add(string name, SocketIOEvent? received)
    {
        var payload = received?.data.Text ?? "";
        var line = $"{Time.frameCount} {name} {(payload.Length > Width ? payload[..Width] + "…" : payload)}";
        lines.Enqueue(line);
        while (lines.Count > Kept)
        {
            lines.Dequeue();
        }
    }
}
