namespace Runeway.Desktop.Tests.Audio;

/// <summary>
/// The game in a real window with sound: without an audio device (as on the test machines) it
/// runs silent, saying so once; with one (ALSA led to a device that takes everything and plays it
/// nowhere) the sounds are made, loaded and played; with --mute the device is not even opened.
/// The bot plays, so clicks, casts, hits and the music all happen.
/// </summary>
[Collection(DisplayCollection.Name)]
public class SoundWindowTests
{
    private static bool HasAlsa => System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out _);

    private const string NoAlsa = "ALSA (Debian's libasound2) is not installed, so no audio device can be opened; .ci/run installs it.";

    /// <summary>An ALSA setup whose default device writes into /dev/null; none that answers when <paramref name="withDevice"/> is false.</summary>
    private static void Audio(IDictionary<string, string?> env, TempFolder folder, bool withDevice)
    {
        string config = folder.File("asound.conf");
        File.WriteAllText(config, withDevice
            ? """
              pcm.!default { type plug slave.pcm "nowhere" }
              pcm.nowhere { type file slave.pcm "nothing" file "/dev/null" format "raw" }
              pcm.nothing { type null }
              """
            : "");
        env["ALSA_CONFIG_PATH"] = config;
        // Nor a sound server, where a developer's machine has one.
        env["PULSE_SERVER"] = "unix:" + folder.File("no-pulse-server");
        env["JACK_NO_START_SERVER"] = "1";
    }

    [SkippableTheory]
    [InlineData("no audio device")]
    [InlineData("an audio device")]
    [InlineData("--mute")]
    public void TheGameStartsPlaysAndExitsCleanlyWithSoundOn(string with)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.If(with == "an audio device" && !HasAlsa, NoAlsa);
        using var folder = new TempFolder();
        string data = folder.File("data");
        List<string> args = ["--autoplay", "--frames", "900", "--no-vsync", "--size", "360x640", "--data-dir", data];
        if (with == "--mute") args.Add("--mute");
        var result = DesktopProcess.Run(args, env => Audio(env, folder, withDevice: with == "an audio device"), timeoutSeconds: 120);

        Assert.True(result.Succeeded, result.Describe());
        var log = File.ReadAllText(Path.Combine(data, "log.txt"));
        // The bot got past the start and onto the track, with the button's click, the run's music and the casts.
        Assert.Contains("current state is PlayerMovingState", log);
        Assert.Contains("run ended", log);
        // ALSA's own complaints about a missing card do not reach the console.
        Assert.DoesNotContain("ALSA lib", result.Stderr);
        switch (with)
        {
            case "no audio device":
                Assert.Single(log.Split('\n'), l => l.Contains(Desktop.Audio.RaylibAudioSink.Unavailable, StringComparison.Ordinal));
                Assert.DoesNotContain("Audio device opened", log);
                break;
            case "an audio device":
                Assert.Contains("Audio device opened.", log);
                Assert.Contains("8 sounds and 2 loops loaded.", log);
                Assert.Matches(@"[1-9]\d* sounds played and [1-9]\d* loops started on the audio device\.", log);
                break;
            default:
                Assert.DoesNotContain("Audio device opened", log);
                Assert.DoesNotContain(Desktop.Audio.RaylibAudioSink.Unavailable, log);
                break;
        }
    }

    [SkippableFact]
    public void MMutesAndUnmutesWhilePlaying()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(XInput.Available, XInput.MissingReason);
        Skip.IfNot(HasAlsa, NoAlsa);
        using var folder = new TempFolder();
        string data = folder.File("data");
        using var process = DesktopProcess.Start(["--size", "360x640", "--data-dir", data], env => Audio(env, folder, withDevice: true));
        string window = XInput.WaitForWindow(process);
        XInput.Run("windowraise", window);
        XInput.Run("windowfocus", "--sync", window);
        XInput.Run("key", "m");
        process.WaitFor("Sound muted (M turns it on again).", seconds: 20);
        XInput.Run("key", "m");
        process.WaitFor("Sound on.", seconds: 20);
        process.Terminate();
        var result = process.WaitForExit(30);
        Assert.True(result.Succeeded, result.Describe());
    }
}
