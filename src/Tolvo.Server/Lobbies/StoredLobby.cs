using System.Buffers;
using System.Text.Json;

namespace Tolvo.Server.Lobbies;

/// <summary>
/// A lobby's state as the JSON text that is stored: the same text a <see cref="LobbyState"/> has
/// always been written as. A lobby keeps the text of its last stored state rather than the
/// objects, and writes the next one into a buffer it reuses: a table writes several times a
/// second, and state objects that lived from one write to the next outlived the young
/// collections, so each one was copied into the older generation only to die there.
/// </summary>
internal sealed class StoredLobby
{
    private readonly ArrayBufferWriter<byte> text;
    private Utf8JsonWriter? writer;

    /// <summary>No state yet (what the grain storage makes for a lobby never stored).</summary>
    public StoredLobby() => text = new ArrayBufferWriter<byte>(1);

    private StoredLobby(ReadOnlySpan<byte> json)
    {
        text = new ArrayBufferWriter<byte>(Math.Max(json.Length, 1));
        text.Write(json);
    }

    /// <summary>The JSON text; empty when there is no state.</summary>
    public ReadOnlyMemory<byte> Json => text.WrittenMemory;

    /// <summary>The text read from a store.</summary>
    public static StoredLobby FromJson(ReadOnlySpan<byte> json) => new(json);

    /// <summary>Writes <paramref name="state"/> over what this holds, reusing the buffer.</summary>
    public StoredLobby Write(LobbyState state)
    {
        text.ResetWrittenCount();
        if (writer is null)
            writer = new Utf8JsonWriter(text, new JsonWriterOptions { SkipValidation = true });
        else
            writer.Reset(text);
        JsonSerializer.Serialize(writer, state, StoredLobbyJson.Default.LobbyState);
        writer.Flush();
        return this;
    }

    /// <summary>The state as objects; null when there is none.</summary>
    public LobbyState? Read() =>
        text.WrittenCount == 0 ? null : JsonSerializer.Deserialize<LobbyState>(text.WrittenSpan) ?? throw new InvalidDataException("stored state is empty");
}
