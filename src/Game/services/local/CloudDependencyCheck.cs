namespace Tarn.Local;

/// <summary>The outcome of the cloud's dependency check: its status and, when not available, why.</summary>
public readonly record struct CloudDependencyCheck(CloudDependencyStatus Status, string Problem = "");
