namespace Mergefall.Tools.Tests;

/// <summary>A fresh folder per test, removed afterwards; <see cref="Prefix"/> ends with a separator.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        FullPath = Path.Combine(Path.GetTempPath(), "mergefall-tools-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FullPath);
    }

    public string FullPath { get; }

    public string Prefix => FullPath + Path.DirectorySeparatorChar;

    public string File(string name) => Path.Combine(FullPath, name);

    public void Dispose() => Directory.Delete(FullPath, recursive: true);
}
