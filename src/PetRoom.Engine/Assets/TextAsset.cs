using System.Text;

namespace PetRoom.Engine;

/// <summary>A packaged text or binary file (.json, .txt, .csv, .bytes).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bytes = Encoding.UTF8.GetBytes(text);
        Name = string.Empty;
    }

    public TextAsset(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
        Name = name;
    }

    public override string Name { get; set; }

    /// <summary>The file as UTF-8 text, byte-order mark removed; invalid sequences become U+FFFD.</summary>
    public string Text => _text ??= DecodeUtf8(_bytes);

    /// <summary>The file's bytes as stored; callers must not change them.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes;

    internal override World? OwnerWorld => null;

    internal override void DestroyNow() => IsDestroyed = true;

    private static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    public override string ToString() => Text;
}
