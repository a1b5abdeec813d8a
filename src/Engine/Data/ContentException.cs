namespace Stackyard.Engine.Data;

/// <summary>Refused content: the file (relative to the content root), the JSON path inside it and what is wrong.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem)
        : base(jsonPath.Length == 0 ? $"{file}: {problem}" : $"{file}: {jsonPath}: {problem}")
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
