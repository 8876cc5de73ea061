namespace Game.Tests;

/// <summary>Tests that touch the game's static state (state, coins, events) run one after another.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }
