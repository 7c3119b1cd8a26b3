/*
 * Starts the program and returns GameCommand's status as the exit status.
 */
namespace Mergefall.App;

internal static class Program
{
    private static int Main(string[] args) => GameCommand.Run(args, Console.Out, Console.Error);
}
