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
    // The sound library reads its configuration path from the C environment, which .NET's own
    // Environment.SetEnvironmentVariable does not change on Unix.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv(string name);

    private const string ConfigVariable = "ALSA_CONFIG_PATH";

    /// <summary>A fact for Linux only (ALSA's null device); reported as skipped elsewhere.</summary>
    private sealed class LinuxFactAttribute : FactAttribute
    {
        public LinuxFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the null sound device is ALSA's, on Linux";
        }
    }

    [LinuxFact]
    public void The_device_output_pulls_mixed_frames_through_a_real_stream()
    {
        var config = Path.Combine(Path.GetTempPath(), "asound-null-" + Environment.ProcessId + ".conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type null }\n");
        var before = Marshal.PtrToStringUTF8(GetEnv(ConfigVariable));
        Assert.Equal(0, SetEnv(ConfigVariable, config, 1));

        RaylibAudioOutput? output = null;
        try
        {
            output = RaylibAudioOutput.TryOpen(48000, out var reason, lookForHardware: false);
            Assert.True(output is not null, "the null device did not open: " + reason);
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
            output?.Dispose();
            // The variable is the process's: put back what was there for whatever runs next.
            if (before is null) UnsetEnv(ConfigVariable);
            else SetEnv(ConfigVariable, before, 1);
            File.Delete(config);
        }
        Assert.Equal(before, Marshal.PtrToStringUTF8(GetEnv(ConfigVariable)));
    }
}
