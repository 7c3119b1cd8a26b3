/*
 * Gives a test a uniquely named temporary directory that exists from construction until Dispose
 * deletes it with everything inside.
 */
namespace Mergefall.Engine.Tests.Storage;

internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mergefall-test-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
