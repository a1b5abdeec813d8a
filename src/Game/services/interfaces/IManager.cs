namespace Tarn.Common.Interfaces;

/// <summary>Base of every service manager.</summary>
public interface IManager
{
    /// <summary>Raised when the manager has become ready.</summary>
    event ManagerInitialization Initialized;

    /// <summary>Called once by the service core during its start-up, before any module starts.</summary>
    void Initialize();

    bool IsInitalized();
}
