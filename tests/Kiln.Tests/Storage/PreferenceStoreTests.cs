/*
 * Checks the contract of PreferenceStore, a typed key-value store kept either in memory or in a
 * folder on disk, and of the static Prefs that forwards to a store. The usual path is to write
 * through one store, close it with Reopen and read through a second store on the same folder, so
 * that the values read must have come from disk. xUnit builds a new instance of the class for each
 * test case, so cases do not share the temporary folder. Most reads pass a fallback that differs
 * from the stored value, which makes a lost value visible.
 */
namespace Kiln.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder folder = new();

    /// <summary>
    /// xUnit calls this after the test method has returned, when stores held in using locals are
    /// already closed, so the folder is disposed after its users.
    /// </summary>
    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Lets one theory run against both kinds of store, which must answer alike. The folder plays
    /// no part when onDisk is false.
    /// </summary>
    PreferenceStore Make(bool onDisk) => onDisk ? PreferenceStore.Open(folder.Path) : PreferenceStore.InMemory();

    /// <summary>
    /// Closes the given store before opening the folder again, so two stores never overlap on the
    /// same files here. The argument must be a store opened on this folder: the result is on disk
    /// whatever was passed in, and the old reference is finished afterwards.
    /// </summary>
    PreferenceStore Reopen(PreferenceStore store)
    {
        store.Dispose();
        return PreferenceStore.Open(folder.Path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Values_round_trip_and_absent_keys_read_as_the_default(bool onDisk)
    {
        using var store = Make(onDisk);
        Assert.Equal(0, store.GetInt("COINS"));
        Assert.Equal(7, store.GetInt("COINS", 7));
        Assert.Equal(0f, store.GetFloat("vol"));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("none", store.GetString("name", "none"));
        Assert.False(store.HasKey("COINS"));

        store.SetInt("COINS", 120);
        store.SetFloat("vol", 0.8f);
        store.SetString("name", "runner");

        Assert.Equal(120, store.GetInt("COINS", 7));
        Assert.Equal(0.8f, store.GetFloat("vol"));
        Assert.Equal("runner", store.GetString("name", "none"));
        Assert.True(store.HasKey("COINS"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_read_as_another_type_answers_the_default(bool onDisk)
    {
        using var store = Make(onDisk);
        store.SetInt("k", 5);
        // The stored 5 is not converted to 5f or "5": a type mismatch counts as absent for the
        // getter and gives the fallback. HasKey ignores the type, so it still answers true.
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal("x", store.GetString("k", "x"));
        Assert.True(store.HasKey("k"));

        // Writing another type replaces the value and its type.
        store.SetString("k", "five");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));

        if (!onDisk) return;
        // Reopen disposes store here and its using declaration disposes it again at the end of the
        // method, so Dispose has to tolerate a second call.
        using var again = Reopen(store);
        Assert.Equal(-1, again.GetInt("k", -1));
        Assert.Equal("five", again.GetString("k"));
    }

    [Fact]
    public void Delete_key_and_delete_all_survive_a_reopen()
    {
        var store = PreferenceStore.Open(folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.DeleteKey("a");
        // Deleting a key that was not written must pass quietly.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(9, store.GetInt("a", 9));

        // The variable is reused without a using declaration because Reopen closes the store it is
        // given; the last one is held by again.
        store = Reopen(store);
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.GetInt("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        // Written after DeleteAll to show that the store stays usable and that the clearing does
        // not swallow later writes. After the reopen d must be there while b and c stay gone.
        store.SetInt("d", 4);

        using var again = Reopen(store);
        Assert.False(again.HasKey("b"));
        Assert.False(again.HasKey("c"));
        Assert.Equal(4, again.GetInt("d"));
    }

    [Fact]
    public void A_write_is_on_disk_when_the_call_returns()
    {
        // Copying the files while the store is still open is what a kill right after the call would leave behind.
        using var store = PreferenceStore.Open(folder.Path);
        store.SetInt("LEVEL", 37);
        store.SetString("skin", "gold");
        // Overwrites 37, so the copy must show the latest write and not just some write to the
        // key.
        store.SetInt("LEVEL", 38);

        using var copy = new TempFolder();
        // Takes each file in the folder, so anything the store keeps beside its main file comes
        // along. The store must leave its files readable by others while it is open, or the copy
        // itself fails.
        foreach (var f in Directory.GetFiles(folder.Path))
            File.Copy(f, copy.File(Path.GetFileName(f)));

        using var fromCopy = PreferenceStore.Open(copy.Path);
        Assert.Equal(38, fromCopy.GetInt("LEVEL"));
        Assert.Equal("gold", fromCopy.GetString("skin"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Integer_extremes_survive_a_reopen(int value)
    {
        var store = PreferenceStore.Open(folder.Path);
        store.SetInt("v", value);
        using var again = Reopen(store);
        // 12345 is none of the tested values, so a lost key cannot pass for a stored one.
        Assert.Equal(value, again.GetInt("v", 12345));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(0.1f)]
    public void Floats_survive_a_reopen_bit_for_bit(float value)
    {
        var store = PreferenceStore.Open(folder.Path);
        store.SetFloat("f", value);
        using var again = Reopen(store);
        Assert.True(again.HasKey("f"));
        // Compares bits because float equality is too lenient here: -0f equals 0f, so a lost sign
        // would go unnoticed. The fallback 42f is not in the list either.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(again.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("héllo wörld")]
    [InlineData("关卡 完成！")]
    [InlineData("🏃‍♀️🏃🏽 crowd")]
    [InlineData("line one\nline two\ttab")]
    [InlineData("nul\0inside")]
    [InlineData("'; DROP TABLE prefs; --")]
    public void Text_values_and_keys_keep_every_character(string text)
    {
        var store = PreferenceStore.Open(folder.Path);
        store.SetString("text", text);
        // The prefix puts non-ASCII text into the key in each case and keeps this key apart from
        // "text".
        store.SetInt("键" + text, 3);
        using var again = Reopen(store);
        // The fallback differs from each listed text, so getting the text back proves that it was
        // stored.
        Assert.Equal(text, again.GetString("text", "default"));
        Assert.Equal(3, again.GetInt("键" + text));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        using var store = PreferenceStore.Open(folder.Path);
        store.SetInt("Coins", 1);
        store.SetInt("COINS", 2);
        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(2, store.GetInt("COINS"));
        Assert.False(store.HasKey("coins"));
    }

    [Fact]
    public void Many_keys_are_all_there_after_a_reopen()
    {
        const int count = 3000;
        var store = PreferenceStore.Open(folder.Path);
        for (var i = 0; i < count; i++)
        {
            store.SetInt("ITEMUNLOCKED" + i, i);
            // Halves of whole numbers up to 2999 are exact in a float, so the read below can
            // compare without a tolerance.
            store.SetFloat("f" + i, i * 0.5f);
            store.SetString("s" + i, "v" + i);
        }
        using var again = Reopen(store);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, again.GetInt("ITEMUNLOCKED" + i, -1));
            Assert.Equal(i * 0.5f, again.GetFloat("f" + i, -1));
            Assert.Equal("v" + i, again.GetString("s" + i));
        }
    }

    [Fact]
    public void A_null_key_or_value_does_not_throw()
    {
        using var store = PreferenceStore.InMemory();
        // A write under a null key is dropped, not kept under some substitute key: the read below
        // gives its fallback 4 and not the 1 written here.
        store.SetInt(null!, 1);
        store.SetString("s", null!);
        store.DeleteKey(null!);
        Assert.Equal(4, store.GetInt(null!, 4));
        Assert.False(store.HasKey(null!));
        // The fallback "x" is not returned, so writing a null value leaves the key present instead
        // of removing it.
        Assert.Equal("", store.GetString("s", "x"));
    }

    [Fact]
    public void Calls_from_many_threads_lose_nothing()
    {
        var store = PreferenceStore.Open(folder.Path);
        // Eight workers write 50 distinct keys each, 400 in total. Parallel.For returns after they
        // have all finished, so the reopen cannot cut off a write.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 50; i++) store.SetInt($"t{t}-{i}", i);
        });
        using var again = Reopen(store);
        for (var t = 0; t < 8; t++)
            for (var i = 0; i < 50; i++)
                Assert.Equal(i, again.GetInt($"t{t}-{i}", -1));
    }

    [Fact]
    public void A_thread_can_use_its_own_store_without_touching_the_process_store()
    {
        using var mine = PreferenceStore.InMemory();
        // The override lasts until the returned object is disposed, and it applies to the calling
        // thread alone.
        using (Prefs.UseOnThisThread(mine))
        {
            Prefs.SetInt("thread-only", 3);
            Assert.Same(mine, Prefs.Store);
            PreferenceStore? seenElsewhere = null;
            // A dedicated thread is certain to be a different one, whereas a task could be run
            // inline by the waiting thread. Join also makes the assigned value visible here.
            var other = new Thread(() => seenElsewhere = Prefs.Store);
            other.Start();
            other.Join();
            Assert.NotSame(mine, seenElsewhere);
        }
        // Ending the override does not close the store, which still belongs to this test and can
        // be read.
        Assert.Equal(3, mine.GetInt("thread-only"));
        Assert.NotSame(mine, Prefs.Store);
    }
}
