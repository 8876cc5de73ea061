/*
 * Follows a haptic request from its type down to the call on the vibrator. AndroidTaptic picks
 * that call from the haptic type and from the API level it parses out of the OperatingSystem text,
 * so tests swap in a RecordingVibrator and a made-up description and compare the recorded strings.
 * Further tests go through the settings buttons and a shared PreferenceStore to show that the
 * vibration choice is obeyed and kept. The vibrator, the description source and the Taptic
 * switches are static, so a test sets them after creating its harness and before asking for a
 * haptic.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;

namespace Game.Tests.Gameplay;

/// <summary>Writes down what the haptic layer asked of the vibrator.</summary>
sealed class RecordingVibrator : IVibrator
{
    /// <summary>
    /// Calls are kept as text in the order they arrive, so one string comparison covers the method
    /// chosen and its arguments.
    /// </summary>
    public readonly List<string> Calls = [];
    public void Vibrate(long milliseconds) => Calls.Add($"vibrate {milliseconds}");
    public void VibrateOneShot(long milliseconds, int amplitude) => Calls.Add($"oneshot {milliseconds} {amplitude}");
    public void VibratePattern(long[] pattern, int repeat) => Calls.Add($"pattern {string.Join(",", pattern)} {repeat}");
    public void VibrateWaveform(long[] pattern, int[] amplitudes, int repeat) =>
        Calls.Add($"waveform {string.Join(",", pattern)} {string.Join(",", amplitudes)} {repeat}");
    public void Cancel() => Calls.Add("cancel");
}

[Collection("game")]
public sealed class HapticsTests
{
    /// <summary>
    /// API level 26 is the border: from there the amplitude is passed on, below it only the timings
    /// are. Patterns alternate pause and vibration, so Success waits 0, buzzes 20 ms at 40, pauses
    /// 20 ms and buzzes 80 ms at 255. A repeat of -1 plays the pattern once.
    /// </summary>
    [Theory]
    [InlineData(HapticTypes.Selection, 29, "oneshot 20 40")]
    [InlineData(HapticTypes.LightImpact, 29, "oneshot 20 40")]
    [InlineData(HapticTypes.UltraLightImapact, 29, "oneshot 25 90")]
    [InlineData(HapticTypes.MediumImpact, 29, "oneshot 40 120")]
    [InlineData(HapticTypes.HeavyImpact, 26, "oneshot 80 255")]
    [InlineData(HapticTypes.HeavyImpact, 25, "vibrate 80")]
    [InlineData(HapticTypes.Success, 29, "waveform 0,20,20,80 0,40,0,255 -1")]
    [InlineData(HapticTypes.Warning, 29, "waveform 0,80,20,40 0,255,0,120 -1")]
    [InlineData(HapticTypes.Failure, 29, "waveform 0,40,20,40,20,80,20,20 0,120,0,120,0,255,0,40 -1")]
    [InlineData(HapticTypes.Failure, 21, "pattern 0,40,20,40,20,80,20,20 -1")]
    public void Each_haptic_type_becomes_its_vibration(HapticTypes type, int apiLevel, string call)
    {
        using var game = new GameHarness(load: false);
        var vibrator = new RecordingVibrator();
        AndroidTaptic.Vibrator = vibrator;
        AndroidTaptic.OperatingSystem = () => $"Android OS 12 / API-{apiLevel} (SP1A)";
        AndroidTaptic.Haptic(type);
        Assert.Equal([call], vibrator.Calls);
    }

    /// <summary>
    /// The number after "API-" counts up to the first character that is not a digit. A dash alone
    /// is not enough: "Linux 6.1.0-18-amd64" holds digits after one and still gives 0, as does
    /// empty text.
    /// </summary>
    [Theory]
    [InlineData("Android OS 10 / API-29 (QKQ1.190910.002)", 29)]
    [InlineData("Android OS 8.0 / API-26 (OPR6)", 26)]
    [InlineData("API-7", 7)]
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP", 0)]
    [InlineData("Linux-", 0)]
    [InlineData("Windows 10", 0)]
    [InlineData("x-abc", 0)]
    [InlineData("", 0)]
    public void The_api_level_is_read_from_the_system_description_and_a_strange_one_reads_as_zero(string description, int level) =>
        Assert.Equal(level, AndroidTaptic.ParseSdkVersion(description));

    [Fact]
    public void The_api_level_is_read_once()
    {
        using var game = new GameHarness(load: false);
        var reads = 0;
        // The counter sits inside the delegate, so a second look at the system text would show as
        // 2 even though the level returned is the same.
        AndroidTaptic.OperatingSystem = () => { reads++; return "API-30"; };
        Assert.Equal(30, AndroidTaptic.AndroidSDKVersion());
        Assert.Equal(30, AndroidTaptic.AndroidSDKVersion());
        Assert.Equal(1, reads);
    }

    [Fact]
    public void On_the_desktop_a_haptic_is_a_line_through_the_device()
    {
        using var game = new GameHarness(load: false);
        Taptic.Light();
        // No vibrator is swapped in here, so the request reaches the default one, which leaves a
        // line in the harness log.
        Assert.Equal(1, game.LinesContaining("Haptic vibrate 20 ms"));
    }

    [Fact]
    public void With_vibration_switched_off_gates_and_deaths_give_no_haptic_and_the_choice_survives_a_restart()
    {
        var store = PreferenceStore.InMemory();
        // The block disposes the first game before the second one opens on the same store, so only
        // the stored value can carry the choice over.
        using (var game = new GameHarness(store: store))
        {
            var vibrator = new RecordingVibrator();
            AndroidTaptic.Vibrator = vibrator;
            // Two more runners keep the squad alive when the first one dies. With vibration still
            // on, the join and the death together give one call, which shows that the recorder is
            // connected.
            game.World.FindComponent<SquadDetection>()!.squadFormation!.AddRunners(2);
            game.Scene.FirstRunner.Explode();
            Assert.Single(vibrator.Calls);

            game.Scene.Hud.SettingsButton.Press();
            game.Scene.Hud.Switches.VibrationButton.Press();
            game.Scene.Hud.CloseSettingsButton.Press();
            Assert.False(VibrationManager.CanVibrate());
            // Storage holds the choice inverted: 1 means switched off, 0 means on.
            Assert.Equal(1, store.GetInt("Vibration"));
            vibrator.Calls.Clear();
            game.PressStart();
            var gate = game.World.FindComponent<Door>()!.doorsColliders[0];
            var before = game.Runners;
            game.Squad.Transform.Position = gate.Transform.Position with { Y = 0 };
            game.Run(2);
            // The count must grow here, or the empty call list below would also pass for a gate
            // that was never touched.
            Assert.True(game.Runners > before);
            var squad = game.Squad.Transform;
            // Explode detaches the runner at once and the later children move down, so index 1 in
            // the second round is the runner that was third.
            for (var i = 0; i < 2; i++) squad.GetChild(i).GetComponent<Runner>()!.Explode();
            Assert.Empty(vibrator.Calls);
        }
        using (var again = new GameHarness(store: store))
        {
            Assert.False(VibrationManager.canVibrate);
            again.Scene.Hud.SettingsButton.Press();
            again.Scene.Hud.Switches.VibrationButton.Press();
            Assert.True(VibrationManager.canVibrate);
            Assert.Equal(0, store.GetInt("Vibration"));
        }
    }

    [Fact]
    public void Taptic_does_nothing_when_switched_off()
    {
        using var game = new GameHarness(load: false);
        var vibrator = new RecordingVibrator();
        AndroidTaptic.Vibrator = vibrator;
        Taptic.tapticOn = false;
        Taptic.Light();
        Taptic.Failure();
        // The two switches are tested apart: tapticOn goes back to true, so only inEditor can hold
        // back the last call.
        Taptic.tapticOn = true;
        Taptic.inEditor = true;
        Taptic.Heavy();
        Assert.Empty(vibrator.Calls);
    }
}
