/*
 * Checks that resource packs, ZIP archives whose manifest.json lists the assets, read back as
 * written and that damaged ones are refused. Sound packs come from ResPackWriter. Bad ones are
 * either written entry by entry with WriteZip or made by patching single header fields in a sound
 * pack's bytes. Each refusal must be a ResPackException, in most tests with the file's path and a
 * reason in its message. Some faults show when the pack is opened and others only when an asset is
 * read, so several tests put both steps inside the check.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using MergeDefense.Engine.Assets;

namespace MergeDefense.Engine.Tests.Assets;

public sealed class ResPackTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so each case has its own directory and file names
    /// cannot clash between cases.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("respack").FullName;

    /// <summary>
    /// Runs after the test method has ended, when its "using" packs are closed. On Windows a file
    /// that is still open would make the delete fail.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void WriterOutputReadsBackInOrderAndIsDeterministic()
    {
        static byte[] Build()
        {
            var w = new ResPackWriter();
            // Starts with a byte order mark, which the reader must drop: the same text is expected
            // without it further down.
            w.AddText("EffectInfoJson", "\uFEFF{\"list\":[\"火焰\"]}");
            w.AddPrefab("UI_Test", "{ \"name\": \"UI_Test\" }");
            string page = w.AddTexture("pack_common_0", [137, 80, 78, 71, 1, 2, 3]);
            w.AddSprite("panel", page, new PixelRect(2, 4, 96, 80), new Vector2(0.25f, 1f), new Vector4(24, 20, 24, 28));
            w.AddAudio("click", [1, 2, 3, 4], ".wav");
            w.AddText("EffectInfoJson", "second asset of the same name and kind is refused by the reader");
            return w.ToArray();
        }

        var bytes = Build();
        // Two builds from the same input must match byte for byte, so nothing that varies between
        // builds, such as the current time, may reach the output.
        Assert.Equal(bytes, Build());

        // the writer does not police names; the reader refuses a bundle whose names clash
        string clash = Write("clash.respack", bytes);
        Assert.Contains("a second text named EffectInfoJson", Assert.Throws<ResPackException>(() => ResPack.Open(clash)).Message);

        var w = new ResPackWriter();
        w.AddText("EffectInfoJson", "\uFEFF{\"list\":[\"火焰\"]}");
        // The bytes are stored as given, without being decoded as a picture. 137 is a UTF-8
        // continuation byte and cannot begin a character, so reading this asset as text must fail.
        string page = w.AddTexture("pack_common_0", [137, 80, 78, 71]);
        w.AddSprite("panel", page, new PixelRect(2, 4, 96, 80), new Vector2(0.25f, 1f), new Vector4(24, 20, 24, 28));
        w.AddAudio("click", [1, 2, 3, 4], ".wav");
        string path = Write("ok.respack", w.ToArray());

        using var pack = ResPack.Open(path);
        // The order is that of the Add calls, across kinds, so an index into Assets is
        // predictable.
        Assert.Equal(["EffectInfoJson", "pack_common_0", "panel", "click"], pack.Assets.Select(a => a.Name));
        Assert.Equal([ResPackKind.Text, ResPackKind.Texture, ResPackKind.Sprite, ResPackKind.Audio], pack.Assets.Select(a => a.Kind));
        Assert.Equal("{\"list\":[\"火焰\"]}", pack.ReadText(pack.Assets[0]));
        Assert.Equal("{\"list\":[\"火焰\"]}"u8.ToArray(), pack.ReadUtf8(pack.Assets[0]).ToArray());

        // a picture is no text, whichever way it is read
        Assert.Contains("is not UTF-8 text", Assert.Throws<ResPackException>(() => pack.ReadText(pack.Assets[1])).Message);
        Assert.Contains("is not UTF-8 text", Assert.Throws<ResPackException>(() => pack.ReadUtf8(pack.Assets[1])).Message);
        var sprite = pack.Find("panel")!;
        // A sprite holds no picture of its own, only the page name that AddTexture returned. Its
        // bytes, read below, are therefore the whole page's.
        Assert.Equal(page, sprite.Page);
        Assert.Equal(new PixelRect(2, 4, 96, 80), sprite.Rect);
        Assert.Equal(new Vector2(0.25f, 1f), sprite.Pivot);
        Assert.Equal(new Vector4(24, 20, 24, 28), sprite.Border);
        Assert.Equal(new byte[] { 137, 80, 78, 71 }, pack.ReadBytes(sprite));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, pack.ReadBytes(pack.Find("click")!));
    }

    [Fact]
    public void OffsetSkipsTheHeader()
    {
        var w = new ResPackWriter();
        w.AddText("t", "hello");
        var zip = w.ToArray();
        var shifted = new byte[96 + zip.Length];
        // The filler repeats 0x50, the first byte of every ZIP signature, but never forms a whole
        // one.
        Array.Fill(shifted, (byte)0x50, 0, 96);
        zip.CopyTo(shifted, 96);
        string path = Write("offset.respack", shifted);

        // Positions stored in the archive count from its own first byte, so they are right only if
        // the reader takes byte 96 as position 0.
        using var pack = ResPack.Open(path, 96);
        Assert.Equal("hello", pack.ReadText(pack.Assets[0]));
    }

    /// <summary>
    /// The first value picks a case in the switch below, the second is a part of the message it
    /// must cause. Assets are numbered from 0 in those messages.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "missing", "cannot open the file" },
        { "empty", "not a ZIP archive" },
        { "text", "not a ZIP archive" },
        { "truncated", "ZIP" },
        { "offset past end", "shorter than its offset" },
        { "no manifest", "no manifest.json" },
        { "manifest not json", "manifest.json is not JSON" },
        { "manifest array", "manifest.json: expected an object" },
        { "wrong version", "version: expected 1" },
        { "assets not array", "assets: expected an array" },
        { "unknown kind", "assets[0].kind: unknown kind \"model\"" },
        { "nameless", "assets[0].name: expected a non-empty text" },
        { "entry missing", "assets[0].entry: the archive has no entry text/gone.json" },
        { "sprite bad rect", "assets[1].rect: expected 4 numbers" },
        { "sprite border too wide", "assets[1].border" },
        { "too many entries", "more than 4 entries" },
        { "manifest too big", "manifest.json inflates past" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedArchiveGivesResPackException(string damage, string expected)
    {
        string path = Path.Combine(dir, "bad.respack");
        long offset = 0;
        // Small bounds that little files can exceed: at most 4 entries, and 4096 bytes for the
        // inflated manifest.
        var limits = new ResPackLimits(1 << 20, 4, 4096, 1 << 20);
        switch (damage)
        {
            case "missing":
                // Nothing is written, so the path leads to no file.
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, new string('x', 5000));
                break;
            case "truncated":
                var full = Valid();
                // A ZIP end record without a comment is 22 bytes long, so cutting 30 removes it
                // and the tail of the directory before it.
                File.WriteAllBytes(path, full[..(full.Length - 30)]);
                break;
            case "offset past end":
                File.WriteAllBytes(path, Valid());
                // 1,048,576 bytes, far beyond the end of this tiny pack.
                offset = 1 << 20;
                break;
            case "no manifest":
                WriteZip(path, ("other.json", "{}"));
                break;
            case "manifest not json":
                WriteZip(path, ("manifest.json", "{ version: 1"));
                break;
            case "manifest array":
                WriteZip(path, ("manifest.json", "[]"));
                break;
            case "wrong version":
                WriteZip(path, ("manifest.json", "{\"version\":2,\"assets\":[]}"));
                break;
            case "assets not array":
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":{}}"));
                break;
            case "unknown kind":
                // The entry "a" is really there, so the kind is the only thing wrong.
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"model\",\"entry\":\"a\"}]}"), ("a", "x"));
                break;
            case "nameless":
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[{\"kind\":\"text\",\"entry\":\"a\"}]}"), ("a", "x"));
                break;
            case "entry missing":
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"entry\":\"text/gone.json\"}]}"));
                break;
            case "sprite bad rect":
                // A valid texture comes first, so the sprite's page exists and the fault is
                // reported for assets[1].
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[{\"name\":\"p\",\"kind\":\"texture\",\"entry\":\"p\"},{\"name\":\"s\",\"kind\":\"sprite\",\"page\":\"p\",\"rect\":[0,0,4]}]}"), ("p", "x"));
                break;
            case "sprite border too wide":
                // The borders take 3 + 3 = 6 from a rectangle only 4 wide.
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[{\"name\":\"p\",\"kind\":\"texture\",\"entry\":\"p\"},{\"name\":\"s\",\"kind\":\"sprite\",\"page\":\"p\",\"rect\":[0,0,4,4],\"border\":[3,0,3,0]}]}"), ("p", "x"));
                break;
            case "too many entries":
                // With the manifest this makes 5 entries, one above the bound of 4.
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[]}"), ("a", "1"), ("b", "2"), ("c", "3"), ("d", "4"));
                break;
            case "manifest too big":
                // The spaces keep the JSON valid and compress to very little, so only the inflated
                // size breaks the bound.
                WriteZip(path, ("manifest.json", "{\"version\":1,\"assets\":[]" + new string(' ', 100_000) + "}"));
                break;
        }

        // Dispose matters only when no exception comes: it closes the pack, so the directory can
        // still be deleted after the failed assertion.
        var e = Assert.Throws<ResPackException>(() => ResPack.Open(path, offset, limits).Dispose());
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZipBombStopsAtTheBoundEvenWhenItsDeclaredSizeLies(bool forgeDeclaredSize)
    {
        string path = Path.Combine(dir, "bomb.respack");
        using (var zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            Put(zip, "manifest.json", Encoding.UTF8.GetBytes("{\"version\":1,\"assets\":[{\"name\":\"b\",\"kind\":\"text\",\"entry\":\"bomb.bin\"}]}"));
            // 4,194,304 zero bytes, which compress to a small fraction of that and inflate to four
            // times the bound of 1,048,576 set below.
            Put(zip, "bomb.bin", new byte[4 << 20]);
        }

        if (forgeDeclaredSize)
        {
            // Both headers now declare 10 bytes, so a check of the declared size alone would let
            // the entry through.
            ForgeUncompressedSize(path, "bomb.bin", 10);
        }

        // Opening succeeds in both cases, since the size is enforced when the asset is read.
        using var pack = ResPack.Open(path, 0, new ResPackLimits(1 << 20, 16, 4096, 1 << 20));
        if (forgeDeclaredSize)
        {
            // the inflater may stop at the declared size or run on; either way nothing past the bound comes back
            try
            {
                Assert.True(pack.ReadBytes(pack.Assets[0]).Length <= 1 << 20);
            }
            catch (ResPackException e)
            {
                Assert.Contains(path, e.Message);
            }

            return;
        }

        var error = Assert.Throws<ResPackException>(() => pack.ReadBytes(pack.Assets[0]));
        Assert.Contains("inflates past", error.Message);
    }

    [Fact]
    public void CorruptEntryDataIsAResPackException()
    {
        var w = new ResPackWriter();
        w.AddText("t", string.Concat(Enumerable.Repeat("合成守卫 merge defence ", 400)));
        var bytes = w.ToArray();
        string path = Write("corrupt.respack", bytes);
        long dataAt;
        using (var zip = ZipFile.OpenRead(path))
        {
            // the text entry's compressed bytes sit after the manifest's; wreck the middle of the file
            dataAt = bytes.Length / 2;
            // Just the manifest and the text: no other entry could take the damage unnoticed.
            Assert.True(zip.Entries.Count == 2);
        }

        for (long i = dataAt; i < dataAt + 40; i++)
        {
            // XOR with a value other than zero changes every one of the 40 bytes, whatever it held
            // before.
            bytes[i] ^= 0x5A;
        }

        File.WriteAllBytes(path, bytes);
        // The damage may be noticed on opening or on reading, depending on which bytes it hits, so
        // both are inside the check.
        Assert.Throws<ResPackException>(() =>
        {
            using var pack = ResPack.Open(path);
            pack.ReadText(pack.Assets[0]);
        });
    }

    /// <summary>
    /// As above, a case name and a part of the expected message. Each case alters header fields and
    /// leaves the compressed data alone.
    /// </summary>
    public static TheoryData<string, string> Forged => new()
    {
        { "crc", "fails its CRC check" },
        { "size too small", "manifest.json" },
        { "size too large", "not its claimed" },
        { "encrypted flag", "is encrypted" },
        { "strong encryption flag", "is encrypted" },
        { "aes method", "is encrypted" },
        { "zip64 sizes", "has ZIP64 fields" },
        { "zip64 extra field", "has ZIP64 fields" },
        { "zip64 locator", "ZIP64 archives are not accepted" },
        { "directory cut", "damaged ZIP directory" },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void ForgedHeadersAreRefusedWithAClearReason(string forgery, string expected)
    {
        var w = new ResPackWriter();
        w.AddText("t", string.Concat(Enumerable.Repeat("合成守卫 ", 200)));
        var b = w.ToArray();
        // The manifest's record in the central directory. Counted from its start, the flags are at
        // 8, the method at 10, the CRC at 16, the compressed size at 20, the uncompressed size at
        // 24, the name length at 28, the extra field's length at 30 and the name at 46.
        int cd = CentralRecordOf(b, ResPack.ManifestEntry);
        // The end record closes the archive, hence the search from the back. It holds the entry
        // counts at 8 and 10 and the directory's size at 12.
        int eocd = b.AsSpan().LastIndexOf(new byte[] { 0x50, 0x4B, 0x05, 0x06 });
        switch (forgery)
        {
            case "crc":
                b[cd + 16] ^= 0xFF;
                break;
            case "size too small":
                // The manifest is longer than 3 bytes, so its data runs past the size declared
                // here.
                BitConverter.TryWriteBytes(b.AsSpan(cd + 24), 3u);
                break;
            case "size too large":
                BitConverter.TryWriteBytes(b.AsSpan(cd + 24), BitConverter.ToUInt32(b, cd + 24) + 100);
                break;
            case "encrypted flag":
                // Bit 0 of the flags marks an encrypted entry; bit 6, set in the next case, marks
                // strong encryption.
                b[cd + 8] |= 0x01;
                break;
            case "strong encryption flag":
                b[cd + 8] |= 0x40;
                break;
            case "aes method":
                // Method 99 stands for AES encryption in ZIP files. The field is two bytes, low
                // byte first.
                b[cd + 10] = 99;
                b[cd + 11] = 0;
                break;
            case "zip64 sizes":
                // A 32-bit size with all bits set says that the real size is in a ZIP64 field.
                BitConverter.TryWriteBytes(b.AsSpan(cd + 20), uint.MaxValue);
                break;
            case "zip64 extra field":
                // four bytes of an empty ZIP64 field after the name; the directory grows by as much
                int nameLength = BitConverter.ToUInt16(b, cd + 28);
                BitConverter.TryWriteBytes(b.AsSpan(cd + 30), (ushort)4);
                // Patched before the insertion below, which moves the end record 4 bytes on and
                // leaves eocd out of date.
                BitConverter.TryWriteBytes(b.AsSpan(eocd + 12), BitConverter.ToUInt32(b, eocd + 12) + 4);
                // The extra field follows the name: id 1, which is ZIP64, and length 0, two bytes
                // each.
                b = [.. b[..(cd + 46 + nameLength)], 0x01, 0x00, 0x00, 0x00, .. b[(cd + 46 + nameLength)..]];
                break;
            case "zip64 locator":
                // A ZIP64 locator is 20 bytes, a 4-byte signature and 16 more, and sits directly
                // before the end record.
                b = [.. b[..eocd], 0x50, 0x4B, 0x06, 0x07, .. new byte[16], .. b[eocd..]];
                break;
            case "directory cut":
                // The count of all entries and, below, the count on this disk rise together, so
                // they still agree with each other. The directory then promises one record more
                // than it holds.
                BitConverter.TryWriteBytes(b.AsSpan(eocd + 10), (ushort)(BitConverter.ToUInt16(b, eocd + 10) + 1));
                BitConverter.TryWriteBytes(b.AsSpan(eocd + 8), (ushort)(BitConverter.ToUInt16(b, eocd + 8) + 1));
                break;
        }

        string path = Write("forged.respack", b);
        var e = Assert.Throws<ResPackException>(() =>
        {
            using var pack = ResPack.Open(path);
            pack.ReadText(pack.Assets[0]);
        });
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void EveryEntryOfASoundPackPassesItsChecks()
    {
        var w = new ResPackWriter();
        w.AddText("t", "{}");
        // The cast keeps the low byte, so the values wrap: i = 37 gives 259, stored as 3.
        w.AddAudio("click", Enumerable.Range(0, 70000).Select(i => (byte)(i * 7)).ToArray(), ".wav");
        // An entry of no bytes must pass the size and CRC checks too, and read back as an empty
        // text.
        w.AddText("empty", string.Empty);
        using var pack = ResPack.Open(Write("fine.respack", w.ToArray()));
        Assert.Equal(70000, pack.ReadBytes(pack.Find("click")!).Length);
        Assert.Equal(string.Empty, pack.ReadText(pack.Find("empty")!));
    }

    // the start of the central directory record of one entry
    private static int CentralRecordOf(byte[] b, string entry)
    {
        var name = Encoding.ASCII.GetBytes(entry);
        for (int i = 0; i + 46 < b.Length; i++)
        {
            // A central record has the signature 50 4B 01 02 and 46 fixed bytes before its name.
            // Comparing the name as well tells the wanted record from those of other entries.
            if (b[i] == 0x50 && b[i + 1] == 0x4B && b[i + 2] == 1 && b[i + 3] == 2 && b.AsSpan(i + 46, name.Length).SequenceEqual(name))
            {
                return i;
            }
        }

        // Stops the test here, so that no forgery is written to a wrong position.
        throw new InvalidOperationException("no central record of " + entry);
    }

    private static byte[] Valid()
    {
        var w = new ResPackWriter();
        w.AddText("t", "{}");
        return w.ToArray();
    }

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        // Closed when the method returns, which has to happen before the next Put: an archive in
        // Create mode allows one open entry at a time.
        using var s = zip.CreateEntry(name, CompressionLevel.Optimal).Open();
        s.Write(data);
    }

    private static void WriteZip(string path, params (string Name, string Text)[] entries)
    {
        // Create mode needs a path where no file exists yet. The directory is written when the
        // archive is disposed, so the file is complete only after this method returns.
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (name, text) in entries)
        {
            Put(zip, name, Encoding.UTF8.GetBytes(text));
        }
    }

    // rewrites the uncompressed size in the local and central headers of one entry
    private static void ForgeUncompressedSize(string path, string entry, uint size)
    {
        var b = File.ReadAllBytes(path);
        var name = Encoding.ASCII.GetBytes(entry);
        // Runs through the whole file without stopping at a match, because the entry has two
        // headers to change.
        for (int i = 0; i + 46 < b.Length; i++)
        {
            // In a local header the name starts at 30 and the uncompressed size is at 22; in a
            // central record they are at 46 and 24. The signatures differ in their last two bytes,
            // 3 4 against 1 2.
            bool local = b[i] == 0x50 && b[i + 1] == 0x4B && b[i + 2] == 3 && b[i + 3] == 4 && b.AsSpan(i + 30, name.Length).SequenceEqual(name);
            bool central = b[i] == 0x50 && b[i + 1] == 0x4B && b[i + 2] == 1 && b[i + 3] == 2 && b.AsSpan(i + 46, name.Length).SequenceEqual(name);
            if (local)
            {
                BitConverter.TryWriteBytes(b.AsSpan(i + 22), size);
            }
            else if (central)
            {
                BitConverter.TryWriteBytes(b.AsSpan(i + 24), size);
            }
        }

        File.WriteAllBytes(path, b);
    }

    /// <summary>
    /// Returns the full path, which the tests open and then look for in the error messages.
    /// </summary>
    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
