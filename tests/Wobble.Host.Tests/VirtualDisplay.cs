using System.Diagnostics;

namespace Wobble.Host.Tests;

/// <summary>
/// An Xvfb server for one test. It is asked to choose a free display number itself and to tell
/// it (<c>-displayfd</c>), so two started at the same moment never share a number the way two
/// <c>xvfb-run -a</c> can. Like a plain <c>xvfb-run</c>, it resets when its last client leaves.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":3".</summary>
    public string Name { get; }


    /// <summary>Starts a server with one screen of <paramref name="screen"/> (e.g. "1280x1024x24"); fails when none comes up.</summary>
    public static VirtualDisplay Start(string screen, string? extra = null)
    {
        var args = $"-displayfd 1 -nolisten tcp -screen 0 {screen}" + (extra is null ? "" : " " + extra);
        var info = new ProcessStartInfo(XvfbFactAttribute.Xvfb!, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = Process.Start(info)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || number.Result is not { Length: > 0 } line || !int.TryParse(line.Trim(), out var n))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not come up: {(errors.IsCompleted ? errors.Result : "")}");
        }

        return new VirtualDisplay(server, ":" + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }
}
