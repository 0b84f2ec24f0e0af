/*
 * Tests how one face is taken out of a font collection, using tiny hand-built files and, where
 * installed, a real Japanese font. Collection and Face write the big-endian headers and table
 * directories, and Tables reads a directory back while checking its layout. Table contents are
 * plain words, so a test can tell which face it received. Broken input is made by cutting or
 * overwriting the same small collection.
 */
using System.Buffers.Binary;
using System.Text;
using Koban.Desktop.Text;

namespace Koban.Desktop.Tests;

public sealed class FontFaceTests
{
    /// <summary>A collection of two faces sharing the "glyf" table, each with a table of its own.</summary>
    private static byte[] Collection()
    {
        var data = new byte[400];
        var w = data.AsSpan();
        Encoding.ASCII.GetBytes("ttcf").CopyTo(w);
        BinaryPrimitives.WriteUInt32BigEndian(w[4..], 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(w[8..], 2);
        // The two face directories start at 20 and 80. Each takes 12 + 2 × 16 = 44 bytes, so they
        // end at 64 and 124, clear of each other and of the table data from 200 on.
        BinaryPrimitives.WriteUInt32BigEndian(w[12..], 20);
        BinaryPrimitives.WriteUInt32BigEndian(w[16..], 80);
        Face(w, 20, ("glyf", 200, "shared glyphs"), ("name", 260, "first"));
        Face(w, 80, ("glyf", 200, "shared glyphs"), ("name", 300, "second face"));
        return data;
    }

    /// <summary>
    /// Writes a 12-byte header at the given position, then one 16-byte record per table: tag,
    /// checksum (left at zero), offset, length. Offsets count from the start of the buffer and not
    /// of the face, which lets two faces point at the same "glyf" bytes. Tags must be four ASCII
    /// characters.
    /// </summary>
    private static void Face(Span<byte> w, int at, params (string Tag, int Offset, string Content)[] tables)
    {
        BinaryPrimitives.WriteUInt32BigEndian(w[at..], 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(w[(at + 4)..], (ushort)tables.Length);
        for (var i = 0; i < tables.Length; i++)
        {
            var r = at + 12 + i * 16;
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(w[r..]);
            BinaryPrimitives.WriteUInt32BigEndian(w[(r + 8)..], (uint)tables[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(w[(r + 12)..], (uint)tables[i].Content.Length);
            Encoding.ASCII.GetBytes(tables[i].Content).CopyTo(w[tables[i].Offset..]);
        }
    }

    /// <summary>
    /// Expects a single font whose directory starts at byte 0. It also asserts that every table
    /// starts on a multiple of 4 and ends inside the file, so the 13 bytes of "shared glyphs" need
    /// padding if another table follows.
    /// </summary>
    private static Dictionary<string, (int Offset, int Length)> Tables(byte[] font)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tables = new Dictionary<string, (int, int)>();
        for (var i = 0; i < count; i++)
        {
            var r = 12 + i * 16;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12));
            Assert.Equal(0, offset % 4);
            Assert.InRange(offset + length, 0, font.Length);
            tables[Encoding.ASCII.GetString(font, r, 4)] = (offset, length);
        }
        return tables;
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second face")]
    public void A_collection_member_becomes_a_font_of_its_own(int index, string name)
    {
        var face = FontFace.ExtractFace(Collection(), index);
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        // Compares by tag and content, leaving the extracted font free to place its tables at
        // other offsets.
        var contents = Tables(face).ToDictionary(static t => t.Key, t => Encoding.ASCII.GetString(face, t.Value.Offset, t.Value.Length));
        Assert.Equal(new Dictionary<string, string> { ["glyf"] = "shared glyphs", ["name"] = name }, contents);
    }

    [Fact]
    public void A_plain_font_comes_back_as_it_is()
    {
        var plain = new byte[64];
        Face(plain, 0, ("name", 40, "plain"));
        // Requires the very same array, not merely equal bytes, so a plain font costs no copy.
        Assert.Same(plain, FontFace.ExtractFace(plain, 0));
    }

    [Fact]
    public void Missing_faces_and_broken_files_are_refused()
    {
        var collection = Collection();
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(collection, 2));
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(collection, -1));
        // The first 100 bytes keep the collection header but cut the second face's directory,
        // which runs from 80 to 124.
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(collection[..100], 1));
        // A table that runs past the end of the file.
        BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(80 + 12 + 16 + 12), 1000);
        // The overwritten field, at byte 120, is the length of the second face's "name" table: 300
        // + 1000 is far beyond the 400 bytes.
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(collection, 1));
        // Without the "ttcf" tag there is no second face to ask for; the 5 bytes below are too few
        // even for a font header.
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(new byte[64], 1));
        Assert.Throws<InvalidDataException>(() => FontFace.ExtractFace(new byte[5], 0));
    }

    [SkippableFact]
    public void The_installed_japanese_font_is_found_and_reads_as_one_font()
    {
        var face = FontProvider.FindJapaneseFont();
        Skip.If(face is null, "No font with Japanese glyphs is installed (fonts-noto-cjk supplies one).");
        var data = face.ReadData();
        var tag = Encoding.ASCII.GetString(data, 0, 4);
        // These are the openings of a single OpenType or TrueType font. A result still starting
        // with "ttcf" would mean the collection was never split.
        Assert.True(tag is "OTTO" or "true" || BinaryPrimitives.ReadUInt32BigEndian(data) == 0x00010000, $"The face starts with '{tag}'.");
        Assert.Contains("cmap", Tables(data).Keys);
    }
}
