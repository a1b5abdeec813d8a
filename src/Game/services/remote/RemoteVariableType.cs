namespace Tarn.RemoteConfig;

/// <summary>Which parsed field of a <see cref="RemoteVariable"/> is meaningful.</summary>
public enum RemoteVariableType
{
    Int = 0,
    Float = 1,
    String = 2,
    Bool = 3,
}
