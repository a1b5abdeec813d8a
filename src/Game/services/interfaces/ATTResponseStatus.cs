namespace Tarn.Common.Interfaces;

/// <summary>The player's answer to the tracking-permission question.</summary>
public enum ATTResponseStatus
{
    Authorized = 0,
    DeniedOrRestricted = 1,
    NotDetermined = 2,
    /// <summary>The question cannot be asked on this device or was skipped.</summary>
    Incompatible = 3,
    Other = 4,
}
