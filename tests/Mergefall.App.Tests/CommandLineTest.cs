using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Storage;

namespace Mergefall.App.Tests;

/// <summary>Runs the command line in-process with its output captured, on throwaway data and content folders.</summary>
[SuppressMessage("Design", "CA1063:Implement IDisposable Correctly", Justification = "A test class deletes its folders when xunit disposes it; there is nothing native to release.")]
public abstract class CommandLineTest : IDisposable
{
    protected readonly string _data = Path.Combine(Path.GetTempPath(), "mergefall-test-data-" + Guid.NewGuid().ToString("N"));
    protected readonly string _content = Path.Combine(Path.GetTempPath(), "mergefall-test-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var folder in new[] { _data, _content })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        GC.SuppressFinalize(this);
    }

    protected static (int Status, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = GameCommand.Run(args, output, error);
        return (status, output.ToString(), error.ToString());
    }

    /// <summary>Runs with only the given environment variables set, the process's own left untouched.</summary>
    protected static (int Status, string Output, string Error) RunIn(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunOn(DesktopSystem.Linux, environment, args);

    /// <summary>Runs as on <paramref name="system"/>, with only the given environment variables set.</summary>
    protected static (int Status, string Output, string Error) RunOn(DesktopSystem system, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var status = GameCommand.Run(args, output, error, name => environment.GetValueOrDefault(name), system);
        return (status, output.ToString(), error.ToString());
    }

    /// <summary>The repository's root folder, the one holding Mergefall.slnx, above the test's output folder.</summary>
    protected static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mergefall.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (with Mergefall.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Copies the content shipped beside the program into the test's content folder, to be spoiled there.</summary>
    protected void CopyShippedContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var source in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(shipped, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }
}
