using Runeway.Desktop.Hosting;

namespace Runeway.Desktop.Tests.Hosting;

/// <summary>Opening a real X display name, against listeners of our own.</summary>
public class X11ConnectionTests
{
    /// <summary>
    /// A display name can lead to a port that takes the connection and never answers (another
    /// program's listener): Xlib would wait for ever, so the open gives up and says so.
    /// </summary>
    [SkippableFact]
    public void A_display_that_takes_the_connection_and_never_answers_is_given_up()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibraryPresent(), "needs libX11");
        // Display N is TCP port 6000 + N when no local socket of that number exists; below the
        // ephemeral ports, so no other program is likely to hold it.
        var (listener, display) = ListenAsSomeDisplay();
        using var _ = listener;
        var accepted = listener.AcceptSocketAsync();
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var (connection, why) = X11Connection.Open($":{display}", TimeSpan.FromSeconds(1));

        Assert.Null(connection);
        Assert.Equal("nothing answered there within 1 s", why);
        Assert.True(accepted.Wait(TimeSpan.FromSeconds(5)), "the open never reached the listener");
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 10);
        accepted.Result.Dispose();
    }

    private static bool NativeLibraryPresent() =>
        System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _);

    private static (System.Net.Sockets.TcpListener Listener, int Display) ListenAsSomeDisplay()
    {
        for (int display = 20917; display < 21917; display++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{display}")) continue;
            var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 6000 + display);
            try
            {
                listener.Start();
                return (listener, display);
            }
            catch (System.Net.Sockets.SocketException)
            {
                listener.Dispose();
            }
        }
        throw new InvalidOperationException("no free port between 26917 and 27916 to listen on");
    }
}
