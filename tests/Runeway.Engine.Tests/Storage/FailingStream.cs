/*
 * Wraps a stream and breaks off after a set number of bytes, so tests can see what a save leaves
 * behind when the device fails. The write overloads here all end in the span version, which counts
 * the bytes, passes on what fits and then throws IOException.
 */
namespace Runeway.Engine.Tests.Storage;

/// <summary>Passes writes through until <c>failAfter</c> bytes, then fails like a full disk or a pulled plug.</summary>
internal sealed class FailingStream(Stream inner, long failAfter) : Stream
{
    /// <summary>
    /// Bytes passed on so far. After a failure it equals failAfter, so a later write that holds any
    /// bytes fails as well.
    /// </summary>
    private long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;
    public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        long room = failAfter - _written;
        // A write that fits exactly still succeeds. With failAfter 10, a write of 6 passes; a
        // second 6 finds room for 4, passes those and throws.
        if (room >= buffer.Length)
        {
            inner.Write(buffer);
            _written += buffer.Length;
            return;
        }
        // Half the content reaches the file, then the device gives up.
        inner.Write(buffer[..(int)Math.Max(0, room)]);
        // Pushes the partial bytes out of the inner stream's buffer before throwing, so the file
        // really holds them.
        inner.Flush();
        _written = failAfter;
        throw new IOException("Simulated device failure in the middle of a write.");
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
