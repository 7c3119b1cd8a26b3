namespace Mergefall.Engine.Raylib.Tests.Startup;

/// <summary>A table of cases that start X servers of their own: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XServerTheoryAttribute : TheoryAttribute
{
    public XServerTheoryAttribute()
    {
        if (!PrivateXServer.IsInstalled)
        {
            Skip = "needs Xvfb (Debian package xvfb) to start X servers of its own";
        }
    }
}
