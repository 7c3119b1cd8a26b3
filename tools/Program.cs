using System.CommandLine;
using System.CommandLine.Help;
using Mergefall.Tools.Enums;
using Mergefall.Tools.Icons;
using Mergefall.Tools.Trajectories;

namespace Mergefall.Tools;

internal static class Program
{
    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses and runs one command line; the writers stand in for the console in tests.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var configuration = new InvocationConfiguration { Output = output, Error = error };
        // "@t.json" names a file to check, never a response file of more arguments (which may be a pipe or name itself).
        return CreateRoot().Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null }).Invoke(configuration);
    }

    /// <summary>Every authoring command hangs off this root, with its longer help text if it has one.</summary>
    internal static RootCommand CreateRoot()
    {
        var root = new RootCommand("Mergefall authoring tools.");
        var details = new Dictionary<Command, string>();

        var enumCommand = EnumCommand.Create();
        root.Add(enumCommand);
        details.Add(enumCommand, EnumCommand.Details);

        var trajectoryCommand = TrajectoryCommand.Create();
        root.Add(trajectoryCommand);
        foreach (var sub in trajectoryCommand.Subcommands)
        {
            details.Add(sub, TrajectoryCommand.Details);
        }

        var iconCommand = IconCommand.Create();
        root.Add(iconCommand);
        details.Add(iconCommand, IconCommand.Details);

        var help = root.Options.OfType<HelpOption>().Single();
        help.Action = new DetailedHelpAction((HelpAction)help.Action!, details);
        return root;
    }
}
