using System.Numerics;
using Kiln;

namespace Ostrand;

/// <summary>Lays the current level's chunks end to end along +Z and closes the road with the finish chunk.</summary>
public class RoadManager : Component
{
    public const string LevelKey = "LEVEL";

    public bool DEBUG;
    public int levelToPlay;
    public int level;
    public RoadChunk? initialChunk;
    public RoadChunk? finishChunk;
    public RoadChunk? previousChunk;
    public Vector3 finishPos;
    public Vector3 spawnPos;
    public LevelSequence[] levelSequences = [];
    public List<RoadChunk> levelChunks = [];

    public static RoadManager? instance { get => GameWorldState.Current.road; set => GameWorldState.Current.road = value; }

    protected override void Awake() => level = PlayerPrefsManager.GetLevel();

    protected override void Start()
    {
        instance = this;
        UIManager.onLevelCompleteSet += IncreaseLevelIndex;
        UIManager.onNextLevelButtonPressed += SpawnLevel;
        UIManager.onRetryButtonPressed += RetryLevel;
        SpawnLevel();
    }

    protected override void OnDestroy()
    {
        UIManager.onLevelCompleteSet -= IncreaseLevelIndex;
        UIManager.onNextLevelButtonPressed -= SpawnLevel;
        UIManager.onRetryButtonPressed -= RetryLevel;
        if (instance == this) instance = null;
    }

    public void SpawnLevel()
    {
        ClearLevel();
        levelChunks.Clear();
        spawnPos = Vector3.Zero;
        var index = DEBUG ? levelToPlay : level;
        if (index < 0 || index >= levelSequences.Length) index = GameRandom.Range(0, levelSequences.Length);
        SpawnLevelSequence(index);
    }

    public void SpawnLevelSequence(int currentLevel)
    {
        if (currentLevel >= 0 && currentLevel < levelSequences.Length)
        {
            foreach (var c in levelSequences[currentLevel].chunks)
            {
                Instantiation.Copy(c, spawnPos, Transform);
                previousChunk = c;
                levelChunks.Add(c);
                spawnPos.Z += c.length;
            }
        }
        if (finishChunk is not null)
        {
            Instantiation.Copy(finishChunk, spawnPos, Transform);
            levelChunks.Add(finishChunk);
        }
        finishPos = spawnPos;
    }

    public void RetryLevel()
    {
        ClearLevel();
        spawnPos = Vector3.Zero;
        foreach (var c in levelChunks)
        {
            Instantiation.Copy(c, spawnPos, Transform);
            spawnPos.Z += c.length;
        }
    }

    public void ClearLevel() => Transform.Clear();

    /// <summary>
    /// The stars count is ignored. A chosen level (<see cref="DEBUG"/>) moves the stored progress on only when
    /// it is the level the progress stands at: replaying an earlier one never rewinds it, a later one never skips.
    /// </summary>
    public void IncreaseLevelIndex(int useless)
    {
        if (DEBUG && levelToPlay != level) return;
        if (level < PlayerPrefsManager.MaxLevel) level++;
        Prefs.SetInt(LevelKey, level);
    }

    /// <summary>The number (1 = the first) of the level on the road: the chosen one, or the stored progress's next.</summary>
    public static int GetPlayedLevelNumber() =>
        instance.Exists() && instance!.DEBUG ? instance.levelToPlay + 1 : PlayerPrefsManager.GetLevel() + 1;

    /// <summary>Start of the finish chunk; the origin when no road has been built.</summary>
    public static Vector3 GetFinishPosition() => instance.Exists() ? instance!.finishPos : Vector3.Zero;
    public Vector3 GetFinishLinePosition() => finishPos;
    public float GetFinishLineZ() => finishPos.Z;
}
