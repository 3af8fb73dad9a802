using System.Runtime.InteropServices;
using Tarnwick.Desktop.Window;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>
/// Start-up against X servers of the tests' own: the display check's connection stays open so the
/// server cannot reset under the window library, and a server without GLX is refused in one line.
/// </summary>
public sealed class XServerStartTests : IDisposable
{
    private const string Mark = "TARNWICK_STILL_HERE";
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-xstart-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_checking_connection_is_held_the_server_never_resets(bool held)
    {
        using var server = PrivateXServer.Start();
        using var hold = held ? DisplayConnection.Open(server.Display) : null;
        if (held) Assert.NotNull(hold);

        // An atom made by a client that then leaves: a reset of the server forgets it.
        WithConnection(server.Display, d => XInternAtom(d, Mark, false));
        var kept = true;
        // A later client can slip in before the server has seen the first one go; the next leave resets it then.
        for (var round = 0; round < 5 && kept; round++) kept = WithConnection(server.Display, d => XInternAtom(d, Mark, true)) != 0;
        Assert.Equal(held, kept);
    }

    [SkippableFact]
    public void A_display_without_GLX_is_refused_in_one_line_instead_of_crashing()
    {
        using var server = PrivateXServer.Start("-extension", "GLX");
        var (code, output) = ProcessTests.Run(["--data-dir", _data, "--exit-after", "1"], env =>
        {
            env["DISPLAY"] = server.Display;
            env.Remove("XAUTHORITY");
        });
        Assert.True(code == 1, $"exit {code}\n{output}");
        // The window library is never reached, so nothing of its own is printed either.
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tarnwick: ", line, StringComparison.Ordinal);
        Assert.Contains("no GLX extension", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", line, StringComparison.Ordinal);
    }

    /// <summary>Connects (waiting out a reset, which turns connections away for a moment), runs <paramref name="use"/> and leaves.</summary>
    private static nuint WithConnection(string display, Func<IntPtr, nuint> use)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        IntPtr connection;
        while ((connection = XOpenDisplay(display)) == IntPtr.Zero)
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException("the test's X server turns every connection away");
            Thread.Sleep(5);
        }
        try
        {
            return use(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
}
