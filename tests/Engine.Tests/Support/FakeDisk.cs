using System.Text;

namespace Stackyard.Engine.Tests.Support;

/// <summary>
/// Files in memory on a disk whose free room the test sets. A write that does not fit writes what fits and then
/// fails as a full disk does (ENOSPC), leaving a torn end; cutting a file frees its room.
/// </summary>
public sealed class FakeDisk
{
    const int NoSpaceLeft = 28;   // ENOSPC

    readonly Dictionary<string, MemoryStream> _files = new(StringComparer.Ordinal);

    /// <summary>Bytes that can still be written; none: no limit.</summary>
    public long? Room { get; set; }
    /// <summary>Cutting a file fails too (the rare disk that refuses even that).</summary>
    public bool CutFails { get; set; }

    public Stream Open(string path)
    {
        if (!_files.TryGetValue(path, out var file)) _files[path] = file = new MemoryStream();
        return new View(this, file);
    }

    public string Text(string path) => _files.TryGetValue(path, out var file) ? Encoding.UTF8.GetString(file.ToArray()) : "";

    public void Put(string path, string text)
    {
        var file = new MemoryStream();
        file.Write(Encoding.UTF8.GetBytes(text));
        _files[path] = file;
    }

    sealed class View(FakeDisk disk, MemoryStream file) : Stream
    {
        long _position;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => _position; set => _position = value; }

        public override void Flush() { }

        public override int Read(byte[] buffer, int offset, int count)
        {
            file.Position = _position;
            int read = file.Read(buffer, offset, count);
            _position += read;
            return read;
        }

        public override long Seek(long offset, SeekOrigin origin) => _position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => file.Length + offset,
        };

        public override void SetLength(long value)
        {
            if (disk.CutFails) throw new IOException("Input/output error");
            if (disk.Room != null && value < file.Length) disk.Room += file.Length - value;
            file.SetLength(value);
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = disk.Room is { } room ? (int)Math.Min(room, count) : count;
            file.Position = _position;
            file.Write(buffer, offset, fits);
            _position += fits;
            if (disk.Room != null) disk.Room -= fits;
            if (fits < count) throw new IOException("No space left on device", NoSpaceLeft);
        }
    }
}
