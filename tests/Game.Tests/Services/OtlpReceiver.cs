/*
 * Takes OTLP/HTTP log exports on a loopback port and keeps the decoded records for tests to
 * inspect. A request reaches the Serve loop, which reads the body, has DecodeRequest walk the
 * nested protobuf messages through Fields and Varint, appends the result to the record list and
 * then answers. Test threads read that list through Records or block in WaitFor; the list object
 * is both the lock and the signal between the two sides. Stop followed by Start brings the
 * collector back on the same port with the earlier records kept.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stackyard.Game.Tests.Services;

/// <summary>
/// A stand-in OpenTelemetry collector: a real HTTP server on the loopback interface taking OTLP/HTTP logs
/// (protobuf) at "/v1/logs", decoding each request by hand far enough to read every record's event name, body,
/// time and attributes, and the resource's. It can be down (not listening) for a while: the port is chosen at
/// once, the server comes up at <see cref="Start"/>.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    public sealed record Record(string EventName, string Body, DateTime Time, Dictionary<string, string> Attributes, Dictionary<string, string> Resource)
    {
        /// <summary>
        /// Throws when the attribute is missing or is not a whole number, so read it on records
        /// known to carry it.
        /// </summary>
        public long Seq => long.Parse(Attributes["stackyard.event.seq"]);
    }

    readonly List<Record> _records = new();
    HttpListener? _listener;

    /// <summary>
    /// Binding to port 0 lets the system pick a free port; the probe then lets go of it so that
    /// Start can bind the same number.
    /// </summary>
    public OtlpReceiver()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
    }

    public int Port { get; }
    /// <summary>The collector's base address, as an operator writes it.</summary>
    public string Address => $"http://127.0.0.1:{Port}";
    /// <summary>
    /// A field rather than a property because Interlocked.Increment needs a ref; requests answered
    /// with an error count too.
    /// </summary>
    public int Requests;
    /// <summary>What the collector answers while up.</summary>
    public int Status { get; set; } = 200;

    /// <summary>
    /// Hands out a copy made under the lock, so a caller can enumerate it while Serve appends.
    /// </summary>
    public IReadOnlyList<Record> Records
    {
        get { lock (_records) return _records.ToList(); }
    }

    public void Start()
    {
        // Each start needs a new listener, since an aborted HttpListener cannot be started again.
        _listener = new HttpListener();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Serve(_listener);
    }

    public void Stop()
    {
        // Aborting makes the pending GetContextAsync throw, which ends the Serve loop.
        try { _listener?.Abort(); } catch (Exception) { }
        _listener = null;
    }

    /// <summary>Waits until at least <paramref name="count"/> records have come; false after <paramref name="limit"/>.</summary>
    public bool WaitFor(int count, TimeSpan limit)
    {
        // The deadline is fixed once, so wake-ups do not extend the limit: with 5 s allowed and
        // too few records arriving after 2 s, the next wait gets 3 s. Monitor.Wait releases the
        // lock meanwhile, which lets Serve add records.
        var end = DateTime.UtcNow + limit;
        lock (_records)
        {
            while (_records.Count < count)
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_records, left);
            }
            return true;
        }
    }

    /// <summary>
    /// Works on the listener passed in, not on the field, which Stop clears and Start replaces.
    /// Requests are handled one after another.
    /// </summary>
    async Task Serve(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            try
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                bool ok = Status == 200 && context.Request.Url!.AbsolutePath == "/v1/logs" && context.Request.ContentType == "application/x-protobuf";
                if (ok)
                {
                    // Decoding finishes before the list is touched, so a malformed body adds no
                    // records. Storing comes before the answer, so a client that has its 200 finds
                    // its records already in place.
                    var records = DecodeRequest(body.ToArray());
                    lock (_records)
                    {
                        _records.AddRange(records);
                        Monitor.PulseAll(_records);
                    }
                }
                // With Status 503 the answer is 503 whatever was sent; with Status 200 a wrong
                // path or content type gets 400.
                context.Response.StatusCode = ok ? 200 : Status == 200 ? 400 : Status;
                context.Response.ContentType = "application/x-protobuf";
                context.Response.Close();
            }
            catch (Exception) { }
        }
    }

    // ExportLogsServiceRequest { repeated ResourceLogs resource_logs = 1 }
    // ResourceLogs { Resource resource = 1; repeated ScopeLogs scope_logs = 2 }  Resource { repeated KeyValue attributes = 1 }
    // ScopeLogs { InstrumentationScope scope = 1; repeated LogRecord log_records = 2 }
    // LogRecord { fixed64 time_unix_nano = 1; AnyValue body = 5; repeated KeyValue attributes = 6; string event_name = 12 }
    static List<Record> DecodeRequest(byte[] bytes)
    {
        var result = new List<Record>();
        foreach (var resourceLogs in Fields(bytes).Where(f => f.Number == 1))
        {
            var resource = new Dictionary<string, string>();
            // Scopes wait until the whole message is read, because protobuf fields may come in any
            // order and the resource may follow them.
            var scopes = new List<byte[]>();
            foreach (var f in Fields(resourceLogs.Bytes))
            {
                if (f.Number == 1) foreach (var kv in Fields(f.Bytes).Where(a => a.Number == 1)) Add(resource, kv.Bytes);
                if (f.Number == 2) scopes.Add(f.Bytes);
            }
            foreach (var scope in scopes)
                foreach (var record in Fields(scope).Where(f => f.Number == 2))
                {
                    string name = "", body = "";
                    DateTime time = default;
                    var attributes = new Dictionary<string, string>();
                    foreach (var f in Fields(record.Bytes))
                    {
                        switch (f.Number)
                        {
                            // Nanoseconds become ticks of 100 ns: 1,500 gives 15.
                            case 1: time = DateTime.UnixEpoch.AddTicks((long)(f.Value / 100)); break;
                            case 5: body = AnyValue(f.Bytes); break;
                            case 6: Add(attributes, f.Bytes); break;
                            case 12: name = Encoding.UTF8.GetString(f.Bytes); break;
                        }
                    }
                    result.Add(new Record(name, body, time, attributes, resource));
                }
        }
        return result;
    }

    /// <summary>
    /// A repeated key keeps its last value.
    /// </summary>
    static void Add(Dictionary<string, string> into, byte[] keyValue)
    {
        string key = "", value = "";
        foreach (var f in Fields(keyValue))
        {
            if (f.Number == 1) key = Encoding.UTF8.GetString(f.Bytes);
            if (f.Number == 2) value = AnyValue(f.Bytes);
        }
        into[key] = value;
    }

    // AnyValue { string_value = 1; bool_value = 2; int_value = 3; double_value = 4; ... }
    static string AnyValue(byte[] bytes)
    {
        foreach (var f in Fields(bytes))
            switch (f.Number)
            {
                case 1: return Encoding.UTF8.GetString(f.Bytes);
                case 2: return f.Value != 0 ? "true" : "false";
                // Negative numbers travel as 64-bit two's complement, so the cast turns the
                // largest ulong back into -1.
                case 3: return ((long)f.Value).ToString();
                case 4: return BitConverter.Int64BitsToDouble((long)f.Value).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        return "";
    }

    /// <summary>
    /// Numeric wire types fill Value and leave Bytes empty; length-delimited ones fill Bytes and
    /// leave Value 0.
    /// </summary>
    readonly record struct Field(int Number, ulong Value, byte[] Bytes);

    /// <summary>
    /// Reads lazily, so a malformed message throws while the caller enumerates, not at the call.
    /// </summary>
    static IEnumerable<Field> Fields(byte[] bytes)
    {
        int i = 0;
        while (i < bytes.Length)
        {
            // The low three bits are the wire type, the rest the field number: 98 is field 12 with
            // wire type 2, a record's event name.
            ulong tag = Varint(bytes, ref i);
            int number = (int)(tag >> 3);
            switch ((int)(tag & 7))
            {
                case 0: yield return new Field(number, Varint(bytes, ref i), Array.Empty<byte>()); break;
                case 1: yield return new Field(number, BitConverter.ToUInt64(bytes, i), Array.Empty<byte>()); i += 8; break;
                case 2:
                    int length = (int)Varint(bytes, ref i);
                    yield return new Field(number, 0, bytes[i..(i + length)]);
                    i += length;
                    break;
                case 5: yield return new Field(number, BitConverter.ToUInt32(bytes, i), Array.Empty<byte>()); i += 4; break;
                default: throw new InvalidDataException($"wire type {tag & 7} at {i}");
            }
        }
    }

    /// <summary>
    /// Seven bits per byte, lowest group first, the high bit meaning more follow: 0xAC 0x02 gives
    /// 44 + (2 &lt;&lt; 7) = 300. Leaves i just past the number.
    /// </summary>
    static ulong Varint(byte[] bytes, ref int i)
    {
        ulong value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = bytes[i++];
            value |= (ulong)(b & 0x7f) << shift;
            if (b < 0x80) return value;
        }
    }

    public void Dispose() => Stop();
}
