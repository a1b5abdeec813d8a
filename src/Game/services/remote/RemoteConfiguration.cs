/*
 * Supplies the built-in entries that RemoteConfigManager.Initialize parses one by one; a text that
 * does not parse for its Type, or a repeated key, is logged and left out.
 */
using Stackyard.Engine.Data;

namespace Tarn.RemoteConfig;

/// <summary>The app's built-in configuration values, handed to the back end as its defaults.</summary>
public sealed class RemoteConfiguration : Asset
{
    public const string DefaultPath = "TarnConfigs/RemoteConfiguration";

    /// <summary>
    /// Type decides which getter finds the local value: GetInt on a Float entry answers the
    /// caller's default.
    /// </summary>
    public RemoteVariable[] Variables =
    {
        new() { Key = "IntIntervalBeforeThresholdSeconds", StringValue = "30", Type = RemoteVariableType.Float },
        new() { Key = "IntRuleThreshold", StringValue = "5", Type = RemoteVariableType.Int },
        new() { Key = "IntIntervalAfterThresholdLevel", StringValue = "0", Type = RemoteVariableType.Int },
        new() { Key = "PreventIntAfterRewarded", StringValue = "true", Type = RemoteVariableType.Bool },
    };
}
