namespace Tarn.Common.Interfaces;

/// <summary>A manager has finished its initialization.</summary>
public delegate void ManagerInitialization();
