using System.Buffers;
using System.IO.Pipelines;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Connections;

namespace Tolvo.Server.Wire;

/// <summary>
/// A connection's transport as the stream a <see cref="WebSocket"/> runs on: reads take what the
/// socket has delivered (a zero-byte read waits for data without taking any), writes go out at
/// once. Disposing it leaves the connection to close as usual, unless the WebSocket was aborted:
/// then the connection is aborted too, so a peer that stopped reading cannot hold it.
/// </summary>
internal sealed class TransportStream(ConnectionContext connection) : Stream
{
    private readonly PipeReader input = connection.Transport.Input;
    private readonly PipeWriter output = connection.Transport.Output;

    /// <summary>The WebSocket on this stream, whose state tells an abort from a close.</summary>
    public WebSocket? Socket { get; set; }

    public override bool CanRead => true;

    public override bool CanWrite => true;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (input.TryRead(out var ready))
            return new ValueTask<int>(Take(ready, buffer.Span));
        var read = input.ReadAsync(cancellationToken);
        return read.IsCompletedSuccessfully ? new ValueTask<int>(Take(read.Result, buffer.Span)) : ReadLaterAsync(read, buffer);
    }

    // Pooled: most reads of a session wait, and each would otherwise leave its box behind.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<int> ReadLaterAsync(ValueTask<ReadResult> read, Memory<byte> buffer) =>
        Take(await read.ConfigureAwait(false), buffer.Span);

    // Copies what fits and consumes only that; a zero-byte read consumes nothing.
    private int Take(ReadResult result, Span<byte> destination)
    {
        if (result.IsCanceled)
        {
            input.AdvanceTo(result.Buffer.Start);
            throw new OperationCanceledException("The read was cancelled.");
        }
        var data = result.Buffer;
        int count = (int)Math.Min(data.Length, destination.Length);
        data.Slice(0, count).CopyTo(destination);
        input.AdvanceTo(data.GetPosition(count));
        return count;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var flush = output.WriteAsync(buffer, cancellationToken);
        if (!flush.IsCompletedSuccessfully)
            return WrittenLaterAsync(flush);
        Written(flush.Result);
        return ValueTask.CompletedTask;
    }

    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder))]
    private static async ValueTask WrittenLaterAsync(ValueTask<FlushResult> flush) => Written(await flush.ConfigureAwait(false));

    private static void Written(FlushResult result)
    {
        if (result.IsCanceled)
            throw new OperationCanceledException("The write was cancelled.");
        if (result.IsCompleted)
            throw new IOException("The connection is closed.");
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // The WebSocket marks itself aborted before it disposes its stream.
        if (disposing && Socket?.State == WebSocketState.Aborted)
            connection.Abort(new ConnectionAbortedException("The WebSocket was aborted."));
        base.Dispose(disposing);
    }
}
