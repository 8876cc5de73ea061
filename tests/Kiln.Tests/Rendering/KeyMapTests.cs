/*
 * Checks that KeyMap.Pairs covers each Key except None.
 */
namespace Kiln.Tests.Rendering;

public class KeyMapTests
{
    [Fact]
    public void Every_key_the_game_reads_has_a_window_key()
    {
        var mapped = KeyMap.Pairs.Select(p => p.key).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();
        Assert.Empty(missing);
        // A raylib key used twice would make the distinct count smaller than the number of pairs.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.raylib).Distinct().Count());
    }
}
