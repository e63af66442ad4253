using System.Runtime.InteropServices;
using System.Text.Json;
using Tolvo.Server.Game;
using Tolvo.Server.Players;

namespace Tolvo.Server.Lobbies;

// The load bench's broadcast: a match move without the rules, so that the same load can be laid
// on this server and on a plain room broadcast of another.
internal sealed partial class Lobby
{
    /// <summary>"benchMove": the payload as it came, to every person of the lobby, the sender too.</summary>
    internal void BenchBroadcast(Player player, JsonElement payload)
    {
        using var turn = Turn();
        if (turn.Refused || closed || IndexOf(player) < 0 || payload.ValueKind != JsonValueKind.Object)
            return;
        var message = new Outgoing(-1, GameServer.BenchMove, JsonMarshal.GetRawUtf8Value(payload).ToArray());
        foreach (var member in members)
        {
            if (member.Player is { } person)
                Send(new PendingFrame(person, message.Event, null, message));
        }
    }
}
