using System.Text.Json;
using Orleans.Storage;

namespace Tolvo.Server.Storage;

/// <summary>Grain state stored as JSON text: readable by an operator in Redis, and the same form the lobby's state has always had.</summary>
internal sealed class JsonStateSerializer : IGrainStorageSerializer
{
    public BinaryData Serialize<T>(T? input) => new(JsonSerializer.SerializeToUtf8Bytes(input));

    public T Deserialize<T>(BinaryData input) =>
        JsonSerializer.Deserialize<T>(input.ToMemory().Span) ?? throw new InvalidDataException("stored state is empty");
}
