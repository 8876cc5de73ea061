/*
 * Plays the confetti, skipping empty slots, and the level-complete sound when SquadDetection
 * detects the finish.
 */
using Kiln;

/// <summary>The finish line's confetti.</summary>
public class FinishLine : Component
{
    public ParticleEffect[] confettis = [];

    public void PlayConfettiParticles()
    {
        foreach (var c in confettis) c?.Play();
        Audio_Manager.instance?.Play(GameSoundNames.LevelComplete, false);
    }
}
