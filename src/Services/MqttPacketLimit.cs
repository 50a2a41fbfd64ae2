namespace Pebblonia.Services;

/// <summary>
/// A packet of the MQTT stream was announced larger than the limit: the connection is closed before its body is
/// read, so no peer can make this side hold more than the limit.
/// </summary>
sealed class MqttPacketTooLargeException(long size, int limit)
    : IOException($"it announced a packet of {size} bytes, more than the {limit} allowed");

/// <summary>
/// Reads an MQTT byte stream as it passes and refuses, as soon as its header has come, any packet larger than the
/// limit. Push messages are a few hundred bytes; 64 KiB is plenty. Used by the game's push client and by the local
/// broker (this file is compiled into both).
/// </summary>
sealed class MqttPacketLimit(Stream inner, int limit = MqttPacketLimit.MaxPacketBytes) : Stream
{
    public const int MaxPacketBytes = 64 * 1024;

    // Where the reader is in the current packet: its first byte, its length (up to four bytes), or its body.
    enum Part { type, length, body }

    Part part = Part.type;
    long length;
    int lengthBytes;
    long bodyLeft;

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        check(buffer.Span[..n]);
        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        check(buffer.AsSpan(offset, n));
        return n;
    }

    void check(ReadOnlySpan<byte> bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            switch (part)
            {
                case Part.type:
                    part = Part.length;
                    length = 0;
                    lengthBytes = 0;
                    break;
                case Part.length:
                    length |= (long)(bytes[i] & 0x7f) << (7 * lengthBytes++);
                    if ((bytes[i] & 0x80) != 0 && lengthBytes < 4) break;
                    long size = 1 + lengthBytes + length;
                    if (size > limit) throw new MqttPacketTooLargeException(size, limit);
                    bodyLeft = length;
                    part = bodyLeft == 0 ? Part.type : Part.body;
                    break;
                case Part.body:
                    int skip = (int)Math.Min(bodyLeft, bytes.Length - i);
                    bodyLeft -= skip;
                    i += skip - 1;
                    if (bodyLeft == 0) part = Part.type;
                    break;
            }
        }
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);
    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override void Flush() => inner.Flush();

    public override bool CanRead => inner.CanRead;
    public override bool CanWrite => inner.CanWrite;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
