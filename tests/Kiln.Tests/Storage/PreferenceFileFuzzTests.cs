/*
 * Builds one good save file, then opens many mutated copies of it, each in its own profile folder.
 * Whatever the damage, the store must accept and return values and log at most two lines. If it
 * reports a file path, a second open must find the values as well.
 */
namespace Kiln.Tests.Storage;

/// <summary>Seeded damage to a real save file, within a few seconds: opening always gives a store that plays.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class PreferenceFileFuzzTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_damaged_save_file_opens_into_a_store_that_plays_with_a_line_or_two_at_most()
    {
        var source = folder.File("source");
        Directory.CreateDirectory(source);
        using (var store = PreferenceStore.Open(source))
        {
            // With the two lines below this gives 42 values of three kinds, so damage can hit
            // integer, text and float rows.
            for (var i = 0; i < 40; i++) store.SetInt("ITEMUNLOCKED" + i, i % 2);
            store.SetString("zv_token", "abc");
            store.SetFloat("volume", 0.5f);
        }
        var good = File.ReadAllBytes(Path.Combine(source, PreferenceStore.FileName));

        var ran = 0;
        Fuzz.Run(seed: 93_716, count: 2000, TimeSpan.FromSeconds(4), (random, i) =>
        {
            var profile = folder.File("p" + i);
            Directory.CreateDirectory(profile);
            File.WriteAllBytes(Path.Combine(profile, PreferenceStore.FileName), Fuzz.Mutate(random, good));
            using var log = new LogCapture();
            bool onDisk;
            using (var store = PreferenceStore.Open(profile, fullSync: false))
            {
                // Noted while the store is open, because a store in memory has nothing to reopen
                // later.
                onDisk = store.FilePath is not null;
                store.SetInt("COINS", i);
                Assert.Equal(i, store.GetInt("COINS"));
                store.SetInt("LEVEL", 2);
            }
            Assert.True(log.Lines.Count <= 2, $"input {i}: {string.Join(" | ", log.Texts)}");
            if (onDisk)
            {
                using var again = PreferenceStore.Open(profile, fullSync: false);
                Assert.Equal((i, 2), (again.GetInt("COINS"), again.GetInt("LEVEL")));
            }
            ran++;
            Directory.Delete(profile, recursive: true);
        });
        // The time limit may end the run early, so this guards against passing with hardly any
        // inputs tried.
        Assert.True(ran > 20, $"only {ran} inputs ran");
    }
}
