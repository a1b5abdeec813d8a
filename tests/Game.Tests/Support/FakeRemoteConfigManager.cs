/*
 * Answers boolean lookups from a dictionary the test fills, logging each key asked for, while
 * string lookups return the caller's default.
 */
using Tarn.Common.Interfaces;

namespace Stackyard.Game.Tests.Support;

/// <summary>Remote configuration with switches set by the test.</summary>
public sealed class FakeRemoteConfigManager : IRemoteConfigManager
{
    public readonly Dictionary<string, bool> Bools = new();
    public readonly List<string> AskedKeys = new();

    public event ManagerInitialization? Initialized;

    /// <summary>
    /// The event is null with no subscribers, which gives 0; a handler subscribed twice counts
    /// twice.
    /// </summary>
    public int InitializedHandlers => Initialized?.GetInvocationList().Length ?? 0;

    public void RaiseInitialized() => Initialized?.Invoke();

    public void Initialize() { }
    public bool IsInitalized() => true;

    public bool GetBool(string key, bool defaultValue)
    {
        AskedKeys.Add(key);
        return Bools.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue) => defaultValue;
}
