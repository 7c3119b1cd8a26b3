namespace Mergefall.Engine.Raylib.Tests.Startup;

/// <summary>A test that starts X servers of its own: skipped, saying why, where Xvfb is not installed.</summary>
public sealed class XServerFactAttribute : FactAttribute
{
    public XServerFactAttribute()
    {
        if (!PrivateXServer.IsInstalled)
        {
            Skip = "needs Xvfb (Debian package xvfb) to start X servers of its own";
        }
    }
}
