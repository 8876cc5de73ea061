namespace Crowdrun.Content;

/// <summary>The designer's values of the game scene, in one place so the level checks and the bot read the same numbers.</summary>
public static class SceneSettings
{
    // Road and squad
    public const float PlatformWidth = 10f;
    /// <summary>Runners farther than this from the camera use the cheap figure, farther than the flat one the cut-out.</summary>
    public const float CameraLodDistance = 15f;
    public const float CameraFlatDistance = 30f;
    public const float MoveSpeed = 9f;
    public const float MoveCoefficient = 10f;
    public const float SlideCoefficientX = 1.5f;
    public const float SlideCoefficientY = 1f;
    public const float RadiusFactor = 0.2f;
    public const float AngleFactor = 1f;
    public const float SquadStartZ = 4f;
    public const float EnemiesDetectionRadius = 6f;

    // Enemy groups
    /// <summary>How near a runner must come before an enemy picks it.</summary>
    public const float EnemyDetectionDistance = 5f;
    public const float EnemyMoveSpeed = 7f;
    /// <summary>Enemy discs are packed a little looser than the squad so their number reads at a glance.</summary>
    public const float EnemyRadiusFactor = 0.324f;

    /// <summary>The longest frame the engine steps (its frame time is clamped to this).</summary>
    public const float LongestFrameSeconds = 1f / 3f;
    /// <summary>How far the squad moves in the longest frame.</summary>
    public const float LongestFrameStep = MoveSpeed * LongestFrameSeconds;
    /// <summary>
    /// Gate and finish triggers are deeper than one longest step: the squad centre lands inside them on some
    /// frame however low the frame rate, even with no squad radius to help.
    /// </summary>
    public const float GateTriggerDepth = LongestFrameStep + 0.4f;
    public const float FinishTriggerDepth = LongestFrameStep + 0.5f;

    // Finish and stairs
    public const float FinishLineLocalZ = 3f;
    public const float StairsLocalZ = 9f;
    public const int StairCount = 30;
    public const float StairHeight = 1.7f;
    public const float StairWidth = 12f;
    public const float BonusStep = 0.2f;
    public const float XSpacing = 0.55f;
    /// <summary>Road left after the top stair, so the squad root has somewhere to go while the last rows drop.</summary>
    public const float RunOutLength = 12f;
    public static float FinishChunkLength => StairsLocalZ + 3f * StairCount + RunOutLength;

    // Coin flight
    public const int CoinParticleCapacity = 400;
    public const float CoinFlightSeconds = 0.6f;

    // Layers
    public const int GroundLayer = 8;
    public const int RunnerLayer = 9;
    public const int ObstacleLayer = 10;
    public const int DoorLayer = 11;
    public const int FinishLayer = 12;
    public const int EnemyLayer = 13;

    /// <summary>Runners at the start of a run: the one placed in the scene (upgrades add more).</summary>
    public const int StartingRunners = 1;
    /// <summary>Price of each squad upgrade in turn; each adds one starting runner.</summary>
    public static readonly int[] SquadPrices = [50, 100, 150, 250, 350, 500, 650, 800, 1000, 1250];
    public static int MostStartingRunners => StartingRunners + SquadPrices.Length;
}
