namespace Mergefall.Tools.Tests;

/// <summary>Runs the tools' command line in the test process, with writers standing in for the console.</summary>
internal static class ToolRun
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>As <see cref="Run"/> on a thread of its own, failing the test when it does not end in time.</summary>
    public static (int Code, string Output, string Error) Within(TimeSpan limit, params string[] args)
    {
        var run = Task.Run(() => Run(args));
        Assert.True(run.Wait(limit), $"the tool did not end within {limit.TotalSeconds} s: {string.Join(' ', args)}");
        return run.Result;
    }
}
