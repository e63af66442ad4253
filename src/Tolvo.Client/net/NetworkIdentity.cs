using Project.Utility;
using Tolvo.Engine;

namespace Project.Networking;

/// <summary>Marks a scene object that one connection controls. No scene of the card game uses it.</summary>
public sealed class NetworkIdentity : Component
{
    [GreyOut]
    public string id = "";

    [GreyOut]
    public bool isControlling;

    private NetworkClient? socket;

    /// <summary>Stores the controller's id; this client controls the object when it is its own connection id.</summary>
    public void SetControllerID(string ID)
    {
        id = ID;
        isControlling = string.Equals(ID, NetworkClient.ClientID, StringComparison.Ordinal);
    }

    public void SetSocketReference(NetworkClient Socket) => socket = Socket;

    public NetworkClient? GetSocket() => socket;

    public string GetID() => id;

    public bool IsControlling() => isControlling;
}
