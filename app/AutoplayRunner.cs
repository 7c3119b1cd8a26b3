using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Autoplay;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;

namespace Mergefall.App;

/// <summary>
/// <c>--autoplay N</c>: the bot plays N levels from the stored progress through the pointer, one JSON line per level
/// and a summary line. The run fails (status 1) when a level does not complete in time, a level is not the one the
/// stored progress asks for, an error is logged, or the money does not add up.
/// </summary>
internal static class AutoplayRunner
{
    public const int FailedStatus = 1;

    /// <summary>Puts the bot in the scene before it is set up, so the composition root injects it.</summary>
    public static AutoplayBot Attach(Stage stage, int levels, TextWriter output)
    {
        var bot = stage.CreateObject("Autoplay").AddComponent<AutoplayBot>();
        bot.LevelsToPlay = levels;
        bot.LevelReported += report =>
        {
            output.WriteLine(report.ToJson());
            output.Flush();
        };
        return bot;
    }

    public static int RunHeadless(Stage stage, Config config, IPreferenceStore preferences, IAnalyticsSdk analytics, ClipLibrary clips, int levels, TextWriter output, TextWriter error, DebugTools? debugTools = null)
    {
        var host = new HeadlessHost(stage);
        var bot = Attach(stage, levels, output);
        bot.Use(new ScriptedAutoplayPointer(host.Input), host.ShapePointer);
        GameScene.Build(stage, config, preferences, analytics, new LocalSocialSdk(), clips, debugTools);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (long frame = 0; frame * host.FrameTime < bot.RunTimeLimit && !bot.Finished; frame++)
        {
            host.RunFrame();
        }

        return Finish(bot, stage, clock.ElapsedMilliseconds, output, error);
    }

    /// <summary>Prints the summary line and tells whether the run passed.</summary>
    public static int Finish(AutoplayBot bot, Stage stage, long wallMs, TextWriter output, TextWriter error)
    {
        var failures = new List<string>();
        if (bot.Failure is { } failure)
        {
            failures.Add(failure);
        }
        else if (!bot.Finished)
        {
            failures.Add($"only {bot.Reports.Count} of {bot.LevelsToPlay} levels were played");
        }

        foreach (var report in bot.Reports)
        {
            if (!report.MoneyAddsUp)
            {
                var expected = (long)report.StartMoney + report.ExpectedEarnings <= int.MaxValue
                    ? report.ExpectedMoney.ToString(CultureInfo.InvariantCulture)
                    : string.Create(CultureInfo.InvariantCulture, $"between {int.MaxValue - report.Spent} and {Math.Min(report.ExpectedMoney, int.MaxValue)}, where it stops");
                failures.Add(string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {report.Level}: money {report.StartMoney} + {report.ExpectedEarnings} - {report.Spent} should be {expected}, is {report.Money} (earned {report.MoneyEarned})"));
            }
        }

        if (stage.Errors.ErrorCount > 0)
        {
            failures.Add($"{stage.Errors.ErrorCount} error{(stage.Errors.ErrorCount == 1 ? "" : "s")} logged");
        }

        var summary = new Dictionary<string, object>
        {
            ["summary"] = true,
            ["levels"] = bot.Reports.Count,
            ["merges"] = bot.Reports.Sum(r => r.Merges),
            ["moneyEarned"] = bot.Reports.Sum(r => (long)r.MoneyEarned),
            ["money"] = bot.Reports.Count > 0 ? bot.Reports[^1].Money : 0,
            ["simSeconds"] = Math.Round(bot.Reports.Sum(r => r.SimSeconds), 2),
            ["wallMs"] = wallMs,
            ["ok"] = failures.Count == 0,
        };
        output.WriteLine(JsonSerializer.Serialize(summary));
        foreach (var problem in failures)
        {
            error.WriteLine($"mergefall: autoplay: {problem}");
        }

        return failures.Count == 0 ? 0 : FailedStatus;
    }
}
