namespace Mergefall.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("mergefall: the game scene is not assembled yet");
        return 1;
    }
}
