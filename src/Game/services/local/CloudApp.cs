namespace Tarn.Local;

/// <summary>The cloud's default app instance, handed out once its dependencies are resolved.</summary>
public sealed record CloudApp(string Name, bool CrashReportingCollects);
