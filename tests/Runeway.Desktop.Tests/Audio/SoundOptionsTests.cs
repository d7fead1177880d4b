/*
 * Checks how the volume and mute options reach a new world's audio, and what a pause does to
 * sounds already playing. The first test goes through the real parser and world factory; the
 * second listens through a recording sink.
 */
using Runeway.Desktop.Hosting;
using Runeway.Engine.Core;

namespace Runeway.Desktop.Tests.Audio;

/// <summary>What the command line and the pause do to the world's sound.</summary>
public class SoundOptionsTests
{
    [Theory]
    [InlineData(new string[0], 1f, false)]
    [InlineData(new[] { "--volume", "35" }, 0.35f, false)]
    [InlineData(new[] { "--volume", "0" }, 0f, false)]
    [InlineData(new[] { "--mute" }, 1f, true)]
    [InlineData(new[] { "--mute", "--volume", "60" }, 0.6f, true)]
    public void TheWorldStartsWithTheVolumeAndMuteTheCommandLineGives(string[] args, float volume, bool muted)
    {
        using var folder = new TempFolder();
        var (options, error) = CommandLine.Parse([.. args, "--data-dir", folder.Path]);
        Assert.Null(error);
        using var world = WorldFactory.Create(options!, 360, 640);
        // Volume is given in percent and held as a fraction, 35 becoming 0.35. Muting leaves it
        // alone, so "--mute --volume 60" still yields 0.6.
        Assert.Equal(volume, world.Audio.Volume, 3);
        Assert.Equal(muted, world.Audio.Muted);
    }

    [Fact]
    public void APauseSilencesTheHeldChargeToneAndTheMusicPlaysOn()
    {
        using var world = new World(WorldOptions.ForTests());
        var sink = RecordingAudioSink.Into(world);
        world.Audio.PlayMusic("music", 0.3f);
        world.Audio.Loop("charge", 0.5f, 1.2f);
        var pause = new Pause(world);

        pause.Set(true);
        Assert.False(sink.IsLooping("charge"));
        Assert.True(sink.IsLooping("music"));

        pause.Set(false);
        Assert.True(sink.IsLooping("charge"));
        // The last recorded start is the one after the pause, so the tone must return at its old
        // pitch.
        Assert.Equal(1.2f, sink.Loops("charge").Last().Pitch);
    }
}
