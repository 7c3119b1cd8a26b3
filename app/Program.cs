using Mergefall.Engine.Raylib;

namespace Mergefall.App;

internal static class Program
{
    /// <summary>Arguments with which no window opens: the display is not asked ahead for them.</summary>
    private static readonly string[] WindowlessArguments = ["--headless", "--help", "-h", "-?", "/?", "/h", "--version"];

    private static int Main(string[] args)
    {
        // Most starts open a window, and asking the display what one needs (loading the graphics driver) takes
        // longer than reading the command line: the two go on side by side.
        if (!args.Any(WindowlessArguments.Contains))
        {
            WindowHost.CheckDisplayAhead(Environment.GetEnvironmentVariable("DISPLAY"));
        }

        JitProfile.Enabled = true;
        var notice = OperatingSystem.IsWindows() ? WindowsConsole.Attach() : null;
        try
        {
            return GameCommand.Run(args, Console.Out, Console.Error, notice);
        }
        finally
        {
            WindowHost.EndDisplayCheckAhead();
        }
    }
}
