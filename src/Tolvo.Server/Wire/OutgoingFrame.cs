using System.Buffers;

namespace Tolvo.Server.Wire;

/// <summary>One encoded text frame waiting to go out; its buffer is rented from the shared pool and returned once sent.</summary>
internal readonly record struct OutgoingFrame(byte[] Buffer, int Length)
{
    public ReadOnlyMemory<byte> Bytes => Buffer.AsMemory(0, Length);

    public void Release() => ArrayPool<byte>.Shared.Return(Buffer);
}
