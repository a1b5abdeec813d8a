using System.Text;

namespace Stackyard.Engine.Data;

/// <summary>
/// A text kept as UTF-8 in a buffer of its own, which grows and never shrinks, so setting it again makes
/// nothing new; its string is made when someone first reads it.
/// </summary>
internal sealed class Utf8Text
{
    byte[] _bytes = Array.Empty<byte>();
    int _length;
    string? _string;

    public ReadOnlySpan<byte> Bytes => _bytes.AsSpan(0, _length);

    public string String => _string ??= Encoding.UTF8.GetString(Bytes);

    public void Set(ReadOnlySpan<byte> value)
    {
        if (_bytes.Length < value.Length) _bytes = new byte[Math.Max(value.Length, 2 * _bytes.Length)];
        value.CopyTo(_bytes);
        _length = value.Length;
        _string = null;
    }

    public bool Is(string value) => _string != null ? _string == value : Same(Bytes, value);

    // Saved texts are nearly all ASCII, so the bytes are compared with the characters directly; from the first
    // byte that is not ASCII on, the rest is decoded and compared.
    public static bool Same(ReadOnlySpan<byte> text, string value)
    {
        // UTF-8 takes at least one byte for each UTF-16 unit.
        if (text.Length < value.Length) return false;
        int i = 0;
        for (; i < value.Length; i++)
        {
            byte b = text[i];
            if (b >= 0x80) break;
            if (b != value[i]) return false;
        }
        if (i == value.Length) return i == text.Length;
        var rest = text[i..];
        int count = Encoding.UTF8.GetCharCount(rest);
        if (count != value.Length - i) return false;
        var chars = count <= 512 ? stackalloc char[count] : new char[count];
        Encoding.UTF8.GetChars(rest, chars);
        return chars.SequenceEqual(value.AsSpan(i));
    }
}
