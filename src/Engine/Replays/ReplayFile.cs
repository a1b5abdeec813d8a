/*
 * Parses a replay from a byte array into a header, a list of events and a table of target paths,
 * in one forward pass. Read checks the magic and format, takes the header fields in the order
 * ReplayWriter writes them, then turns records into events until the end record, the one way it
 * returns a file. A nested Cursor holds the position and the start of the current record, which
 * most errors report as their offset. Target records fill the table instead of the event list, and
 * must come before the records that use their number.
 */
using System.Buffers.Binary;
using System.Text;

namespace Stackyard.Engine.Replays;

/// <summary>
/// A replay file read whole: its header, its records and the paths its in-frame records name. Anything that
/// does not read (a cut-off file, a record of no known kind) is refused with the byte where it breaks.
/// </summary>
public sealed class ReplayFile
{
    public ReplayHeader Header { get; } = new();
    public List<ReplayEvent> Events { get; } = new();
    /// <summary>Target number -> object path.</summary>
    public Dictionary<int, string> Targets { get; } = new();
    /// <summary>
    /// Set once the end record's count has matched the frames read.
    /// </summary>
    public int Frames { get; private set; }

    public static ReplayFile Load(string path) => Read(File.ReadAllBytes(path));

    public static ReplayFile Read(byte[] bytes)
    {
        var file = new ReplayFile();
        var r = new Cursor(bytes);
        r.Expect(ReplayWriter.Magic, "it is not a replay file");
        // Header errors from here on report this one offset, the byte just after the magic,
        // whichever field is broken.
        r.Start("the header");
        int format = r.Byte();
        if (format != ReplayWriter.FormatVersion) throw new ReplayDamagedException(r.RecordStart, $"format {format} is not one this game reads (it reads {ReplayWriter.FormatVersion})");
        var h = file.Header;
        h.GameVersion = r.String();
        h.Seed = r.Int();
        h.ScreenWidth = r.Int();
        h.ScreenHeight = r.Int();
        int settings = r.Int();
        // A negative count would skip the loop and leave the following fields misread, so it is
        // refused here along with huge ones.
        if (settings is < 0 or > 1000) throw new ReplayDamagedException(r.RecordStart, $"the header counts {settings} settings");
        // The index is evaluated before the right-hand side, so the key is read first, as written.
        // A repeated key keeps its last value.
        for (int i = 0; i < settings; i++) h.Settings[r.String()] = r.String();
        h.SaveDigest = r.String();
        int saveLength = r.Int();
        // Only a rough bound against the whole file; Take then checks the length against the bytes
        // left.
        if (saveLength < 0 || saveLength > bytes.Length) throw new ReplayDamagedException(r.RecordStart, $"the header's save is {saveLength} bytes long");
        h.Save = r.Bytes(saveLength);

        float frameTime = 0f;
        int frames = 0;
        while (true)
        {
            if (r.AtEnd) throw new ReplayDamagedException(r.Position, $"it stops after {frames} frames without its end record (the run was cut off)");
            r.Start("a record");
            var tag = (ReplayTag)r.Byte();
            // Now that the kind is known, errors can name it. The old start is passed on because
            // the position is already one past the tag byte.
            r.Start(tag, r.RecordStart);
            switch (tag)
            {
                // Both frame kinds end up as Frame events carrying their time: a Frame of 0.02
                // followed by FrameSameTime gives two events with X 0.02, so readers of Events
                // need not look back.
                case ReplayTag.Frame: frameTime = r.Float(); goto case ReplayTag.FrameSameTime;
                case ReplayTag.FrameSameTime: frames++; file.Events.Add(new ReplayEvent(ReplayTag.Frame, X: frameTime)); break;
                case ReplayTag.Pointer or ReplayTag.Stick: file.Events.Add(new ReplayEvent(tag, X: r.Float(), Y: r.Float())); break;
                case ReplayTag.PointerButton or ReplayTag.AppPause: file.Events.Add(new ReplayEvent(tag, On: r.Bool())); break;
                case ReplayTag.Key or ReplayTag.PadButton: file.Events.Add(new ReplayEvent(tag, A: r.Short(), On: r.Bool())); break;
                case ReplayTag.Touch: file.Events.Add(new ReplayEvent(tag, A: r.Int(), X: r.Float(), Y: r.Float(), On: r.Bool())); break;
                case ReplayTag.ReleaseAll: file.Events.Add(new ReplayEvent(tag)); break;
                case ReplayTag.Screen: file.Events.Add(new ReplayEvent(tag, A: r.Int(), B: r.Int())); break;
                // Adds no event. A number named again replaces its earlier path.
                case ReplayTag.Target: { int id = r.UShort(); file.Targets[id] = r.String(); break; }
                // Arguments are evaluated left to right, so the number is read and checked before
                // X and Y, matching the order in the file.
                case ReplayTag.Override: file.Events.Add(new ReplayEvent(tag, A: file.Target(r, r.UShort()), X: r.Float(), Y: r.Float())); break;
                case ReplayTag.ClearOverride or ReplayTag.Click: file.Events.Add(new ReplayEvent(tag, A: file.Target(r, r.UShort()))); break;
                case ReplayTag.End:
                    {
                        int said = r.Int();
                        // A mismatch means that frame records were lost or added although the file
                        // still parses.
                        if (said != frames) throw new ReplayDamagedException(r.RecordStart, $"its end record counts {said} frames, the file holds {frames}");
                        if (!r.AtEnd) throw new ReplayDamagedException(r.Position, "there is more after its end record");
                        file.Frames = frames;
                        return file;
                    }
                // Casting a byte to the enum is unchecked, so values without a member arrive here.
                default: throw new ReplayDamagedException(r.RecordStart, $"a record of unknown kind {(byte)tag}");
            }
        }
    }

    /// <summary>
    /// Hands the number back so the check can sit inside the event's construction. The cursor is
    /// here only for the offset of the record that names the unknown object.
    /// </summary>
    int Target(Cursor r, int id)
    {
        if (!Targets.ContainsKey(id)) throw new ReplayDamagedException(r.RecordStart, $"a record names object {id}, which no record before it did");
        return id;
    }

    /// <summary>Reads with the offset of the record under way, so a cut names where it began.</summary>
    sealed class Cursor
    {
        readonly byte[] _b;
        string _what = "";
        public Cursor(byte[] bytes) { _b = bytes; }
        public int Position { get; private set; }
        public int RecordStart { get; private set; }
        public bool AtEnd => Position >= _b.Length;

        public void Start(string what) { _what = what; RecordStart = Position; }
        public void Start(ReplayTag tag, int at) { _what = $"a {tag} record"; RecordStart = at; }

        /// <summary>
        /// Compares without Take, so a file shorter than the magic is also reported as not a
        /// replay; the offset is the first byte that differs or is missing.
        /// </summary>
        public void Expect(byte[] magic, string problem)
        {
            for (int i = 0; i < magic.Length; i++)
                if (i >= _b.Length || _b[i] != magic[i]) throw new ReplayDamagedException(i, problem);
            Position = magic.Length;
        }

        /// <summary>
        /// The span is a view of the file's array, not a copy. The position moves only after the
        /// length check, and a cut is reported at the record's start rather than where the bytes
        /// ran out.
        /// </summary>
        ReadOnlySpan<byte> Take(int n)
        {
            if (Position + n > _b.Length) throw new ReplayDamagedException(RecordStart, $"the file ends inside {_what}");
            var span = new ReadOnlySpan<byte>(_b, Position, n);
            Position += n;
            return span;
        }

        public byte Byte() => Take(1)[0];
        public bool Bool() => Take(1)[0] != 0;
        public short Short() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
        public int UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        /// <summary>
        /// Copied, so the header's save does not share the file's array.
        /// </summary>
        public byte[] Bytes(int n) => Take(n).ToArray();

        // BinaryWriter's strings: a 7-bit encoded length, then UTF-8.
        public string String()
        {
            int length = 0, shift = 0;
            while (true)
            {
                byte b = Byte();
                // Seven bits per byte, lowest first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0) break;
                shift += 7;
                // Shifts run 0, 7, 14, 21, 28, so a fifth byte that still asks for another is
                // refused.
                if (shift > 28) throw new ReplayDamagedException(RecordStart, $"a text's length in {_what} does not read");
            }
            // The fifth byte's bits are shifted by 28 and can reach the sign bit, making the
            // length negative.
            if (length < 0) throw new ReplayDamagedException(RecordStart, $"a text's length in {_what} does not read");
            return Encoding.UTF8.GetString(Take(length));
        }
    }
}
