namespace Mergefall.App;

/// <summary>How this program was compiled, where that changes what it offers.</summary>
internal static class BuildFlavour
{
    /// <summary>True in a Debug build, which keeps the testers' shortcuts on without <c>--debug</c>.</summary>
#if DEBUG
    public static bool IsDebug => true;
#else
    public static bool IsDebug => false;
#endif
}
