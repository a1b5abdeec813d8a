using System.Globalization;

namespace Tarn.RemoteConfig;

/// <summary>
/// One built-in configuration value: its key, the authored text and the text parsed for its type. Content
/// authors <see cref="Key"/>, <see cref="StringValue"/> and <see cref="Type"/>; the manager builds the parsed
/// record through the constructor.
/// </summary>
public sealed class RemoteVariable
{
    public string Key = "";
    public string StringValue = "";
    public bool BooleanValue;
    public int IntegerValue;
    public float FloatValue;
    public RemoteVariableType Type = RemoteVariableType.String;

    public RemoteVariable() { }

    /// <summary>Stores the text and parses it for its type; a text that does not parse throws <see cref="FormatException"/>.</summary>
    public RemoteVariable(string key, string value, RemoteVariableType type)
    {
        Key = key;
        StringValue = value;
        Type = type;
        switch (type)
        {
            case RemoteVariableType.Int:
                IntegerValue = int.Parse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
                break;
            case RemoteVariableType.Float:
                FloatValue = float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
                break;
            case RemoteVariableType.Bool:
                BooleanValue = (value ?? "").ToLowerInvariant() switch
                {
                    "true" => true,
                    "false" => false,
                    _ => throw new FormatException($"'{value}' is neither \"true\" nor \"false\"."),
                };
                break;
        }
    }
}
