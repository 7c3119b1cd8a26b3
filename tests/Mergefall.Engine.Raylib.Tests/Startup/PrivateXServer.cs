using System.Diagnostics;

namespace Mergefall.Engine.Raylib.Tests.Startup;

/// <summary>
/// An Xvfb server of a test's own, started as <c>xvfb-run</c> starts one: without <c>-noreset</c>, so it resets
/// whenever its last client leaves, which is the server the window host has to survive.
/// </summary>
internal sealed class PrivateXServer : IDisposable
{
    private readonly Process _process;

    private PrivateXServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name to put in DISPLAY, such as ":7".</summary>
    public string Display { get; }

    public static bool IsInstalled => OperatingSystem.IsLinux() && FindOnPath("Xvfb") is not null;

    public static PrivateXServer Start(params string[] extraArguments)
    {
        var start = new ProcessStartInfo(FindOnPath("Xvfb") ?? "Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // The server picks a free display and writes its number to standard output once it accepts clients.
        foreach (var argument in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24", .. extraArguments])
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(line))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb exited without naming its display");
        }

        return new PrivateXServer(process, ":" + line.Trim());
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
