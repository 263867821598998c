/*
 * Checks that SettingsStore keeps strings, integers and floats in one JSON file and writes each
 * change out as it is made. The usual pattern is to change one store, then open a second on the
 * same folder, which can know only what reached the disk. Other tests put a damaged, mixed or
 * leftover file in place before the store is first used, then check what is kept, logged or
 * removed. The static Settings class works on the current world's store, so its test creates a
 * TestWorld first.
 */
using System.Text;
using System.Text.Json;
using PetRoom.Testing;

namespace PetRoom.Engine.Tests.Services;

public class SettingsStoreTests
{
    [Fact]
    public void Every_change_is_on_disk_for_a_new_store_at_once()
    {
        using var tmp = new TempFolder();
        var folder = tmp.Combine("config", "petroom"); // created on first write
        var first = new SettingsStore(folder);
        first.SetString("UserId", "u-1");
        first.SetString("名字", "小猫 \"咪咪\"");
        first.SetInt("count", -3);
        // A whole-number float must come back as a float, so the saved form has to keep 2f apart
        // from the integer 2.
        first.SetFloat("volume", 2f);
        first.SetFloat("speed", 0.1f);
        first.SetString("gone", "x");
        first.DeleteKey("gone");

        var second = new SettingsStore(folder);

        Assert.Equal("u-1", second.GetString("UserId"));
        Assert.Equal("小猫 \"咪咪\"", second.GetString("名字"));
        Assert.Equal(-3, second.GetInt("count"));
        Assert.Equal(2f, second.GetFloat("volume"));
        Assert.Equal(0.1f, second.GetFloat("speed"));
        // Conversion goes one way: an integer can be read as a float, but a float is not read as
        // an integer, nor a number as a string. Those reads return the fallback.
        Assert.Equal(-3f, second.GetFloat("count"));
        Assert.Equal(8, second.GetInt("volume", 8)); // a float is not read as an integer
        Assert.Equal("dflt", second.GetString("count", "dflt"));
        Assert.False(second.HasKey("gone"));
        // No other file may remain, so temporary files used while saving must be gone by now.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void DeleteAll_empties_the_file()
    {
        using var tmp = new TempFolder();
        var store = new SettingsStore(tmp.Path);
        store.SetString("a", "1");
        store.DeleteAll();

        Assert.False(new SettingsStore(tmp.Path).HasKey("a"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath!));
        // The file stays in place and holds an empty object; it is not deleted.
        Assert.Empty(doc.RootElement.EnumerateObject());
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_writes_nothing()
    {
        using var tmp = new TempFolder();
        var store = new SettingsStore(tmp.Combine("never"));

        Assert.Equal("fallback", store.GetString("UserId", "fallback"));
        // Nothing has changed, so even an explicit save must not create the folder.
        store.Save();

        Assert.False(Directory.Exists(tmp.Combine("never")));
    }

    /// <summary>
    /// The rows are an object cut off in the middle, valid JSON with the wrong root, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{\"UserId\": \"u")]
    [InlineData("[\"UserId\"]")]
    [InlineData("")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        using var tmp = new TempFolder();
        var file = tmp.Write(SettingsStore.FileName, Encoding.UTF8.GetBytes(content));
        using var cap = Log.Capture();
        var store = new SettingsStore(tmp.Path);

        Assert.False(store.HasKey("UserId"));
        store.SetString("UserId", "fresh");

        Assert.Contains(cap.Of(LogLevel.Warning), m => m.StartsWith("[Settings]", StringComparison.Ordinal));
        // The old bytes are kept beside the settings file, so the save of the fresh value does not
        // destroy them.
        Assert.Equal(content, File.ReadAllText(file + ".corrupt"));
        Assert.Equal("fresh", new SettingsStore(tmp.Path).GetString("UserId"));
    }

    [Fact]
    public void Values_of_other_kinds_in_the_file_are_ignored_with_a_warning()
    {
        using var tmp = new TempFolder();
        // A boolean is not a kind the store holds. Only that entry is skipped; the string and the
        // number around it still load.
        tmp.Write(SettingsStore.FileName, """{"UserId":"u","flag":true,"n":4}"""u8.ToArray());
        using var cap = Log.Capture();
        var store = new SettingsStore(tmp.Path);

        Assert.Equal(("u", 4, false), (store.GetString("UserId"), store.GetInt("n"), store.HasKey("flag")));
        Assert.True(cap.Contains("[Settings] Ignoring flag"));
    }

    [Fact]
    public void Floats_json_cannot_hold_are_refused()
    {
        using var tmp = new TempFolder();
        var store = new SettingsStore(tmp.Path);

        Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("x", float.NaN));
        // The refusal comes before anything is stored, so the key does not exist afterwards.
        Assert.False(store.HasKey("x"));
    }

    [Fact]
    public void The_facade_uses_the_current_worlds_store()
    {
        using var tmp = new TempFolder();
        using var world = TestWorld.Create();
        world.Settings = new SettingsStore(tmp.Path);

        Settings.SetString("UserId", "u-9");

        Assert.Equal("u-9", world.Settings.GetString("UserId"));
        Assert.True(Settings.HasKey("UserId"));
    }

    /// <summary>
    /// The cap is inclusive: MaxChars itself is stored, one more is not.
    /// </summary>
    [Theory]
    [InlineData(SettingsStore.MaxChars, true)]
    [InlineData(SettingsStore.MaxChars + 1, false)]
    [InlineData(20 * 1024 * 1024, false)]
    public void Strings_over_the_cap_are_not_stored(int length, bool stored)
    {
        using var tmp = new TempFolder();
        var store = new SettingsStore(tmp.Path);
        store.SetString("UserId", "u-1");
        using var log = Log.Capture();

        // The same length is tried first as a value and then as a key, since the cap applies to
        // both.
        store.SetString("UserId", new string('x', length));
        store.SetString(new string('k', length), "v");

        var reread = new SettingsStore(tmp.Path);
        // A refused value leaves the old one in place: "u-1" has 3 characters.
        Assert.Equal(stored ? length : 3, reread.GetString("UserId").Length);
        Assert.Equal(stored, reread.HasKey(new string('k', length)));
        // At most one value and one key of MaxChars each are stored, at one byte per character;
        // the 200 leaves room for the rest of the JSON.
        Assert.True(new FileInfo(Path.Combine(tmp.Path, SettingsStore.FileName)).Length < (2 * SettingsStore.MaxChars) + 200);
        // One warning is due for the value and one for the key. The text spells out 4096, so a
        // change to MaxChars must be repeated here.
        Assert.Equal(stored ? 0 : 2, log.Of(LogLevel.Warning).Count(m => m.Contains("over the 4096-character cap", StringComparison.Ordinal)));
    }

    [Fact]
    public void Temporary_files_of_an_interrupted_save_are_removed_on_first_use()
    {
        using var tmp = new TempFolder();
        var stale = Path.Combine(tmp.Path, SettingsStore.FileName + ".0123abcd.tmp");
        var fresh = Path.Combine(tmp.Path, SettingsStore.FileName + ".4567ef01.tmp");
        var other = Path.Combine(tmp.Path, "notes.tmp");
        foreach (var f in new[] { stale, fresh, other }) File.WriteAllText(f, "{\"half\":");
        // Age and name both decide. stale is an hour old and goes, fresh was just written and
        // stays, and other is old but does not carry the settings file's name.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(other, DateTime.UtcNow.AddHours(-1));

        // This read is the first use that sets off the cleanup, so it must come before the file
        // checks.
        Assert.Equal("", new SettingsStore(tmp.Path).GetString("UserId"));

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh), "a save still in progress (another process) keeps its file");
        Assert.True(File.Exists(other));
    }
}
