using System.Diagnostics;

namespace Mergefall.App.Tests;

/// <summary>
/// A test that mounts a small file system of its own, in a user and mount namespace made with <c>unshare</c>;
/// skipped, saying why, where the system does not allow one.
/// </summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Missing = new(FindMissing);

    public SmallDiskFactAttribute()
    {
        if (Missing.Value is { } why)
        {
            Skip = why;
        }
    }

    private static string? FindMissing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "needs Linux namespaces to mount a small file system";
        }

        var folder = Directory.CreateTempSubdirectory("mergefall-small-disk-probe-").FullName;
        try
        {
            var start = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { "--user", "--map-root-user", "--mount", "sh", "-c", "mount -t tmpfs -o size=64k mergefall-probe \"$1\"", "sh", folder })
            {
                start.ArgumentList.Add(argument);
            }

            using var probe = Process.Start(start)!;
            var error = probe.StandardError.ReadToEndAsync();
            probe.StandardOutput.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0 ? null : $"cannot mount a small file system in a namespace of its own (unshare: {error.Result.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unshare is not installed (util-linux)";
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
