/*
 * Launches the window-starter program as a child process on a chosen X display and collects how it
 * ended. Start prepares the environment and returns the running process, so two starters can run
 * side by side; Wait then takes that process over, drains its pipes, disposes it and returns the
 * exit code with both texts.
 */
using System.Diagnostics;
using System.Globalization;

namespace Mergefall.Engine.Raylib.Tests.Startup;

/// <summary>Runs the window-starter program, which opens and closes the window host a number of times, on a display.</summary>
internal static class WindowStarter
{
    public sealed record Result(int ExitCode, string Output, string Errors)
    {
        public override string ToString() => $"exit {ExitCode}; stdout: {Output.Trim()}; stderr: {Errors.Trim()}";
    }

    public static Process Start(string display, int windows, params (string Name, string Value)[] environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mergefall.WindowStarter.dll"));
        start.ArgumentList.Add(windows.ToString(CultureInfo.InvariantCulture));
        start.Environment["DISPLAY"] = display;
        // Leaves DISPLAY as the display the child sees, and drops the authority file that belongs
        // to the surrounding session.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
        // Applied last, so a caller's value wins over the settings above.
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        return Process.Start(start) ?? throw new InvalidOperationException("the window starter did not start");
    }

    public static Result Wait(Process process)
    {
        // Both reads start before the wait: a child that filled a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill();
            throw new TimeoutException("the window starter did not finish within three minutes");
        }

        var result = new Result(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
        process.Dispose();
        return result;
    }
}
