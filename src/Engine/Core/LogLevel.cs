/*
 * Orders severities from low to high, so a sink can drop entries under its minimum by comparing
 * values.
 */
namespace Stackyard.Engine.Core;

public enum LogLevel { Info, Warning, Error }
