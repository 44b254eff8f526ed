namespace Tileburst.Game;

/// <summary>
/// A read-only view of a seekable stream that stops the reader once the current thread has allocated
/// more than a budget since the view was made. The decoder's memory grows with the number of records,
/// so a small file of many tiny records could otherwise cost far more than its size.
/// </summary>
internal sealed class AllocationBudgetStream : Stream
{
    private readonly Stream inner;
    private readonly long limit;

    public AllocationBudgetStream(Stream inner, long budgetBytes)
    {
        this.inner = inner;
        limit = GC.GetAllocatedBytesForCurrentThread() + budgetBytes;
    }

    public override bool CanRead => true;
    public override bool CanSeek => inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (GC.GetAllocatedBytesForCurrentThread() > limit) throw new AllocationBudgetExceededException();
        return inner.Read(buffer);
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void Flush() { }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
