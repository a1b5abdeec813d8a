using Tarn.Common.Interfaces;

// The handlers of its events are kept but never raised (a fallback never becomes ready).
#pragma warning disable CS0067
/// <summary>Stands in for remote configuration when the build has none: every look-up returns the caller's default.</summary>
public sealed class DummyRemoteConfigManager : IRemoteConfigManager
{
    public event ManagerInitialization? Initialized;

    public void Initialize() { }

    public bool IsInitalized() => false;

    public bool GetBool(string key, bool defaultValue) => defaultValue;

    public float GetFloat(string key, float defaultValue) => defaultValue;

    public int GetInt(string key, int defaultValue) => defaultValue;

    public string GetString(string key, string defaultValue) => defaultValue;

    public bool HasKey(string key) => false;

    public RemoteConfigMode GetMode() => RemoteConfigMode.DefaultParameter;

    public void SetMode(RemoteConfigMode mode) { }

    public void Dispose() { }
}
#pragma warning restore CS0067
