/*
 * Runs fc-match as a child process and accepts its answer only if it names an existing .ttf or
 * .otf file. The expected failures come back as null with the reason in problem, which UiFonts
 * collects into one warning.
 */
using System.Diagnostics;

namespace Mergefall.Engine.Raylib.UI;

/// <summary>Finds a TrueType font file on the system through fontconfig's <c>fc-match</c>.</summary>
internal static class UiFontLookup
{
    /// <summary>The file fontconfig picks for a pattern such as "DejaVu Sans:bold", or null when there is none.</summary>
    public static string? Find(string pattern, out string? problem)
    {
        problem = null;
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Passing arguments as a list keeps a pattern with spaces, such as "DejaVu Sans:bold",
            // in one piece without quoting.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                problem = "fc-match could not be started";
                return null;
            }

            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit.
            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                problem = "fc-match did not answer";
                return null;
            }

            // Lower-casing lets a file named .TTF pass the check.
            var extension = Path.GetExtension(path).ToLowerInvariant();
            if (path.Length == 0 || !File.Exists(path) || extension is not (".ttf" or ".otf"))
            {
                problem = $"fc-match gave no TrueType file for '{pattern}' (got '{path}')";
                return null;
            }

            return path;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception when the program is not installed.
            problem = $"fc-match is not available ({ex.Message})";
            return null;
        }
    }
}
