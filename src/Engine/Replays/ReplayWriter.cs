using System.Text;

namespace Stackyard.Engine.Replays;

/// <summary>
/// Writes a replay file: the header, then one small record per input change, frame and outside press. Records
/// go through a buffer to the stream; the end record says the run ended there.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    public static readonly byte[] Magic = Encoding.ASCII.GetBytes("STACKYARD REPLAY\n");
    public const byte FormatVersion = 1;

    readonly BinaryWriter _w;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        _w = new BinaryWriter(new BufferedStream(stream, 1 << 16), Encoding.UTF8, leaveOpen: false);
        _w.Write(Magic);
        _w.Write(FormatVersion);
        _w.Write(header.GameVersion);
        _w.Write(header.Seed);
        _w.Write(header.ScreenWidth);
        _w.Write(header.ScreenHeight);
        _w.Write(header.Settings.Count);
        foreach (var (key, value) in header.Settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _w.Write(key);
            _w.Write(value);
        }
        _w.Write(header.SaveDigest);
        _w.Write(header.Save.Length);
        _w.Write(header.Save);
    }

    /// <summary>Bytes written so far (the ring starts a new file past its length of play, not of bytes).</summary>
    public long Length { get { _w.Flush(); return _w.BaseStream.Length; } }

    public void Tag(ReplayTag tag) => _w.Write((byte)tag);

    public void Frame(float frameTime, bool same)
    {
        if (same) { Tag(ReplayTag.FrameSameTime); return; }
        Tag(ReplayTag.Frame);
        _w.Write(frameTime);
    }

    public void Vector(ReplayTag tag, float x, float y) { Tag(tag); _w.Write(x); _w.Write(y); }
    public void Switch(ReplayTag tag, int which, bool on) { Tag(tag); _w.Write((short)which); _w.Write(on); }
    public void Flag(ReplayTag tag, bool on) { Tag(tag); _w.Write(on); }

    public void Touch(int id, float x, float y, bool down)
    {
        Tag(ReplayTag.Touch);
        _w.Write(id); _w.Write(x); _w.Write(y); _w.Write(down);
    }

    public void Screen(int width, int height) { Tag(ReplayTag.Screen); _w.Write(width); _w.Write(height); }
    public void Target(int id, string path) { Tag(ReplayTag.Target); _w.Write((ushort)id); _w.Write(path); }
    public void OnTarget(ReplayTag tag, int id) { Tag(tag); _w.Write((ushort)id); }

    public void Override(int id, float x, float y)
    {
        Tag(ReplayTag.Override);
        _w.Write((ushort)id); _w.Write(x); _w.Write(y);
    }

    public void End(int frames) { Tag(ReplayTag.End); _w.Write(frames); _w.Flush(); }

    public void Flush() => _w.Flush();

    public void Dispose() => _w.Dispose();
}
