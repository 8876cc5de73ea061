using System.Globalization;
using Kiln;

namespace Ostrand;

public enum ComparisonType { ZPosition = 0 }

/// <summary>Keeps the racing characters in order, the one furthest along the road first.</summary>
public class Leaderboard : Component
{
    public static Leaderboard? instance { get => GameWorldState.Current.leaderboard; set => GameWorldState.Current.leaderboard = value; }

    public ComparisonType comparisonType = ComparisonType.ZPosition;
    public List<LeaderboardCharacter> characters = [];

    protected override void Awake() => SceneSingleton.Claim(ref GameWorldState.Of(World).leaderboard, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref GameWorldState.Of(World).leaderboard, this);

    protected override void Update()
    {
        characters.RemoveAll(c => !c.Exists());
        characters.Sort();
    }

    /// <summary>The place of the first player character (0 = leading); 0 when there is none.</summary>
    public int GetPlayerPosition()
    {
        var i = characters.FindIndex(c => c.characterType == CharacterType.Player);
        return i < 0 ? 0 : i;
    }

    public string GetPlayerPositionString() => Ordinal(GetPlayerPosition());

    /// <summary>"1st", "2nd", "3rd", then the place + 1 followed by "th".</summary>
    public static string Ordinal(int position) => position switch
    {
        0 => "1st",
        1 => "2nd",
        2 => "3rd",
        _ => (position + 1).ToString(CultureInfo.InvariantCulture) + "th",
    };
}

/// <summary>A character on the leaderboard; it takes its type from the <see cref="OstCharacter"/> beside it.</summary>
public class LeaderboardCharacter : Component, IComparable<LeaderboardCharacter>
{
    public CharacterType characterType;

    protected override void Start()
    {
        if (GetComponent<OstCharacter>() is { } c) characterType = c.characterType;
        if (Leaderboard.instance is { } board && !board.characters.Contains(this)) board.characters.Add(this);
    }

    /// <summary>Further along the road (larger Z) sorts first.</summary>
    public int CompareTo(LeaderboardCharacter? other) =>
        other is null ? -1 : other.Transform.Position.Z.CompareTo(Transform.Position.Z);
}
