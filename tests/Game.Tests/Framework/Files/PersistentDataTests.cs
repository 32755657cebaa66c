/*
 * Exercises the encrypted JSON records that TavikUtil keeps under the app's persistent path,
 * together with the atomic replacement of files. A record is a UTF-8 byte order mark followed by
 * the Base64 text of its AES-encrypted JSON. Tests either write through WriteToPersistentData or
 * plant raw bytes under the same path, then read back through ReadFromPersistentData or compare
 * what is on disk. The failure cases check two things together: the kind of exception, and that
 * what was there before is still intact.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using tavik;
using TowerRun.Engine.Platform;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Files;

public sealed class PersistentDataTests : IDisposable
{
    sealed class Empty { }

    sealed class Note
    {
        public int count;
        public string text;
        public List<int> values;
    }

    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case starts its own
    /// app here and ends it in Dispose.
    /// </summary>
    readonly GameTestApp app = GameTestApp.Start(scene: null);
    /// <summary>
    /// Looked up on each use instead of being stored, so once a test starts a second app the calls
    /// go to whichever instance is current then.
    /// </summary>
    TavikUtil Util => TavikUtil.Instance;

    public void Dispose() => app.Dispose();

    string PathOf(string name) => Path.Combine(app.PersistentPath, name);

    [Fact]
    public void EmptyRecordIs27BytesOfBomAndOneCipherBlockInBase64()
    {
        Util.WriteToPersistentData("e.json", new Empty(), false);

        var bytes = File.ReadAllBytes(PathOf("e.json"));
        // "{}" is 2 bytes, padded to one 16-byte block. Base64 turns 16 bytes into 24 characters,
        // and the 3 bytes of the mark make 27.
        Assert.Equal(27, bytes.Length);
        Assert.Equal(Bom, bytes[..3]);
        // AES-256-ECB of "{}" under the default key, as openssl computes it.
        Assert.Equal("5CdtHRK+CmmO1nImRndyhA==", Encoding.ASCII.GetString(bytes, 3, 24));
    }

    /// <summary>
    /// Padding adds between 1 and 16 bytes, so the cipher length is (n / 16 + 1) * 16 with
    /// whole-number division: 15 gives 16, 16 gives 32, and 5000 gives 312 * 16 + 16 = 5008.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(2, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(32, 48)]
    [InlineData(5000, 5008)]
    public void CipherAddsAWholePaddingBlockAtMultiplesOf16(int plainBytes, int cipherBytes)
    {
        // The letter is one byte in UTF-8, so the character count is also the plain byte count.
        string base64 = TavikUtil.Crypto.Encrypt(new string('a', plainBytes));

        Assert.Equal(cipherBytes, Convert.FromBase64String(base64).Length);
        Assert.Equal(new string('a', plainBytes), TavikUtil.Crypto.Decrypt(base64));
        // The save path's reused encryptor gives the same text, after a longer record too.
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        // Encrypting 6000 bytes first would expose state or buffer contents carried over into the
        // next, usually shorter, text.
        TavikUtil.Crypto.EncryptUtf8(Encoding.UTF8.GetBytes(new string('b', 6000)), output);
        // Rewinds the writer, so WrittenSpan below holds the second text alone.
        output.ResetWrittenCount();
        TavikUtil.Crypto.EncryptUtf8(Encoding.UTF8.GetBytes(new string('a', plainBytes)), output);
        Assert.Equal(base64, Encoding.ASCII.GetString(output.WrittenSpan));
    }

    [Fact]
    public void RecordReadsBackFieldByField()
    {
        // The values cover a negative number, multi-byte characters, quotes that JSON must escape,
        // and a list whose order is not sorted.
        var note = new Note { count = -7, text = "五星好评 \"quoted\"", values = new List<int> { 3, 1, 2 } };
        // The UTF-8 bytes used for records must match the text serialiser, or the two forms of the
        // same record would drift apart.
        Assert.Equal(JsonRecords.ToJson(note), Encoding.UTF8.GetString(Util.RecordJson(note)));
        Util.WriteToPersistentData("n.json", note, false);

        var back = Util.ReadFromPersistentData<Note>("n.json");

        // Note defines no equality of its own, so comparing the two objects whole would only
        // compare references.
        Assert.Equal(note.count, back.count);
        Assert.Equal(note.text, back.text);
        Assert.Equal(note.values, back.values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadsWithOrWithoutByteOrderMark(bool withBom)
    {
        string base64 = TavikUtil.Crypto.Encrypt("{\"count\":5}");
        var body = Encoding.ASCII.GetBytes(base64);
        // The file is put together by hand, so the reader is tested without relying on the
        // writer's choice of mark.
        File.WriteAllBytes(PathOf("n.json"), withBom ? [.. Bom, .. body] : body);

        Assert.Equal(5, Util.ReadFromPersistentData<Note>("n.json").count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SameRecordGivesIdenticalBytesAndAShortRecordLeavesNothingOfALongOne(bool append)
    {
        // The unset text and values stay null, so this also covers null members in a written
        // record.
        var shortNote = new Note { count = 1 };
        Util.WriteToPersistentData("n.json", shortNote, false);
        var first = File.ReadAllBytes(PathOf("n.json"));

        // The append flag must make no difference: a second write replaces the file even when it
        // is true.
        Util.WriteToPersistentData("n.json", new Note { count = 2, text = new string('x', 500), values = new() { 1, 2, 3 } }, append);
        // Proves the file really grew. Without this, the final comparison could pass although the
        // long record was never written.
        Assert.True(new FileInfo(PathOf("n.json")).Length > first.Length);
        Util.WriteToPersistentData("n.json", shortNote, append);

        Assert.Equal(first, File.ReadAllBytes(PathOf("n.json")));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles.Kinds), MemberType = typeof(DamagedFiles))]
    public void DamagedFileThrowsAndStaysAsItIs(string kind)
    {
        // Kept in a variable because the same bytes are compared after the failed read, which must
        // not repair, empty or delete the file.
        var content = DamagedFiles.Make(kind);
        File.WriteAllBytes(PathOf("n.json"), content);

        var e = Record.Exception(() => Util.ReadFromPersistentData<GameDataJson>("n.json"));

        // Record.Exception returns null when nothing is thrown, and null matches none of these
        // types, so a read that quietly succeeds fails here too.
        Assert.True(e is FormatException or CryptographicException or JsonException or FileRejectedException, $"{kind}: {e?.GetType().Name}");
        Assert.Equal(content, File.ReadAllBytes(PathOf("n.json")));
    }

    [Fact]
    public void MissingFileThrowsFileNotFound() =>
        Assert.Throws<FileNotFoundException>(() => Util.ReadFromPersistentData<Note>("none.json"));

    [Fact]
    public void WriteInterruptedBeforeTheRenameLeavesTheOldRecordAndTheNextStartRemovesItsTemporaryFile()
    {
        Util.WriteToPersistentData("n.json", new Note { count = 1 }, false);
        // A crash mid-write leaves a partial temporary file beside an untouched target; a file of the user's that
        // merely ends in ".tmp" is not the game's.
        File.WriteAllText(PathOf("n.json.5f0e1d2c3b4a6978.tmp"), "5CdtHRK+Cm");
        File.WriteAllText(PathOf("notes.tmp"), "mine");

        // Read before the second start, to show that the leftover temporary file does not disturb
        // the record beside it.
        Assert.Equal(1, Util.ReadFromPersistentData<Note>("n.json").count);
        // Starting on the same data directory is what triggers the clean-up. From here on Util
        // belongs to this second app.
        using var next = GameTestApp.Start(app.DataDirectory, scene: null);
        Assert.Equal(1, Util.ReadFromPersistentData<Note>("n.json").count);
        Assert.False(File.Exists(PathOf("n.json.5f0e1d2c3b4a6978.tmp")));
        Assert.True(File.Exists(PathOf("notes.tmp")));
        // Exactly one: the count must cover the planted leftover and leave out notes.tmp.
        Assert.Equal(1, next.App.Folders.StaleTemporaryFilesRemoved);
    }

    [Theory]
    [InlineData("target is a folder")]
    [InlineData("folder is gone")]
    public void FailedWriteThrowsKeepsWhatWasThereAndLeavesNoTemporaryFile(string failure)
    {
        // The two cases fail at different points. A folder occupying the target name blocks the
        // final replacement, while a missing parent folder leaves nowhere to create the temporary
        // file.
        string folder = failure == "target is a folder" ? app.PersistentPath : Path.Combine(app.PersistentPath, "gone");
        string target = Path.Combine(folder, "n.json");
        // The inner file makes the folder non-empty and gives the test something whose survival it
        // can check.
        if (failure == "target is a folder") File.WriteAllText(Path.Combine(Directory.CreateDirectory(target).FullName, "kept"), "x");

        var e = Record.Exception(() => AtomicFile.WriteAllBytes(target, new byte[] { 1, 2, 3 }));

        // A write that throws nothing leaves e null and fails this check as well.
        Assert.True(e is IOException or UnauthorizedAccessException, e?.GetType().Name);
        if (failure == "target is a folder") Assert.Equal("x", File.ReadAllText(Path.Combine(target, "kept")));
        Assert.Empty(Directory.GetFiles(app.PersistentPath, "*.tmp"));
    }

    [Fact]
    public void AWriteNeverWritesThroughALinkOrAFilePlacedAtATemporaryName()
    {
        string outside = Path.Combine(app.DataDirectory, "outside.txt");
        File.WriteAllText(outside, "outside");
        // Opening n.json for writing would follow this link and overwrite outside.txt. Renaming a
        // finished file over the name replaces the link itself.
        File.CreateSymbolicLink(PathOf("n.json"), outside);

        Util.WriteToPersistentData("n.json", new Note { count = 3 }, false);

        Assert.Equal("outside", File.ReadAllText(outside));
        // LinkTarget is null for an ordinary file, so the link is gone and has not merely been
        // bypassed.
        Assert.Null(new FileInfo(PathOf("n.json")).LinkTarget);
        Assert.Equal(3, Util.ReadFromPersistentData<Note>("n.json").count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RemoveFileDeletesOrLogsThatItIsMissing(bool exists)
    {
        if (exists) Util.WriteToPersistentData("n.json", new Note(), false);

        Util.RemoveFile("n.json");

        Assert.False(Util.IsFileExistInPersistentDataPath("n.json"));
        // Checked both ways: the message must appear when the file was missing and must be absent
        // when a file was deleted.
        Assert.Equal(!exists, app.Logged(LogLevel.Info, $"File n.json is not Exist in {app.PersistentPath}!"));
    }

    [Fact]
    public void PathsAreFolderSeparatorAndNameAndTheInfoEndsWithABlank()
    {
        Assert.Equal(app.PersistentPath + Path.DirectorySeparatorChar + "a.json", Util.GetFilePathOfPersistentDataPath("a.json"));
        string info = Util.GetPathsInfo();
        Assert.StartsWith("streamingAssetsPath: ", info);
        Assert.Contains(" persistentDataPath: " + app.PersistentPath + " dataPath: ", info);
        Assert.EndsWith(" ", info);
        // Together with the line above, this pins exactly one trailing blank.
        Assert.False(info.EndsWith("  ", StringComparison.Ordinal));
    }
}
