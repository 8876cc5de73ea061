/*
 * Builds the scene's audio objects in code, taking clips from the shared GameSounds bank, and
 * returns the Audio_Manager.
 */
using Kiln;

namespace Crowdrun.Content;

/// <summary>The sound objects of the game scene: the named-sound list, the stair tones and the shake utility.</summary>
public static class GameAudio
{
    public static Audio_Manager Build()
    {
        var bank = GameSounds.Shared;
        Sound Effect(string name, float volume) => new() { name = name, audioType = AudioType.Sound, Clip = bank.Get(name), volume = volume };

        var manager = new SceneObject("AudioManager").AddComponent<Audio_Manager>();
        // The list must be filled before the manager's Start, which creates one AudioSource per
        // entry; later entries would get none.
        manager.sounds =
        [
            Effect(GameSounds.Play, 0.8f),
            Effect(GameSounds.GameOver, 0.9f),
            Effect(GameSounds.LevelComplete, 0.9f),
            Effect(GameSounds.RunnersAdded, 0.7f),
            Effect(GameSounds.RunnerDied, 0.45f),
            Effect(GameSounds.CoinBag, 0.8f),
            Effect(GameSounds.Coin, 0.5f),
            new Sound { name = GameSounds.Bgm, audioType = AudioType.Music, Clip = bank.Get(GameSounds.Bgm), volume = 0.35f, loop = true, playOnStart = true },
        ];

        var tones = new SceneObject("BonusSoundsManager").AddComponent<BonusSoundsManager>();
        // Tone names count from 1 but the array from 0, so stair index 0 plays "Tone1", the
        // lowest.
        tones.tones = [.. Enumerable.Range(1, GameSounds.ToneCount).Select(i => bank.Get(GameSounds.ToneName(i)))];

        new SceneObject("ShakesManager").AddComponent<ShakesManager>();
        return manager;
    }
}
