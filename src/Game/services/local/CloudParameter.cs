namespace Tarn.Local;

/// <summary>One named text parameter of a cloud analytics event.</summary>
public readonly record struct CloudParameter(string Name, string Value);
