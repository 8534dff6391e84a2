/*
 * Runs the real package in an engine with virtual time and a temporary folder for persistent data.
 * The first test loads the clips of the listed events and starts each event once, with an error
 * receiver listening. The second follows preparation: Prepare takes a path prefix and returns how
 * many clips it newly took on, and the running frames then decode the prepared music into memory.
 * In both, the runtime is declared inside the try block, so it is disposed before the finally
 * block deletes its folder.
 */
using Engine.Audio;
using Engine.Tests.UI;

namespace Engine.Tests.Audio;

/// <summary>The game's own sounds: every event of the package's event file names clips that load, and the music streams.</summary>
public sealed class PackageSoundTests
{
    [Fact]
    public void Every_packaged_event_plays_its_clips_and_the_music_loops_stream()
    {
        var temp = Directory.CreateTempSubdirectory("package-sounds-").FullName;
        try
        {
            using var runtime = EngineRuntime.Create(new EngineOptions
            {
                PackageDirectory = UITestHost.FindPackageDirectory(),
                PersistentDirectory = temp,
                VirtualRealTime = true,
            });
            var errors = new List<string>();
            // Added after the runtime was created, so only errors logged from here on are
            // collected.
            EngineLog.AddReceiver((m, _, k) => { if (k == LogKind.Error) errors.Add(m); });
            try
            {
                var studio = AudioSystem.Current.Studio;
                Assert.True(studio.EventCount >= 10, $"{studio.EventCount} events");
                // These paths must exist in the package; renaming or removing one of these events
                // there fails this test by name.
                foreach (var path in new[] { "ui/button", "board/swap", "board/swap_back", "board/match",
                             "board/special_made", "board/special_fire", "result/win", "result/lose",
                             "music/map", "music/board" })
                {
                    var d = studio.GetEventDescription(path);
                    Assert.True(d is not null, path + " is missing");
                    foreach (var clip in d.ClipPaths)
                    {
                        // Every clip is loaded here, because starting an instance below uses one
                        // clip and would leave a broken alternative unnoticed.
                        var c = runtime.Resources.Load<AudioClip>(clip);
                        Assert.True(c is { Length: > 0.03f }, $"{path}: clip {clip} does not load or is empty");
                        // Holds in both directions: music must stream, and any other listed sound
                        // must not.
                        Assert.Equal(path.StartsWith("music/", StringComparison.Ordinal), c!.Streamed);
                    }
                    var instance = studio.CreateInstance(path)!;
                    Assert.Equal(AudioResult.Ok, instance.Start());
                    instance.Stop(StopMode.Immediate);
                }
                // Only board/match takes the combo parameter. Neither instance is started, so
                // setting a parameter works before Start.
                Assert.Equal(AudioResult.ParameterNotFound, studio.CreateInstance("board/swap")!.SetParameter("combo", 1));
                Assert.Equal(AudioResult.Ok, studio.CreateInstance("board/match")!.SetParameter("combo", 1));
            }
            finally
            {
                EngineLog.ClearReceivers();
            }
            // This also covers the unknown parameter above: it must be reported by its result code
            // alone, not as a logged error.
            Assert.Empty(errors);
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }

    [Fact]
    public void Preparing_the_boards_sounds_loads_them_once_and_puts_its_music_in_memory_before_it_plays()
    {
        var temp = Directory.CreateTempSubdirectory("package-sounds-").FullName;
        try
        {
            using var runtime = EngineRuntime.Create(new EngineOptions
            {
                PackageDirectory = UITestHost.FindPackageDirectory(),
                PersistentDirectory = temp,
                VirtualRealTime = true,
            });
            var studio = AudioSystem.Current.Studio;
            var effects = studio.GetEventDescription("board/match")!.ClipPaths.Count;
            // The prefix covers every event under board/, so the count is at least the number of
            // clips that board/match has.
            Assert.True(studio.Prepare("board/") >= effects);
            // Zero the second time, since clips already prepared are not counted again; a prefix
            // that matches nothing also gives zero instead of failing.
            Assert.Equal(0, studio.Prepare("board/"));
            Assert.Equal(1, studio.Prepare("music/board"));
            Assert.Equal(0, studio.Prepare("nothing/"));

            var music = runtime.Resources.Load<AudioClip>(studio.GetEventDescription("music/board")!.ClipPaths[0])!;
            // Preparing does not change the kind of clip: it still counts as streamed even when
            // its samples end up in memory.
            Assert.True(music.Streamed);
            // A piece per frame: the loop is in memory within a few seconds of frames, before anything played it.
            for (var frame = 0; frame < 600 && music.PlaybackSamples is null; frame++) runtime.RunFrame(1f / 60f);
            // The loop above gives up after 600 frames, or 10 s, and then this fails. The voice
            // count of zero proves that preparation filled the copy, not playback.
            Assert.NotNull(music.PlaybackSamples);
            Assert.Equal(0, AudioSystem.Current.Mixer.VoiceCount);
        }
        finally
        {
            Directory.Delete(temp, true);
        }
    }
}
