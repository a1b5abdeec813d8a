using System.Security.Cryptography;

namespace Stackyard.Engine.Replays;

/// <summary>The digest a replay keeps of the save it started from: SHA-256 of the file's bytes, in hex.</summary>
public static class SaveDigest
{
    public const string None = "none";

    /// <summary>The file's digest, or <see cref="None"/> when there is no file.</summary>
    public static string Of(string path, out byte[] bytes)
    {
        bytes = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        return File.Exists(path) ? OfBytes(bytes) : None;
    }

    public static string OfBytes(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
