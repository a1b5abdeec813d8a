using Tarn.Common.Initialization;

namespace Tarn.Common.Interfaces;

/// <summary>A service module has finalized its initialization.</summary>
public delegate void ModuleInitialization(BaseInitializer module);
