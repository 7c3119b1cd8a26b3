namespace Mergefall.Engine.Raylib.Tests.Startup;

/// <summary>
/// Window starts on X servers that reset when their last client leaves, and on displays that lack what raylib
/// needs: every start opens its window or ends with the one-line message and status 3, never with a crash.
/// </summary>
public class WindowStartTests
{
    [XServerFact]
    public void Windows_open_and_close_many_times_in_a_row_and_side_by_side_on_a_resetting_server()
    {
        using var server = PrivateXServer.Start();

        var alone = WindowStarter.Wait(WindowStarter.Start(server.Display, 50));
        Assert.True(alone.ExitCode == 0 && alone.Output.Trim() == "opened 50", alone.ToString());

        var first = WindowStarter.Start(server.Display, 25);
        var second = WindowStarter.Start(server.Display, 25);
        foreach (var result in new[] { WindowStarter.Wait(first), WindowStarter.Wait(second) })
        {
            Assert.True(result.ExitCode == 0 && result.Output.Trim() == "opened 25", result.ToString());
        }
    }

    [XServerTheory]
    [InlineData("-extension GLX", "", "", "the display has no OpenGL support (GLX)")]
    [InlineData("", "MESA_GL_VERSION_OVERRIDE", "3.0", "the display cannot create an OpenGL 3.3 core context")]
    [InlineData("", "LIBGL_ALWAYS_INDIRECT", "1", "the display cannot create an OpenGL 3.3 core context")]
    public void A_display_without_what_the_window_needs_is_named_in_one_line_with_status_3(
        string serverArguments, string variable, string value, string reason)
    {
        using var server = PrivateXServer.Start(serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        (string, string)[] environment = variable == "" ? [] : [(variable, value)];

        var result = WindowStarter.Wait(WindowStarter.Start(server.Display, 3, environment));

        Assert.True(result.ExitCode == WindowHost.NoDisplayStatus, result.ToString());
        Assert.Equal("opened 0", result.Output.Trim());
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(WindowHost.WindowMessagePrefix + reason, line);
    }
}
