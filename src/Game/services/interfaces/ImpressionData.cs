namespace Tarn.Common.Interfaces;

/// <summary>Signals that an ad impression was recorded; it carries nothing else.</summary>
public readonly record struct ImpressionData;
