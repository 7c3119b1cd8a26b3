namespace Mergefall.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        JitProfile.Enabled = true;
        return GameCommand.Run(args, Console.Out, Console.Error);
    }
}
