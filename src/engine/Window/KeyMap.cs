/*
 * Matches two key enums by member name once, into the table RaylibInput.Poll walks.
 */
using Raylib_cs;

namespace Kiln;

/// <summary>Our keys and raylib's, paired by name (digits are "Zero".."Nine" in raylib).</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must precede Pairs: static initializers run in textual order, and Build reads this array.
    /// </summary>
    static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    public static readonly (Key key, KeyboardKey raylib)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            var name = key.ToString();
            // "Digit7" has '7' at index 5, giving "Seven".
            if (name.StartsWith("Digit", StringComparison.Ordinal)) name = DigitNames[name[5] - '0'];
            // Keys without a raylib namesake are left out.
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) pairs.Add((key, rk));
        }
        return [.. pairs];
    }
}
