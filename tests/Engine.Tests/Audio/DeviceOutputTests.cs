using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Desktop;

namespace Engine.Tests.Audio;

/// <summary>
/// The window library's sound device path, on ALSA's null device (a software device that takes whatever it
/// is given): the stream opens, the mixer is pumped into it, and it closes again.
/// </summary>
public sealed class DeviceOutputTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [Fact]
    public void The_device_output_pulls_mixed_frames_through_a_real_stream()
    {
        if (!OperatingSystem.IsLinux()) return;
        var config = Path.Combine(Path.GetTempPath(), "asound-null-" + Environment.ProcessId + ".conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type null }\n");
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", config, 1));

        var output = RaylibAudioOutput.TryOpen(48000, out var reason, lookForHardware: false);
        Assert.True(output is not null, "the null device did not open: " + reason);
        try
        {
            Assert.False(output.IsSilent);
            var mixer = new AudioMixer(48000);
            var voice = mixer.Play(AudioFixtures.Constant(0.5f, 10f), loop: true);
            var deadline = DateTime.UtcNow.AddSeconds(5);
            while (mixer.FramesMixed < 4 * RaylibAudioOutput.BufferFrames && DateTime.UtcNow < deadline)
            {
                output.Pump(mixer, 1f / 60f);
                Thread.Sleep(5);
            }
            // Whole device buffers at a time, and the voice has moved on by as much.
            Assert.True(mixer.FramesMixed >= 4 * RaylibAudioOutput.BufferFrames, $"only {mixer.FramesMixed} frames were asked for");
            Assert.Equal(0, mixer.FramesMixed % RaylibAudioOutput.BufferFrames);
            Assert.Equal(mixer.FramesMixed / 48000f, voice.Time, 3);
        }
        finally
        {
            output!.Dispose();
            File.Delete(config);
        }
    }
}
