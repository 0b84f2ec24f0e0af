using System.Buffers.Binary;

namespace Koban.Desktop.Text;

/// <summary>
/// One face of an installed font file: a plain TrueType/OpenType file (index 0) or one member of a font collection
/// (.ttc/.otc), as fontconfig names it.
/// </summary>
public sealed record FontFace(string File, int Index)
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const int TableRecordSize = 16;

    /// <summary>The face as a standalone font file's bytes, which Raylib's loader reads (it reads no collections).</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a font, or the collection has no such face.</exception>
    public byte[] ReadData() => ExtractFace(System.IO.File.ReadAllBytes(File), Index);

    /// <summary>
    /// The bytes of face <paramref name="index"/> of <paramref name="font"/> as a standalone font: a plain font file
    /// comes back as it is; a collection member gets its own header and copies of the tables it points to.
    /// </summary>
    public static byte[] ExtractFace(byte[] font, int index)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.Length < 12) throw new InvalidDataException("The font file is too short.");
        if (BinaryPrimitives.ReadUInt32BigEndian(font) != CollectionTag)
        {
            if (index != 0) throw new InvalidDataException($"The font file holds one face, not a face {index}.");
            return font;
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(8));
        if (index < 0 || index >= count || 12 + (long)count * 4 > font.Length)
            throw new InvalidDataException($"The font collection has no face {index} ({count} faces).");
        var start = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + index * 4)), int.MaxValue);
        var tables = ReadU16(font, start + 4);
        var headerSize = 12 + tables * TableRecordSize;
        if ((long)start + headerSize > font.Length) throw new InvalidDataException("The font collection's table directory is cut short.");

        // Table offsets in a collection count from the start of the file; the new file lays the tables out after its own header.
        var size = (long)headerSize;
        for (var t = 0; t < tables; t++)
        {
            var (offset, length) = TableSpan(font, start + 12 + t * TableRecordSize);
            if (offset + length > font.Length) throw new InvalidDataException("A font table lies past the end of the file.");
            size += Align4(length);
        }
        if (size > Array.MaxLength) throw new InvalidDataException("The font face is too large.");
        var result = new byte[size];
        font.AsSpan(start, headerSize).CopyTo(result);
        var next = (long)headerSize;
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + t * TableRecordSize;
            var (offset, length) = TableSpan(font, start + record);
            font.AsSpan((int)offset, (int)length).CopyTo(result.AsSpan((int)next));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)next);
            next += Align4(length);
        }
        return result;
    }

    private static (long Offset, long Length) TableSpan(byte[] font, int record) =>
        (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)), BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 12)));

    private static int ReadU16(byte[] font, int at) =>
        at + 2 <= font.Length ? BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at)) : throw new InvalidDataException("The font collection's face header is cut short.");

    private static long Align4(long length) => (length + 3) & ~3L;
}
