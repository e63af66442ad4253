using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tolvo.Server.Wire;

namespace Tolvo.Server.Lobbies;

// Each command runs as one turn of the lobby. With a store, the frames it produces wait until the
// lobby's new state is stored, so a server that dies at any moment has stored every state a client
// has seen; without one they go out at once, as they always did.
internal sealed partial class Lobby
{
    private readonly List<PendingFrame> outbox = [];
    private int depth;
    private bool forgotten;

    /// <summary>Enters the lobby's lock for one command; a timer firing inside a command joins it.</summary>
    private LobbyTurn Turn()
    {
        Monitor.Enter(gate);
        depth++;
        return new LobbyTurn(this);
    }

    /// <summary>Ends the turn: the outermost one stores the lobby and then lets its frames go.</summary>
    internal void EndTurn()
    {
        try
        {
            if (--depth == 0)
                Commit();
        }
        finally
        {
            Monitor.Exit(gate);
        }
    }

    private void Emit(SocketConnection? connection, string eventName, JsonNode? payload)
    {
        if (connection is not null)
            Send(new PendingFrame(connection, eventName, payload, null));
    }

    private void Send(PendingFrame frame)
    {
        if (registry.Store is null)
            frame.Send();
        else
            outbox.Add(frame);
    }

    private void Commit()
    {
        if (registry.Store is not { } store)
            return;
        try
        {
            if (closed && !forgotten)
            {
                store.Remove(Code);
                forgotten = true;
            }
            else if (!closed && members.Exists(m => !m.IsBot))
                store.Save(Save());
        }
        catch (Exception e)
        {
            log.LogError(e, "Lobby {Lobby}: could not store the lobby", Code);
        }
        foreach (var frame in outbox)
            frame.Send();
        outbox.Clear();
    }
}
