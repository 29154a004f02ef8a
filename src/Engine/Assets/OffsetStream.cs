/*
 * Shifts each read by a fixed start within an inner stream, while position and length count from
 * that start. The inner stream must be seekable, since its length is taken once at construction
 * and its position is set before reading.
 */
namespace MergeDefense.Engine.Assets;

/// <summary>A read-only, seekable window onto a stream that starts <c>offset</c> bytes in, so a bundle behind a header reads as a plain ZIP.</summary>
internal sealed class OffsetStream : Stream
{
    private readonly Stream inner;
    private readonly long offset;
    private readonly long length;
    private long position;

    public OffsetStream(Stream inner, long offset)
    {
        this.inner = inner;
        this.offset = offset;
        length = inner.Length - offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        // A position past the end is accepted; the next read there returns 0.
        set => position = value >= 0 ? value : throw new IOException("seek before the start of the bundle");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (position >= length)
        {
            return 0;
        }

        // With length 900 and position 890, a 50-byte buffer is cut to 10. The cast is in range
        // because the remainder is smaller than the buffer.
        if (buffer.Length > length - position)
        {
            buffer = buffer[..(int)(length - position)];
        }

        // Setting this on each read keeps the window right even if the inner stream was moved
        // meanwhile.
        inner.Position = offset + position;
        int n = inner.Read(buffer);
        position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => length + offset,
        };
        return position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The window owns the inner stream and closes it too.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
