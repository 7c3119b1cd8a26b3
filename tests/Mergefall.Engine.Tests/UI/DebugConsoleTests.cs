/*
 * Drives the debug console as a user would: keys tapped on a headless host, a click on a button of
 * its overlay, and a direct Invoke by category and name. Make builds the console with three
 * actions that append their name to a shared list, so the tests read from that list what ran and
 * in which order. A tapped key takes effect in the next RunFrame, so key steps come in pairs of
 * tap and frame.
 */
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Input;
using Mergefall.Engine.UI;

namespace Mergefall.Engine.Tests.UI;

public class DebugConsoleTests
{
    private static (HeadlessHost Host, DebugConsole Console, List<string> Ran) Make()
    {
        var host = new HeadlessHost();
        var console = host.Stage.CreateObject(DebugConsole.ObjectName).AddComponent<DebugConsole>();
        var ran = new List<string>();
        // Levels is registered on both sides of Audio, so grouping by category gives a different
        // order from plain registration.
        console.Register("Levels", "Next", () => ran.Add("Next"));
        console.Register("Audio", "Mute", () => ran.Add("Mute"));
        console.Register("Levels", "Reset", () => ran.Add("Reset"));
        host.RunFrame();
        return (host, console, ran);
    }

    [Theory]
    [InlineData(Key.F1)]
    [InlineData(Key.Backquote)]
    public void Either_key_opens_and_closes_the_overlay(Key key)
    {
        var (host, console, _) = Make();

        host.Input.Tap(key);
        host.RunFrame();
        Assert.True(console.IsOpen);
        Assert.NotNull(host.Stage.FindObject("DebugConsoleOverlay"));
        Assert.NotNull(host.Stage.FindObject("Category Audio"));

        host.Input.Tap(key);
        host.RunFrame();
        Assert.False(console.IsOpen);
        Assert.Null(host.Stage.FindObject("DebugConsoleOverlay"));
    }

    [Fact]
    public void Actions_are_grouped_by_category_and_run_from_the_keys_only_while_open()
    {
        var (host, console, ran) = Make();
        // Categories stand in the order of their first registration, and actions keep their order
        // within a category. The arrow keys below walk this same list.
        Assert.Equal([("Levels", "Next"), ("Levels", "Reset"), ("Audio", "Mute")], console.Actions);

        host.Input.Tap(Key.Enter);
        host.RunFrame();
        Assert.Empty(ran);

        host.Input.Tap(Key.F1);
        host.RunFrame();
        // The selection starts on Next, so Down reaches Reset. The two Ups then go to Next and
        // wrap around to Mute, the last entry.
        host.Input.Tap(Key.Down);
        host.RunFrame();
        host.Input.Tap(Key.Enter);
        host.RunFrame();
        host.Input.Tap(Key.Up);
        host.RunFrame();
        host.Input.Tap(Key.Up);
        host.RunFrame();
        host.Input.Tap(Key.Enter);
        host.RunFrame();

        Assert.Equal(["Reset", "Mute"], ran);
        Assert.True(console.Invoke("Levels", "Next"));
        Assert.False(console.Invoke("Levels", "Nope"));
        Assert.Equal(["Reset", "Mute", "Next"], ran);
    }

    [Fact]
    public void A_click_on_an_action_button_runs_it()
    {
        var (host, console, ran) = Make();
        console.Open();

        // No frame runs between Open and this lookup, so Open itself has to build the overlay,
        // with button objects named after their actions.
        host.Stage.FindObject("Mute")!.GetComponent<Button>()!.Click();

        Assert.Equal(["Mute"], ran);
    }
}
