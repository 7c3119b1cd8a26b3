namespace Mergefall.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        JitProfile.Enabled = true;
        var notice = OperatingSystem.IsWindows() ? WindowsConsole.Attach() : null;
        return GameCommand.Run(args, Console.Out, Console.Error, notice);
    }
}
