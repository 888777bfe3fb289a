/*
 * Checks that AtomicFile.Write leaves the target file and its folder untouched when the write
 * fails partway. The constructor makes a folder with a unique name and Dispose removes it; xUnit
 * does both around each case. The test wraps the stream it is handed in a FullDisk, which lets a
 * set number of bytes through and then throws.
 */
using Pebblewick.Engine.Persistence;

namespace Pebblewick.Engine.Tests.Persistence;

/// <summary>A write cut short by the disk (full, failing) leaves the file it was replacing as it was.</summary>
public sealed class AtomicFileFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pebblewick-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Stands in for a disk that fills up after <see cref="Room"/> bytes.</summary>
    private sealed class FullDisk(Stream inner, long room) : Stream
    {
        public long Room = room;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Writes the part that still fits before failing, as a real disk does: with 700 bytes
            // of room and a 1400-byte buffer, 700 reach the inner stream. The cast to int holds
            // because Room is below the buffer's length here.
            if (buffer.Length > Room) { inner.Write(buffer[..(int)Room]); Room = 0; throw new IOException("No space left on device"); }
            inner.Write(buffer);
            Room -= buffer.Length;
        }
        public override void Flush() => inner.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// Each amount of room is below the 1400 bytes written, so each case must throw; 1399 fails on
    /// the last byte alone.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(700)]
    [InlineData(1399)]
    public void A_disk_that_fills_mid_write_keeps_the_old_file_and_leaves_no_temporary(int room)
    {
        var path = Path.Combine(_dir, "Pebblewick.Data");
        var old = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, old);
        var fresh = new byte[1400];

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s => new FullDisk(s, room).Write(fresh)));

        Assert.Equal("No space left on device", e.Message);
        Assert.Equal(old, File.ReadAllBytes(path));
        // Lists the whole folder, so a leftover temporary would show up as a second name.
        Assert.Equal(["Pebblewick.Data"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
