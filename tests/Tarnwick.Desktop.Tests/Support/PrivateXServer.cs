using System.Diagnostics;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// An Xvfb of the test's own, on a display number the server picks for itself (-displayfd), stopped
/// when disposed. Unlike xvfb-run's it can be made without extensions, and it resets whenever its last
/// client leaves, as X servers do by default.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    private PrivateXServer(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Display { get; }

    public static PrivateXServer Start(params string[] extra) => StartSized("640x480", extra);

    /// <summary>A server whose one screen is WIDTHxHEIGHT at 24 bits: a monitor of that size for the game's full screen.</summary>
    public static PrivateXServer StartSized(string size, params string[] extra)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the X server tests run on Linux only");
        Skip.If(!OnPath("Xvfb"), "Xvfb is not installed");
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp" }.Concat(extra)) start.ArgumentList.Add(a);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The number comes once the server accepts connections.
        var read = server.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(read.Result))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb gave no display number");
        }
        return new PrivateXServer(server, ":" + read.Result.Trim());
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
