using System.Text.Json;
using Orleans.Storage;
using Tolvo.Server.Lobbies;

namespace Tolvo.Server.Storage;

/// <summary>Grain state stored as JSON text: readable by an operator in Redis, and the same form the lobby's state has always had.</summary>
internal sealed class JsonStateSerializer : IGrainStorageSerializer
{
    // A lobby's state is written as text already; handed on as it is, with no copy.
    public BinaryData Serialize<T>(T? input) =>
        input is StoredLobby lobby ? new BinaryData(lobby.Json) : new(JsonSerializer.SerializeToUtf8Bytes(input));

    public T Deserialize<T>(BinaryData input)
    {
        if (typeof(T) == typeof(StoredLobby))
            return (T)(object)StoredLobby.FromJson(input.ToMemory().Span);
        return JsonSerializer.Deserialize<T>(input.ToMemory().Span) ?? throw new InvalidDataException("stored state is empty");
    }
}
