using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The game's sounds, made by the engine's synthesiser on first use and kept; each clip carries its sound's
/// name. The named sounds of the run ("Play", "Game_Over", "Level_Complete", "Runners Added", "Runner Died",
/// "CoinBag", "Coin", "Bgm": an 8 s arpeggio that loops without a seam), the shop's "Random" and
/// "Unlocked", the interface "Click", "Explode", and "Tone1" … "Tone8" (a rising scale for the stairs).
/// </summary>
public sealed class GameSounds
{
    public const int ToneCount = 8;
    static readonly int[] ScaleSteps = [0, 2, 4, 5, 7, 9, 11, 12];

    /// <summary>The bank of the process (clips are immutable, so worlds can share them).</summary>
    public static GameSounds Shared { get; } = new();

    public const string Play = GameSoundNames.Play, GameOver = GameSoundNames.GameOver,
        LevelComplete = GameSoundNames.LevelComplete, RunnersAdded = GameSoundNames.RunnersAdded,
        RunnerDied = GameSoundNames.RunnerDied, CoinBag = GameSoundNames.CoinBag, Coin = GameSoundNames.Coin,
        Bgm = GameSoundNames.Bgm, Random = "Random", Unlocked = "Unlocked", Click = "Click", Explode = "Explode";

    static readonly string[] names =
    [
        Play, GameOver, LevelComplete, RunnersAdded, RunnerDied, CoinBag, Coin, Bgm, Random, Unlocked, Click, Explode,
        .. Enumerable.Range(1, ToneCount).Select(ToneName),
    ];

    /// <summary>The name of stair tone <paramref name="number"/> (1 = the lowest).</summary>
    public static string ToneName(int number) => "Tone" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    readonly Synth synth;
    readonly Dictionary<string, AudioClip> made = [];
    readonly object gate = new();

    public GameSounds(int sampleRate = Synth.DefaultSampleRate) => synth = new Synth(sampleRate);

    public static IReadOnlyList<string> Names => names;
    public int SampleRate => synth.SampleRate;

    public bool Has(string name) => Array.IndexOf(names, name) >= 0;

    /// <summary>The named clip, made on first use; null (with a warning) for a name the bank does not know.</summary>
    public AudioClip? Get(string name)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            var samples = Make(name);
            if (samples is null)
            {
                Log.Warning($"GameSounds: no sound named '{name}'");
                return null;
            }
            clip = synth.Clip(name, samples);
            made[name] = clip;
            return clip;
        }
    }

    /// <summary>Makes every clip loadable from the resources as "<paramref name="folder"/>/name".</summary>
    public void RegisterResources(ResourceStore store, string folder = "Audio")
    {
        foreach (var n in names)
        {
            var name = n;
            store.RegisterLazy($"{folder}/{name}", () => Get(name));
        }
    }

    float[]? Make(string name)
    {
        if (name.StartsWith("Tone", StringComparison.Ordinal) && int.TryParse(name.AsSpan(4), out var number)
            && number is >= 1 and <= ToneCount && name == ToneName(number))
            return StairTone(number - 1);
        return name switch
        {
            Click => ClickSound(),
            Random => RandomTick(),
            Unlocked => UnlockedJingle(),
            Coin => CoinSound(),
            CoinBag => CoinBagSound(),
            RunnersAdded => Gate(),
            RunnerDied => Pop(),
            Explode => ExplodeSound(),
            Play => StartWhoosh(),
            LevelComplete => Win(),
            GameOver => Lose(),
            Bgm => MusicLoop(),
            _ => null,
        };
    }

    // ---- the sounds ------------------------------------------------------------------------------

    float[] Note(Waveform wave, float hz, float seconds, float amplitude, Envelope env) =>
        synth.Shape(synth.Tone(wave, hz, seconds, amplitude), env);

    float[] ClickSound() => Synth.Normalize(Synth.Mix(
        Note(Waveform.Sine, 1400, 0.035f, 0.5f, new Envelope(0.001f, 0.03f, 0f, 0.004f)),
        synth.Shape(synth.Noise(0.008f, 0.2f, 0.5f, seed: 3), new Envelope(0.0005f, 0.007f, 0f, 0.001f))), 0.45f);

    // Two bright notes a fourth apart: the classic pick-up.
    float[] CoinSound() => Synth.Normalize(Synth.Concat(
        Synth.Mix(Note(Waveform.Square, 987.77f, 0.07f, 0.2f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f)),
                  Note(Waveform.Sine, 1975.5f, 0.07f, 0.15f, new Envelope(0.002f, 0.05f, 0.4f, 0.01f))),
        Synth.Mix(Note(Waveform.Square, 1318.51f, 0.26f, 0.2f, new Envelope(0.002f, 0.22f, 0f, 0.03f)),
                  Note(Waveform.Sine, 2637f, 0.26f, 0.12f, new Envelope(0.002f, 0.2f, 0f, 0.03f)))), 0.5f);

    // A quick shower of rising blips over a little jingle of noise.
    float[] CoinBagSound()
    {
        var track = synth.Silence(0.5f);
        int[] notes = [84, 88, 91, 96, 91, 96, 100];
        for (var i = 0; i < notes.Length; i++)
            synth.Place(track, Note(Waveform.Sine, Synth.NoteHz(notes[i]), 0.12f, 0.35f, Envelope.Pluck), i * 0.045f);
        synth.Place(track, synth.Shape(synth.Noise(0.3f, 0.12f, 0.2f, seed: 7), new Envelope(0.01f, 0.25f, 0f, 0.04f)), 0f);
        return Synth.Normalize(track, 0.5f);
    }

    // The roulette's tick: a short high blip.
    float[] RandomTick() => Synth.Normalize(Note(Waveform.Square, 1760, 0.04f, 0.3f, new Envelope(0.001f, 0.03f, 0f, 0.008f)), 0.35f);

    // A skin unlocked: a rising fanfare of four bells.
    float[] UnlockedJingle()
    {
        var track = synth.Silence(0.8f);
        int[] up = [72, 79, 84, 88];
        for (var i = 0; i < up.Length; i++)
            synth.Place(track, Bell(Synth.NoteHz(up[i]), i == up.Length - 1 ? 0.45f : 0.16f, 0.45f), i * 0.1f);
        return Synth.Normalize(track, 0.5f);
    }

    // Runners joining: an upward glide with a sparkle on top.
    float[] Gate()
    {
        var track = synth.Silence(0.3f);
        synth.Place(track, synth.Shape(synth.Sweep(Waveform.Triangle, 440, 880, 0.2f, 0.5f), new Envelope(0.005f, 0.12f, 0.4f, 0.05f)), 0f);
        synth.Place(track, Note(Waveform.Sine, 1760, 0.18f, 0.25f, Envelope.Pluck), 0.1f);
        return Synth.Normalize(track, 0.5f);
    }

    // A runner lost: a soft falling pop.
    float[] Pop() => Synth.Normalize(Synth.Mix(
        synth.Shape(synth.Sweep(Waveform.Sine, 900, 180, 0.09f, 0.6f), new Envelope(0.002f, 0.08f, 0f, 0.008f)),
        synth.Shape(synth.Noise(0.015f, 0.2f, 0.3f, seed: 5), new Envelope(0.001f, 0.014f, 0f, 0.001f))), 0.5f);

    float[] ExplodeSound() => Synth.Normalize(Synth.Mix(
        synth.Shape(synth.Noise(0.7f, 0.8f, 0.85f, seed: 11), new Envelope(0.004f, 0.6f, 0f, 0.1f)),
        synth.Shape(synth.Sweep(Waveform.Sine, 140, 40, 0.5f, 0.5f), new Envelope(0.004f, 0.45f, 0f, 0.05f))), 0.6f);

    // The run starts: a rising whoosh.
    float[] StartWhoosh() => Synth.Normalize(Synth.Mix(
        synth.Shape(synth.Sweep(Waveform.Triangle, 300, 1200, 0.28f, 0.4f), new Envelope(0.04f, 0.2f, 0.3f, 0.04f)),
        synth.Shape(synth.Noise(0.28f, 0.25f, 0.6f, seed: 13), new Envelope(0.12f, 0.12f, 0.2f, 0.04f))), 0.5f);

    // Level complete: a major arpeggio ending on a held octave over the chord.
    float[] Win()
    {
        var track = synth.Silence(0.95f);
        int[] up = [72, 76, 79];
        for (var i = 0; i < up.Length; i++)
            synth.Place(track, Bell(Synth.NoteHz(up[i]), 0.2f, 0.4f), i * 0.11f);
        synth.Place(track, Bell(Synth.NoteHz(84), 0.62f, 0.45f), 0.33f);
        foreach (var n in up) synth.Place(track, Note(Waveform.Sine, Synth.NoteHz(n), 0.62f, 0.12f, Envelope.Organ), 0.33f);
        return Synth.Normalize(track, 0.55f);
    }

    // Run lost: three falling notes and a sagging tail.
    float[] Lose()
    {
        var track = synth.Silence(1.0f);
        int[] down = [67, 64, 60];
        for (var i = 0; i < down.Length; i++)
            synth.Place(track, Note(Waveform.Triangle, Synth.NoteHz(down[i]), 0.2f, 0.5f, new Envelope(0.01f, 0.12f, 0.5f, 0.04f)), i * 0.18f);
        synth.Place(track, synth.Shape(synth.Sweep(Waveform.Triangle, Synth.NoteHz(60), Synth.NoteHz(55), 0.46f, 0.5f),
            new Envelope(0.01f, 0.1f, 0.6f, 0.2f)), 0.54f);
        return Synth.Normalize(track, 0.5f);
    }

    // Stair tones: the major scale from C5, one step per stair.
    float[] StairTone(int step) => Synth.Normalize(Bell(Synth.NoteHz(72 + ScaleSteps[step]), 0.3f, 0.5f), 0.45f);

    float[] Bell(float hz, float seconds, float amplitude) => Synth.Mix(
        Note(Waveform.Triangle, hz, seconds, amplitude * 0.7f, Envelope.Pluck),
        Note(Waveform.Sine, hz * 2f, seconds, amplitude * 0.3f, new Envelope(0.003f, 0.1f, 0.1f, 0.04f)));

    // 120 beats a minute, four bars of C, Am, F, G: eighth-note arpeggios over a half-note bass.
    // Every note ends on silence inside its own slot, so the end joins the start without a click.
    float[] MusicLoop()
    {
        const float eighth = 0.25f, bar = 2f;
        int[][] chords = [[60, 64, 67, 72], [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67]];
        int[] bass = [48, 45, 41, 43];
        int[] pattern = [0, 1, 2, 3, 2, 1, 0, 1];
        var track = synth.Silence(bar * chords.Length);
        var arp = new Envelope(0.005f, 0.15f, 0.3f, 0.03f);
        var low = new Envelope(0.01f, 0.3f, 0.5f, 0.08f);
        for (var c = 0; c < chords.Length; c++)
        {
            for (var i = 0; i < pattern.Length; i++)
            {
                var hz = Synth.NoteHz(chords[c][pattern[i]]);
                synth.Place(track, Note(Waveform.Triangle, hz, eighth, 0.2f, arp), c * bar + i * eighth);
            }
            for (var h = 0; h < 2; h++)
                synth.Place(track, Note(Waveform.Sine, Synth.NoteHz(bass[c]), bar / 2, 0.3f, low), c * bar + h * bar / 2);
        }
        return Synth.Normalize(track, 0.4f);
    }
}
