using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;

namespace Mergefall.Tools;

/// <summary>
/// The standard help, followed by a command's longer text (file formats, examples) when it has one, so the root's
/// command list stays one line per command.
/// </summary>
internal sealed class DetailedHelpAction(HelpAction standard, IReadOnlyDictionary<Command, string> details)
    : SynchronousCommandLineAction
{
    // Like the standard help: "enum --help" works without the command's required argument.
    public override bool ClearsParseErrors => true;

    public override int Invoke(ParseResult parseResult)
    {
        var code = standard.Invoke(parseResult);
        if (details.TryGetValue(parseResult.CommandResult.Command, out var text))
        {
            parseResult.InvocationConfiguration.Output.WriteLine(text);
        }

        return code;
    }
}
