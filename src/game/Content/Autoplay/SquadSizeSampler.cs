using Kiln;
using Ostrand;

namespace Crowdrun.Content;

/// <summary>
/// Samples the squad's size against the distance it has run, once per world unit, from the start of a run to
/// the finish line (the stairs after it are not part of the road's balance).
/// </summary>
public sealed class SquadSizeSampler
{
    SquadController? squad;
    float startZ;
    int nextMark;
    bool finished;
    GameState lastState = (GameState)(-1);

    public List<(float distance, int runners)> Samples { get; } = [];

    public void AfterFrame(World world)
    {
        if (!squad.Exists())
        {
            squad = world.FindComponent<SquadController>();
            if (squad is null) return;
        }
        var state = UIManager.gameState;
        if (state == GameState.GAME && lastState != GameState.GAME)
        {
            // A new run (a retry starts over).
            Samples.Clear();
            startZ = squad!.initialPosition.Z;
            nextMark = 0;
            finished = false;
        }
        lastState = state;
        if (state is not (GameState.GAME or GameState.GAMEOVER) || finished) return;
        var distance = squad!.Transform.Position.Z - startZ;
        var runners = squad.Transform.ChildCount;
        var finishLine = RoadManager.GetFinishPosition().Z + SceneSettings.FinishLineLocalZ - startZ;
        if (state == GameState.GAMEOVER || distance >= finishLine)
        {
            Samples.Add((MathF.Min(distance, finishLine), runners));
            finished = true;
            return;
        }
        while (distance >= nextMark)
        {
            Samples.Add((nextMark, runners));
            nextMark++;
        }
    }
}
