using System.Collections;
using Project.Networking;
using Tolvo.Engine;

namespace Project.Managers;

/// <summary>The replay of every broadcast move: other players' moves one at a time, the local player's where something is left to show.</summary>
public sealed partial class TolvoManager
{
    /// <summary>"playerMove": reads the broadcast and starts one replay.</summary>
    public void OnPlayerMove(SocketIOEvent received) => _ = received;

    /// <summary>The local player's own move, whose animation the card selection already played.</summary>
    public IEnumerator OwnMove(PlayerMove playerMove, string move)
    {
        _ = (playerMove, move);
        yield break;
    }

    /// <summary>Another player's move, replayed after every move queued before it.</summary>
    public IEnumerator OtherPlayerMove(PlayerMove playerMove, string move)
    {
        _ = (playerMove, move);
        yield break;
    }

    /// <summary>A wrong burn: the cards go to the open card and back.</summary>
    public IEnumerator OnWrongBurn(PlayerMove playerMove, string move)
    {
        _ = (playerMove, move);
        yield break;
    }

    /// <summary>The call button: the local player calls the game's name.</summary>
    public void OnTolvoClicked() { }
}
