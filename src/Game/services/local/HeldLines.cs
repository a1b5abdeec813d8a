using Stackyard.Engine.Core;

namespace Tarn.Local;

/// <summary>
/// Lines a service was sent before it started, kept with their own time and written in order once it starts;
/// a service that never starts keeps only the newest <see cref="BoundedQueue{T}.Capacity"/>, with one warning.
/// </summary>
public sealed class HeldLines
{
    readonly BoundedQueue<string> _lines;
    readonly string _service;
    bool _dropReported;

    public HeldLines(string service, int capacity)
    {
        _service = service;
        _lines = new BoundedQueue<string>(capacity);
    }

    public int Count => _lines.Count;

    public void Hold(string line)
    {
        if (_lines.Add(line) && !_dropReported)
        {
            _dropReported = true;
            Log.Warning($"[PROVIDER] The {_service} service has not started; it keeps only its newest {_lines.Capacity} events and drops older ones.");
        }
    }

    public void WriteTo(ServiceFolder folder, string fileName)
    {
        foreach (var line in _lines.TakeAll()) folder.Append(fileName, line);
    }
}
