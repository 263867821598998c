using System.Buffers.Binary;
using System.Text;

namespace PetRoom.Engine;

/// <summary>
/// Reads the headers of TrueType/OpenType files and collections: how many faces, where their tables are,
/// their family names. The rasteriser trusts table offsets, so every file is checked here first.
/// </summary>
internal static class OpenTypeFile
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const int MaxFaces = 256;
    private const int MaxTables = 256;
    private const int MaxNameTableBytes = 1 << 20;

    private static readonly uint[] RequiredTables = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("maxp")];

    public readonly record struct TableRecord(uint Tag, uint Offset, uint Length);

    public static uint Tag(string four) => ((uint)four[0] << 24) | ((uint)four[1] << 16) | ((uint)four[2] << 8) | four[3];

    /// <summary>Faces in the file: the collection's count, 1 for a single font, 0 when it is not a font.</summary>
    public static int FaceCount(FontBytes bytes)
    {
        Span<byte> head = stackalloc byte[12];
        if (!bytes.TryRead(0, head)) return 0;
        var tag = BinaryPrimitives.ReadUInt32BigEndian(head);
        if (tag == CollectionTag)
        {
            var n = BinaryPrimitives.ReadUInt32BigEndian(head[8..]);
            return n is > 0 and <= MaxFaces ? (int)n : 0;
        }
        return IsSfntVersion(tag) ? 1 : 0;
    }

    /// <summary>Byte offset of face <paramref name="index"/>'s table directory; -1 when there is no such face.</summary>
    public static long FaceOffset(FontBytes bytes, int index)
    {
        var count = FaceCount(bytes);
        if (index < 0 || index >= count) return -1;
        Span<byte> b = stackalloc byte[4];
        if (!bytes.TryRead(0, b)) return -1;
        if (BinaryPrimitives.ReadUInt32BigEndian(b) != CollectionTag) return 0;
        return bytes.TryRead(12 + (4L * index), b) ? BinaryPrimitives.ReadUInt32BigEndian(b) : -1;
    }

    /// <summary>The face's table records, each checked to lie inside the file; false for a damaged directory.</summary>
    public static bool TryReadTables(FontBytes bytes, long faceOffset, List<TableRecord> tables)
    {
        tables.Clear();
        Span<byte> header = stackalloc byte[12];
        if (faceOffset < 0 || !bytes.TryRead(faceOffset, header)) return false;
        if (!IsSfntVersion(BinaryPrimitives.ReadUInt32BigEndian(header))) return false;
        int count = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        if (count is 0 or > MaxTables) return false;
        var records = new byte[count * 16];
        if (!bytes.TryRead(faceOffset + 12, records)) return false;
        for (var i = 0; i < count; i++)
        {
            var r = records.AsSpan(i * 16, 16);
            var rec = new TableRecord(BinaryPrimitives.ReadUInt32BigEndian(r), BinaryPrimitives.ReadUInt32BigEndian(r[8..]), BinaryPrimitives.ReadUInt32BigEndian(r[12..]));
            if ((long)rec.Offset + rec.Length > bytes.Length) return false;
            tables.Add(rec);
        }
        return true;
    }

    /// <summary>Why face <paramref name="index"/> cannot be used, or null when its directory and required tables are sound.</summary>
    public static string? Validate(FontBytes bytes, int index)
    {
        var offset = FaceOffset(bytes, index);
        if (offset < 0) return FaceCount(bytes) == 0 ? "not a TrueType/OpenType font" : $"no face {index} in the collection";
        var tables = new List<TableRecord>();
        if (!TryReadTables(bytes, offset, tables)) return "damaged table directory";
        foreach (var tag in RequiredTables)
            if (!tables.Exists(t => t.Tag == tag)) return $"missing table '{TagName(tag)}'";
        var hasOutlines = tables.Exists(t => t.Tag == Tag("CFF ")) || (tables.Exists(t => t.Tag == Tag("glyf")) && tables.Exists(t => t.Tag == Tag("loca")));
        return hasOutlines ? null : "no glyph outlines (glyf/loca or CFF)";
    }

    /// <summary>A face's family names (typographic and legacy, every language) and its style ("Regular", "Bold"…).</summary>
    public sealed record FaceNames(List<string> Families, string Style);

    /// <summary>The names of the face whose directory is at <paramref name="faceOffset"/>; no families for a damaged file.</summary>
    public static FaceNames ReadNames(FontBytes bytes, long faceOffset)
    {
        var names = new FaceNames([], string.Empty);
        var tables = new List<TableRecord>();
        if (!TryReadTables(bytes, faceOffset, tables)) return names;
        var nameTag = Tag("name");
        var record = tables.Find(t => t.Tag == nameTag);
        if (record.Tag != nameTag || record.Length < 6 || record.Length > MaxNameTableBytes) return names;
        var table = new byte[record.Length];
        if (!bytes.TryRead(record.Offset, table)) return names;
        string? legacyStyle = null, typographicStyle = null;
        ReadNames(table, names.Families, ref legacyStyle, ref typographicStyle);
        return names with { Style = typographicStyle ?? legacyStyle ?? string.Empty };
    }

    private static void ReadNames(ReadOnlySpan<byte> table, List<string> families, ref string? legacyStyle, ref string? typographicStyle)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        int storage = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        for (var i = 0; i < count; i++)
        {
            var at = 6 + (i * 12);
            if (at + 12 > table.Length) return;
            var r = table.Slice(at, 12);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(r);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(r[2..]);
            int nameId = BinaryPrimitives.ReadUInt16BigEndian(r[6..]);
            int length = BinaryPrimitives.ReadUInt16BigEndian(r[8..]);
            var start = storage + BinaryPrimitives.ReadUInt16BigEndian(r[10..]);
            if (nameId is not (1 or 2 or 16 or 17) || start + length > table.Length) continue;
            var raw = table.Slice(start, length);
            string? name = platform switch
            {
                0 or 3 => Encoding.BigEndianUnicode.GetString(raw),
                1 when encoding == 0 => Encoding.Latin1.GetString(raw),
                _ => null,
            };
            if (string.IsNullOrWhiteSpace(name)) continue;
            if (nameId == 2) legacyStyle ??= name;
            else if (nameId == 17) typographicStyle ??= name;
            else if (!families.Contains(name)) families.Add(name);
        }
    }

    private static bool IsSfntVersion(uint tag) => tag is 0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */;

    private static string TagName(uint tag) => string.Create(4, tag, static (s, t) =>
    {
        for (var i = 0; i < 4; i++) s[i] = (char)((t >> (24 - (8 * i))) & 0xFF);
    });
}
