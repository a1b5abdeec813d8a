namespace Tarn.Common.Interfaces;

/// <summary>Where remote configuration values come from.</summary>
public enum RemoteConfigMode
{
    /// <summary>Always the caller's default.</summary>
    DefaultParameter = 0,
    /// <summary>The built-in defaults.</summary>
    Local = 1,
    /// <summary>The fetched values, then the built-in defaults.</summary>
    Remote = 2,
}
