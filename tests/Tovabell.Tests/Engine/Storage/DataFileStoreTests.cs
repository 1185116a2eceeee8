/*
 * Checks DataFileStore, which reads, writes, deletes and hashes files by name inside one folder,
 * and the SHA-256 helper that its digests must match. Bad names, links leading out and I/O errors
 * have to end in false or null with a log entry, and a failed write must keep the old file. The
 * store's folder lies inside the temporary one, so a file that escaped would land where the test
 * can look for it. One test uses the static DataFiles instead, which works in the folder set
 * through DataFolder; Dispose resets that.
 */
using System.Text;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Storage;

[Collection(EngineStateCollection.Name)]
public sealed class DataFileStoreTests : IDisposable
{
    private readonly TempDir _temp = new();
    private readonly string _data;
    private readonly DataFileStore _store;

    public DataFileStoreTests()
    {
        _data = Path.Combine(_temp.Path, "data");
        Directory.CreateDirectory(_data);
        _store = new DataFileStore(_data);
    }

    public void Dispose()
    {
        // The static data folder is let go before the directory behind it is deleted.
        DataFolder.Reset();
        _temp.Dispose();
    }

    [Theory]
    // published test vectors
    [InlineData("", "E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855")]
    [InlineData("abc", "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD")]
    [InlineData("The quick brown fox jumps over the lazy dog", "D7A8FBB307D7809469CA9ABCB0082E4F8D5651E46D3CDB762D02D0BF37C9E592")]
    public void Sha256_of_text_is_the_upper_case_digest(string text, string expected)
    {
        // Text and its UTF-8 bytes go through different overloads and must agree.
        Assert.Equal(expected, Sha256Hex.Of(text));
        Assert.Equal(expected, Sha256Hex.Of(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Sha256_hashes_text_as_utf8_and_null_as_empty()
    {
        // "é" is the two bytes C3 A9 in UTF-8 (E9 00 in UTF-16)
        Assert.Equal(Sha256Hex.Of(new byte[] { 0xC3, 0xA9 }), Sha256Hex.Of("é"));
        // The cast picks the string overload; a bare null would be ambiguous.
        Assert.Equal(Sha256Hex.Of(""), Sha256Hex.Of((string?)null));
    }

    [Fact]
    public void Sha256_of_a_stream_matches_the_digest_of_its_bytes_across_buffer_boundaries()
    {
        // 32 KiB buffers: a length just past two of them exercises the partial last read
        var bytes = new byte[2 * 32 * 1024 + 17];
        // The fixed seed gives the same 65,553 bytes at every run.
        new Random(7).NextBytes(bytes);
        using var stream = new MemoryStream(bytes);

        Assert.Equal(Sha256Hex.Of(bytes), Sha256Hex.Of(stream));
        // Sha256Hex.Of gives upper case, so a digest written in lower case has to be compared
        // through Same, which ignores case.
        Assert.True(Sha256Hex.Same(Sha256Hex.Of(bytes).ToLowerInvariant(), Sha256Hex.Of(bytes)));
        // A null stream has no digest, unlike null text, which hashes as empty.
        Assert.Null(Sha256Hex.Of((Stream?)null));
    }

    [Fact]
    public void Text_and_bytes_round_trip_through_subfolders_and_delete_leaves_nothing()
    {
        // Asking for a missing file gives false or null. The write below then has to create the
        // records subfolder itself.
        Assert.False(_store.Exists("records/day.json"));
        Assert.Null(_store.ReadText("records/day.json"));

        Assert.True(_store.WriteText("records/day.json", "{\"coins\":5}"));
        Assert.True(_store.Exists("records/day.json"));
        Assert.Equal("{\"coins\":5}", _store.ReadText("records/day.json"));
        Assert.Equal(Sha256Hex.Of("{\"coins\":5}"), _store.Sha256("records/day.json"));
        // a Windows-style separator names the same file
        Assert.Equal("{\"coins\":5}", _store.ReadText("records\\day.json"));

        // The byte 255 cannot occur in UTF-8, so these bytes would be altered if they passed
        // through text.
        Assert.True(_store.WriteBytes("blob.bin", new byte[] { 0, 1, 255 }));
        Assert.Equal(new byte[] { 0, 1, 255 }, _store.ReadBytes("blob.bin"));

        Assert.True(_store.Delete("records/day.json"));
        // Deleting a file that is already gone counts as success.
        Assert.True(_store.Delete("records/day.json"));
        Assert.False(_store.Exists("records/day.json"));
        // no temporary files are left beside the written ones
        Assert.Empty(Directory.GetFiles(_data, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A name must be relative and made of plain segments. Refused here are an absolute path, dot
    /// segments, empty segments, a trailing slash, a drive colon, blank names and a NUL character.
    /// "./settings.json" would stay inside and is refused all the same, so the rule goes by the
    /// form of the name and not by where it ends up.
    /// </summary>
    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.txt")]
    [InlineData("records/../../outside.txt")]
    [InlineData("..\\outside.txt")]
    [InlineData("./settings.json")]
    [InlineData("records//day.json")]
    [InlineData("records/")]
    [InlineData("C:evil.txt")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\0name")]
    public void Names_that_could_leave_the_folder_are_refused_for_every_operation(string name)
    {
        using var log = Log.Capture();

        Assert.False(_store.WriteText(name, "x"));
        Assert.Null(_store.ReadText(name));
        Assert.Null(_store.ReadBytes(name));
        Assert.False(_store.Exists(name));
        Assert.False(_store.Delete(name));
        Assert.Null(_store.Sha256(name));

        // One warning for each of the six calls above.
        Assert.Equal(6, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("refused")));
        // Seen from _data, "../outside.txt" would land in the temporary folder above it.
        Assert.False(File.Exists(Path.Combine(_temp.Path, "outside.txt")));
    }

    [Fact]
    public void Links_that_point_out_of_the_folder_are_refused_and_links_inside_it_are_followed()
    {
        var outside = Path.Combine(_temp.Path, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "keep");
        Directory.CreateSymbolicLink(Path.Combine(_data, "escape"), outside);
        File.CreateSymbolicLink(Path.Combine(_data, "secret-link.txt"), Path.Combine(outside, "secret.txt"));
        // a relative link that climbs out, and one that is dangling but would land outside
        File.CreateSymbolicLink(Path.Combine(_data, "climb.txt"), "../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(_data, "dangling.txt"), Path.Combine(outside, "not-yet.txt"));
        Directory.CreateDirectory(Path.Combine(_data, "real"));
        Directory.CreateSymbolicLink(Path.Combine(_data, "alias"), Path.Combine(_data, "real"));
        using var log = Log.Capture();

        // These lead outside through a linked folder, for an existing and a new file, through an
        // absolute and a relative file link, and through a link whose target does not exist.
        // Writing to the last would create a file outside if only existing targets were resolved.
        foreach (var name in new[] { "escape/secret.txt", "escape/new.txt", "secret-link.txt", "climb.txt", "dangling.txt" })
        {
            Assert.False(_store.WriteText(name, "overwritten"));
            Assert.Null(_store.ReadText(name));
            Assert.False(_store.Delete(name));
        }
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "secret.txt")));
        Assert.False(File.Exists(Path.Combine(outside, "new.txt")));
        Assert.False(File.Exists(Path.Combine(outside, "not-yet.txt")));
        Assert.Contains(log.Entries, e => e.Text.Contains("outside the data folder"));

        // A link is followed when its target stays in the folder, so the text arrives under real.
        Assert.True(_store.WriteText("alias/inside.txt", "fine"));
        Assert.Equal("fine", File.ReadAllText(Path.Combine(_data, "real", "inside.txt")));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_and_cleans_up()
    {
        Assert.True(_store.WriteText("wallet.json", "old"));
        string? seenOld = null;
        // The hook gets the path of the file about to be replaced. Reading it shows that the old
        // content is in place up to the last step, and throwing stops the write there.
        _store.BeforeReplace = path =>
        {
            seenOld = File.ReadAllText(path);
            throw new IOException("simulated power cut");
        };
        using var log = Log.Capture();

        Assert.False(_store.WriteText("wallet.json", "new"));

        Assert.Equal("old", seenOld);
        Assert.Equal("old", _store.ReadText("wallet.json"));
        // Just wallet.json remains, so the temporary file was removed after the failure.
        Assert.Single(Directory.GetFiles(_data));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("wallet.json") && e.Text.Contains("simulated power cut"));
    }

    [Fact]
    public void IO_failures_log_and_return_false_or_null_instead_of_throwing()
    {
        Directory.CreateDirectory(Path.Combine(_data, "folder.json"));
        // a lead byte followed by one that cannot continue it
        File.WriteAllBytes(Path.Combine(_data, "bad.txt"), new byte[] { 0x41, 0xC3, 0x28 });
        using var log = Log.Capture();

        // A directory has this name, so writing, reading and deleting it as a file must all fail,
        // and the directory must survive.
        Assert.False(_store.WriteText("folder.json", "x"));
        Assert.Null(_store.ReadText("folder.json"));
        Assert.False(_store.Delete("folder.json"));
        Assert.True(Directory.Exists(Path.Combine(_data, "folder.json")));
        // Decoding has to be strict: putting replacement characters in place of the bad bytes
        // would hand back altered text as if it were good.
        Assert.Null(_store.ReadText("bad.txt"));
        // a file where a subfolder must go
        File.WriteAllText(Path.Combine(_data, "plain"), "");
        Assert.False(_store.WriteText("plain/child.txt", "x"));

        // Three calls on the directory, one unreadable text and one blocked write, each logged
        // once.
        Assert.Equal(5, log.Entries.Count(e => e.Level is LogLevel.Warning or LogLevel.Error));
    }

    [Fact]
    public void The_static_helpers_work_in_the_data_folder_in_use()
    {
        // DataFiles takes no folder argument and works in the one set here.
        DataFolder.Use(_data);

        Assert.True(DataFiles.WriteText("pays.json", "[1,2]"));
        // Reading through File and not through DataFiles shows that the text really landed in
        // _data.
        Assert.Equal("[1,2]", File.ReadAllText(Path.Combine(_data, "pays.json")));
        Assert.Equal(Sha256Hex.Of("[1,2]"), DataFiles.Sha256("pays.json"));
        Assert.True(DataFiles.Delete("pays.json"));
        Assert.False(DataFiles.Exists("pays.json"));
    }
}
