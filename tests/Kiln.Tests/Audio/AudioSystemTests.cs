/*
 * Covers how AudioSystem picks its static backend and how the listener volume reaches the voices.
 * Init takes the device probe and the opener as delegates, so the tests act out a missing, failing
 * or working device without touching hardware. It returns whether a device is in use, and
 * otherwise leaves a silent backend in place. Tests that change static state put it back in a
 * finally block.
 */
namespace Kiln.Tests.Audio;

[Collection("Audio")]
public class AudioSystemTests
{
    [Fact]
    public void Without_a_device_init_stays_silent_and_never_opens_anything()
    {
        var opened = false;
        Assert.False(AudioSystem.Init(preferDevice: true, probe: () => false, open: () => { opened = true; return null; }));
        Assert.False(opened);
        Assert.False(AudioSystem.HasDevice);
        Assert.False(AudioSystem.Backend.IsAudible);
    }

    [Fact]
    public void Not_preferring_a_device_does_not_even_look()
    {
        var looked = false;
        // The probe would answer true if asked, so the false result must come from preferDevice
        // alone.
        Assert.False(AudioSystem.Init(preferDevice: false, probe: () => looked = true, open: () => null));
        Assert.False(looked);
    }

    /// <summary>
    /// Three ways to fail, which must end alike: no backend, an exception from a missing native
    /// library, and a backend that opens but is not audible.
    /// </summary>
    public static TheoryData<Func<IAudioBackend?>> FailedOpens() =>
    [
        () => null,
        () => throw new DllNotFoundException("libraylib"),
        () => new RecordingBackend { IsAudible = false },
    ];

    [Theory]
    [MemberData(nameof(FailedOpens))]
    public void A_device_that_fails_to_open_leaves_silence(Func<IAudioBackend?> open)
    {
        Assert.False(AudioSystem.Init(preferDevice: true, probe: () => true, open: open));
        Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
    }

    [Fact]
    public void An_opened_device_serves_new_voices_until_shutdown()
    {
        var device = new RecordingBackend();
        try
        {
            Assert.True(AudioSystem.Init(preferDevice: true, probe: () => true, open: () => device));
            Assert.Same(device, AudioSystem.Backend);
            // A second Init must keep the open device. Had it called this opener, the exception
            // would have led to silence and a false result.
            Assert.True(AudioSystem.Init(preferDevice: true, probe: () => true, open: () => throw new InvalidOperationException("opened twice")));

            using var w = new TestWorld();
            var s = new SceneObject("speaker").AddComponent<AudioSource>();
            s.Clip = new AudioClip("c", new float[100], 1000);
            s.Play();
            Assert.Single(device.Voices);
        }
        finally { AudioSystem.Shutdown(); }
        Assert.True(device.Disposed);
        Assert.IsType<SilentAudioBackend>(AudioSystem.Backend);
    }

    [Fact]
    public void Looking_for_a_device_never_throws()
    {
        // The answer depends on the machine, so only its repeatability is checked; an exception
        // would fail the test.
        var found = AudioDeviceProbe.HasOutput();
        Assert.Equal(found, AudioDeviceProbe.HasOutput());
    }

    [Fact]
    public void Listener_volume_scales_every_source()
    {
        using var w = new TestWorld();
        var backend = new RecordingBackend();
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.BackendOverride = backend;
        s.Clip = new AudioClip("c", new float[1000], 1000);
        s.Volume = 0.8f;
        s.Play();
        try
        {
            // The listener volume is picked up on the next frame, hence the Run before each check:
            // 0.8 * 0.5 = 0.4, then 0.8 again once it is back at 1.
            AudioListener.Volume = 0.5f;
            w.Run(1);
            Assert.Equal(0.4f, backend.Voices[0].Volume, 5);
        }
        finally { AudioListener.Volume = 1f; }
        w.Run(1);
        Assert.Equal(0.8f, backend.Voices[0].Volume, 5);
    }
}
