using System.Text.Json;
using System.Text.Json.Serialization;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// A session's input as data: how the game was set up (level, seed, screen, the stored values it started from),
/// every simulated frame's length and input, a check of the game after each frame, and the runs' results.
/// </summary>
public sealed class RunRecording
{
    public const int CurrentVersion = 1;
    /// <summary>A recording file larger than this is refused unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    /// <summary>About two hours and a quarter at 60 frames a second: a recording this long stays under <see cref="MaxFileBytes"/>.</summary>
    public const int MaxFrames = 500_000;

    public int Version { get; set; } = CurrentVersion;
    /// <summary>Designed level (0-based) played every run, or null for the stored progress.</summary>
    public int? LevelIndex { get; set; }
    public int Seed { get; set; }
    public bool WorstDraws { get; set; }
    /// <summary>Runners every run starts with, when chosen (--crowd).</summary>
    public int? Crowd { get; set; }
    /// <summary>The screen opened from the menu at the start, or null.</summary>
    public string? StartScreen { get; set; }
    /// <summary>The day the daily gift took as today (negative: none was offered), or null (recordings made before the gift).</summary>
    public int? GiftDay { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    /// <summary>The stored values of the game at the start (integers by key).</summary>
    public Dictionary<string, int> Prefs { get; set; } = [];
    public List<FrameInput> Frames { get; set; } = [];
    public List<FrameCheck> Checks { get; set; } = [];
    public List<RunReport> Runs { get; set; } = [];

    static readonly JsonSerializerOptions Json = new()
    {
        // Zeros and nulls are left out: most frames hold no button, key or press.
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        MaxDepth = 8,
    };

    public void Save(string path)
    {
        // Moving the new file over a FIFO or a device would replace the node itself.
        if (GuardedFile.Refusal(path) is { } why) throw new FileRefusedException(path, why);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Written beside the target and moved over it, so a crash never leaves half a recording.
        var temp = path + ".tmp";
        using (var stream = GuardedFile.Open(temp, FileMode.Create, FileAccess.Write, FileShare.None)) JsonSerializer.Serialize(stream, this, Json);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads and checks a recording; on any fault returns null and a one-line reason.</summary>
    public static RunRecording? Load(string path, out string? error)
    {
        error = null;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) { error = $"no recording at {path}"; return null; }
            using var stream = GuardedFile.OpenRead(path);
            if (stream.Length > MaxFileBytes) { error = $"{path} is larger than {MaxFileBytes / (1024 * 1024)} MB"; return null; }
            var recording = JsonSerializer.Deserialize<RunRecording>(stream, Json);
            if (recording is null) { error = $"{path} holds no recording"; return null; }
            error = recording.Validate();
            return error is null ? recording : null;
        }
        catch (FileRefusedException e) { error = e.Message; }
        catch (JsonException e) { error = $"{path} is not a recording ({e.Message.Split('\n')[0]})"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = $"{path} could not be read ({e.Message})"; }
        return null;
    }

    /// <summary>Null when the recording can be replayed, else what is wrong with it.</summary>
    public string? Validate()
    {
        if (Version != CurrentVersion) return $"recording version {Version} is not {CurrentVersion}";
        if (Frames is null || Checks is null || Prefs is null || Runs is null) return "the recording misses a part";
        if (Frames.Count > MaxFrames) return $"more than {MaxFrames} frames";
        if (Checks.Count != Frames.Count) return "frames and checks do not match";
        if (ScreenWidth is < 1 or > 16384 || ScreenHeight is < 1 or > 16384) return "the screen size is out of range";
        if (LevelIndex is { } l && (l < 0 || l >= LevelCatalog.Levels.Length)) return $"level {l + 1} is not a designed level";
        if (Crowd is { } c && (c < 1 || c > CrowdStart.MaxRunners)) return $"a crowd of {c} is out of range";
        if (StartScreen is not null && !MainSceneOptions.StartScreens.Contains(StartScreen)) return "the start screen is not one the game has";
        for (var i = 0; i < Frames.Count; i++)
        {
            var f = Frames[i];
            if (f is null) return $"frame {i} is empty";
            if (!(f.Dt > 0 && f.Dt <= 10)) return $"frame {i} has a length of {f.Dt} s";
            if (!float.IsFinite(f.X) || !float.IsFinite(f.Y) || !float.IsFinite(f.Scroll)) return $"frame {i} has a pointer off any screen";
            if (f.Keys is { Length: > 16 }) return $"frame {i} holds too many keys";
            if (f.Press is not null and not (SquadBot.Start or SquadBot.Next or SquadBot.Retry or SquadBot.Gift or SquadBot.Upgrade or SquadBot.Income or SquadBot.Triple))
                return $"frame {i} presses an unknown control";
            if (Checks[i] is null) return $"check {i} is empty";
        }
        return null;
    }
}

/// <summary>One simulated frame: its raw length and the input at its start.</summary>
public sealed class FrameInput
{
    public double Dt { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Buttons held, one bit each (bit 0 = the primary button).</summary>
    public int Buttons { get; set; }
    /// <summary>Keys held, or null when none.</summary>
    public int[]? Keys { get; set; }
    public float Scroll { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>A panel control the bot pressed in this frame's input (see <see cref="SquadBot.PressControl"/>), or null.</summary>
    public string? Press { get; set; }
}

/// <summary>The game after one frame, as compared by a replay.</summary>
public sealed record FrameCheck(int State, int Runners, float X, float Z, int Coins);
