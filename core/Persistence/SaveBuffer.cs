/*
 * Collects bytes in one growing array whose first length bytes are content and whose rest is free
 * room. Data arrives through the Write methods, which copy it in, or through GetSpan or GetMemory
 * followed by Advance, which fill the room in place. Both paths make room through Reserve, and
 * Clear lets the same array take the next content. Nothing here locks, so calls must not overlap.
 */
using System.Buffers;

namespace Core.Persistence;

/// <summary>
/// The pooled content of one save file: a write-only stream that is also a buffer writer, so a serializer that
/// knows it writes its text straight into it, without a buffer of its own and a copy.
/// </summary>
internal sealed class SaveBuffer : Stream, IBufferWriter<byte>
{
    private byte[] bytes;
    private int length;

    public SaveBuffer(int capacity) => bytes = new byte[capacity];

    /// <summary>The bytes written so far.</summary>
    public ReadOnlyMemory<byte> Written => bytes.AsMemory(0, length);

    public int Capacity => bytes.Length;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    /// <summary>Forgets the content, keeping the memory.</summary>
    public void Clear() => length = 0;

    public void Advance(int count)
    {
        // A negative count turns into a huge unsigned number, so one comparison rejects it as well
        // as a count beyond the free room: with 10 of 16 bytes used, 6 passes and 7 throws.
        if ((uint)count > (uint)(bytes.Length - length)) throw new ArgumentOutOfRangeException(nameof(count));
        length += count;
    }

    /// <summary>
    /// Growth replaces the array, so memory obtained before a later Reserve may no longer belong to
    /// the content; ask again after each Advance.
    /// </summary>
    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return bytes.AsMemory(length);
    }

    public Span<byte> GetSpan(int sizeHint = 0)
    {
        Reserve(sizeHint);
        return bytes.AsSpan(length);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Reserve(buffer.Length);
        buffer.CopyTo(bytes.AsSpan(length));
        length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Write(buffer.AsSpan(offset, count));
        return Task.CompletedTask;
    }

    public override void Flush() { }

    public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private void Reserve(int sizeHint)
    {
        // Asking for at least one byte keeps the returned room from being empty when the hint is
        // 0. A full 4096-byte array grows to 8192 for hint 1, and to 14096 for hint 10000.
        var needed = length + Math.Max(sizeHint, 1);
        if (needed <= bytes.Length) return;
        Array.Resize(ref bytes, Math.Max(needed, bytes.Length * 2));
    }
}
