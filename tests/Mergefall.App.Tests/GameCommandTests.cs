/*
 * Runs whole command lines through the base class's Run, RunIn and RunOn, and checks the exit
 * status, the two output streams and the files left behind. Status 2 stands for a refused command
 * line, content or folder, 0 for a completed run. _data does not exist until a test or the game
 * creates it, so several tests prove that nothing was started by its absence afterwards. RunIn and
 * RunOn replace the environment and the system the game sees, so the folder rules can be tested
 * without touching the real ones. WindowFact marks the tests that open a real window.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Mergefall.Engine.Storage;

namespace Mergefall.App.Tests;

/// <summary>The command line as a user meets it, run in-process with its output captured.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameCommandTests : CommandLineTest
{
    [Fact]
    public void Content_with_three_mistakes_exits_2_with_three_messages_and_starts_nothing() =>
        AssertThreeContentMistakesStartNothing("--headless");

    /// <remarks>The window opens while the content loads on another thread; the content's answer must be the same.</remarks>
    [WindowFact]
    public void In_the_window_content_with_three_mistakes_exits_2_with_three_messages_and_starts_nothing() =>
        AssertThreeContentMistakesStartNothing("--frames", "5");

    /// <summary>
    /// Spoils a copy of the shipped content in three unrelated sections and expects all three to be
    /// reported in one run, not just the first one met. The mode arguments are added at the end, so
    /// the same checks serve the headless run and the window.
    /// </summary>
    private void AssertThreeContentMistakesStartNothing(params string[] mode)
    {
        CopyShippedContent();
        var file = Path.Combine(_content, "config.json");
        var config = JsonNode.Parse(File.ReadAllText(file))!;
        // A list with one thing falls below the minimum of 2 grades; the two lines after it add a
        // negative duration and a level template that does not exist.
        config["TypeThingsConfigs"]![1]!["Things"] = new JsonArray("Gem_0");
        config["MergeTimeConfig"]!["ScaleDuration"] = -1;
        config["LevelAssets"]!["LevelPrefabs"]![0] = "Level_Missing";
        File.WriteAllText(file, config.ToJsonString());

        var (status, output, error) = Run(["--content", _content, "--data-dir", _data, .. mode]);

        Assert.Equal(2, status);
        Assert.Empty(output);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three messages and the closing count make four lines. The messages may come in any
        // order, but the count must be last.
        Assert.Equal(4, lines.Length);
        Assert.Contains(lines, l => l.Contains("config.json: $.TypeThingsConfigs[1].Things: expected from 2 to 12 grades, found 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("config.json: $.MergeTimeConfig.ScaleDuration: expected a duration from 0 to 60 seconds, found -1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("config.json: $.LevelAssets.LevelPrefabs[0]: no template \"Level_Missing\"", StringComparison.Ordinal));
        Assert.EndsWith("3 problems in the content at " + _content + "; nothing was started", lines[3].TrimEnd(), StringComparison.Ordinal);
        // The folder was named on the command line and still not created, so the content is judged
        // before the player's data is touched.
        Assert.False(Directory.Exists(_data));
    }

    [Fact]
    public void Version_prints_the_release_version_the_build_sets_without_a_commit_suffix()
    {
        // The expected version is read from the build's own file, so raising the release number
        // needs no change here. The comparison is on the whole output, so a suffix such as "+" and
        // a commit would fail.
        var version = XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;

        var (status, output, error) = Run("--version");

        Assert.True(status == 0, error);
        Assert.Equal(version, output.TrimEnd());
    }

    [Fact]
    public void A_headless_first_start_boots_into_play_and_stores_no_progress()
    {
        var (status, output, error) = Run("--headless", "--frames", "3", "--data-dir", _data, "--seed", "5");

        Assert.True(status == 0, error);
        Assert.Contains("ran 3 frames headless; state Playing, level index 0, 0 errors logged", output, StringComparison.Ordinal);
        // Booting alone must not write progress: no level has been completed after three frames,
        // so there is nothing to store, although the analytics file already exists.
        Assert.False(File.Exists(Path.Combine(_data, "preferences.json")));
        Assert.Contains("\"label\":\"Level - 1\"", File.ReadAllText(Path.Combine(_data, "analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_pointer_demo_runs_headless_from_the_shipped_templates_and_keeps_no_player_data()
    {
        var (status, output, error) = Run("--scene", "pointer-demo", "--headless", "--frames", "90", "--data-dir", _data);

        Assert.True(status == 0, error);
        Assert.Contains("ran 90 frames of the pointer demo headless; gesture MoveInfinitive, tutorial playing, 0 errors logged", output, StringComparison.Ordinal);
        // The demo accepts --data-dir but leaves the folder uncreated, which shows that it stores
        // nothing for a player.
        Assert.False(Directory.Exists(_data));
    }

    /// <summary>
    /// The first text is a store cut off in the middle of its record, as a broken write would leave
    /// it; the second is not JSON at all. The torn one mentions level index 4, so starting at index
    /// 0 shows that no half-read value was used.
    /// </summary>
    [Theory]
    [InlineData("{\"SaveData_KEY\":\"{\\\"LevelIndex\\\":4,")]
    [InlineData("\u0000\u0001 not a store")]
    public void A_torn_or_garbage_store_file_is_kept_aside_and_the_game_starts_afresh(string storeText)
    {
        Directory.CreateDirectory(_data);
        var store = Path.Combine(_data, "preferences.json");
        File.WriteAllText(store, storeText);

        var (status, output, error) = Run("--headless", "--frames", "2", "--data-dir", _data);

        Assert.True(status == 0, error);
        Assert.Contains("state Playing, level index 0", output, StringComparison.Ordinal);
        // Exactly one file must be set aside, and its text must equal the bad store's, so the
        // player's data can still be recovered by hand. The name ends in a part that varies, hence
        // the wildcard.
        var aside = Assert.Single(Directory.GetFiles(_data, "preferences.json.unreadable-*"));
        Assert.Equal(storeText, File.ReadAllText(aside));
        Assert.Contains("could not be read", error, StringComparison.Ordinal);
        // The log must give the name of the file set aside, which is how someone reading it later
        // can find the old store.
        Assert.Contains(Path.GetFileName(aside), File.ReadAllText(Path.Combine(_data, "mergefall.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_names_the_debug_flag_and_the_shortcuts_it_turns_on()
    {
        var (status, output, error) = Run("--help");

        Assert.True(status == 0, error);
        Assert.Single(output.Split('\n'), l => l.TrimStart().StartsWith("--debug", StringComparison.Ordinal));
        // Runs of spaces and line breaks are folded into single spaces, so a phrase is found even
        // where the help text wraps in the middle of it.
        var text = string.Join(' ', output.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));
        foreach (var part in (string[])["W completes the level", "holding L fails it", "F1 or ` opens the debug console", "off without it, in every build"])
        {
            Assert.Contains(part, text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shortcuts_are_on_with_the_flag_only(bool flag)
    {
        // Options are built directly rather than parsed, so this covers only the step from the
        // Debug option to the enabled tools; nothing is run.
        var options = new RunOptions("game", null, null, null, Headless: true, null, null, null, Debug: flag);

        Assert.Equal(flag, GameCommand.DebugToolsFor(options).Enabled);
    }

    [WindowFact]
    public void In_the_window_the_game_runs_its_frames_and_saves_the_last_one_drawn()
    {
        Directory.CreateDirectory(_data);
        var shot = Path.Combine(_data, "game.png");

        var (status, _, error) = Run("--frames", "10", "--screenshot", shot, "--data-dir", _data, "--seed", "2");

        Assert.True(status == 0, error);
        var png = File.ReadAllBytes(shot);
        // The size is checked first, with the length in the message, so a nearly empty file is
        // reported as such; the next check reads only the four opening bytes of the PNG signature.
        Assert.True(png.Length > 10_000, $"the screenshot holds only {png.Length} bytes");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }

    /// <summary>
    /// Each row holds a command line and a part of the message it must give. The level rows sit
    /// just outside the accepted range, at -1 and 3000, since 0 to 2999 is allowed.
    /// </summary>
    [Theory]
    [InlineData("--scene trajectory-editor --headless --content /nonexistent", "problems in the trajectory files at /nonexistent/trajectories; nothing was started")]
    [InlineData("--scene trajectory-editor --headless --autoplay 2", "--autoplay plays the game scene, not the trajectory editor")]
    [InlineData("--scene pointer-demo --headless --frames 0", "--frames needs a number of frames of 1 or more")]
    [InlineData("--scene pointer-demo --headless --autoplay 2", "--autoplay plays the game scene, not the pointer demo")]
    [InlineData("--scene chess", "Argument 'chess' not recognized")]
    [InlineData("--frames many", "--frames: expected a whole number, got 'many'")]
    [InlineData("--headless --frames 0", "--frames needs a number of frames of 1 or more")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    [InlineData("--headless --level -1", "--level needs a level index from 0 to 2999, the last level the game builds")]
    [InlineData("--headless --level 3000", "--level needs a level index from 0 to 2999, the last level the game builds")]
    [InlineData("--headless --level next", "--level: expected a whole number, got 'next'")]
    [InlineData("--scene motion-rig --headless --level 3", "--level starts a level of the game scene, not of the motion rig")]
    public void A_command_line_it_cannot_run_exits_2_saying_why(string args, string expected)
    {
        // Arguments are split at each space, so a row cannot hold a quoted argument with a space
        // in it. The data folder is added last and must remain uncreated, which shows that the
        // refusal comes before any start.
        var (status, _, error) = Run([.. args.Split(' '), "--data-dir", _data]);

        Assert.Equal(2, status);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_data));
    }

    [Theory]
    [InlineData("game", "")]
    [InlineData("game", "  ")]
    [InlineData("trajectory-editor", "")]
    [InlineData("pointer-demo", "")]
    public void An_empty_data_folder_is_an_error_not_the_default_folder(string scene, string folder)
    {
        // HOME is a real, empty folder here, so falling back to the default data folder would
        // succeed and leave something in it. The last assertion, that it is still empty, rules
        // that out.
        var home = Path.Combine(_data, "home");
        Directory.CreateDirectory(home);
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        // The folder is passed as an argument of its own, not through a split string, because an
        // empty or blank name would be lost or broken up by splitting.
        var (status, output, error) = RunIn(environment, "--scene", scene, "--headless", "--frames", "1", "--data-dir", folder);

        Assert.Equal(2, status);
        Assert.Empty(output);
        Assert.Equal("mergefall: --data-dir needs a folder, got an empty name; leave the option out for the default folder", error.TrimEnd());
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
    }

    /// <summary>
    /// What a person reads on stderr, line for line ("|" between lines), for a command line and the HOME and
    /// XDG_DATA_HOME it runs with (null: unset). {data} is a folder holding a file "file", an empty folder "home" and
    /// a folder "blocked" whose ".local" is a file.
    /// </summary>
    [Theory]
    [InlineData("--headless --seed 4x", "{data}/home", null, 2, "mergefall: --seed: expected a whole number, got '4x'|mergefall: see --help")]
    [InlineData("--headless --autoplay 1.5", "{data}/home", null, 2, "mergefall: --autoplay: expected a whole number, got '1.5'|mergefall: see --help")]
    [InlineData("--headless --frames=1e3", "{data}/home", null, 2, "mergefall: --frames: expected a whole number, got '1e3'|mergefall: see --help")]
    [InlineData("--headless --frames 99999999999", "{data}/home", null, 2, "mergefall: --frames: expected a whole number from -2147483648 to 2147483647, got '99999999999'|mergefall: see --help")]
    [InlineData("--headless --frames +3 --seed -7", "{data}/home", null, 0, "")]
    [InlineData("--headless --frames 1", null, null, 2, "mergefall: no folder for the player's data: HOME is not set, so there is no ~/.local/share/mergefall; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", "", null, 2, "mergefall: no folder for the player's data: HOME is empty, so there is no ~/.local/share/mergefall; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", "here", "relative/ignored", 2, "mergefall: no folder for the player's data: HOME is \"here\", not an absolute path, so there is no ~/.local/share/mergefall; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", "{data}/missing", null, 2, "mergefall: no folder for the player's data: {data}/missing/.local/share/mergefall is under HOME, {data}/missing, which does not exist; --data-dir DIR chooses another folder")]
    [InlineData("--scene trajectory-editor --headless --frames 1", "{data}/missing", null, 2, "mergefall: no folder for the player's data: {data}/missing/.local/share/mergefall is under HOME, {data}/missing, which does not exist; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", "{data}/file", null, 2, "mergefall: no folder for the player's data: {data}/file/.local/share/mergefall is under HOME, {data}/file, which is a file, not a folder; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", "{data}/blocked", null, 2, "mergefall: cannot create the folder for the player's data, {data}/blocked/.local/share/mergefall (from HOME): {data}/blocked/.local is a file, not a folder; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1", null, "{data}/file", 2, "mergefall: cannot create the folder for the player's data, {data}/file/mergefall (from XDG_DATA_HOME): {data}/file is a file, not a folder; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1 --data-dir {data}/file/sub", "{data}/home", null, 2, "mergefall: cannot create the folder for the player's data, {data}/file/sub (from --data-dir): {data}/file is a file, not a folder; --data-dir DIR chooses another folder")]
    [InlineData("--headless --frames 1 --data-dir {data}/given", null, null, 0, "")]
    [InlineData("--headless --frames 1", null, "{data}/xdg", 0, "")]
    [InlineData("--headless --autoplay 1 --frames 5", "{data}/home", null, 0, "mergefall: --autoplay ends the run once its levels are played; --frames is ignored")]
    [InlineData("@{data}/args", "{data}/home", null, 2, "mergefall: Unrecognized command or argument '@{data}/args'.|mergefall: see --help")]
    [InlineData("--headless --seed @1", "{data}/home", null, 2, "mergefall: --seed: expected a whole number, got '@1'|mergefall: see --help")]
    [InlineData("--frames 5 --screenshot {data}/file/shot.png", "{data}/home", null, 2, "mergefall: --screenshot cannot save to {data}/file/shot.png: {data}/file is a file, not a folder")]
    [InlineData("--autoplay 1 --screenshot {data}/file/deeper/shot.png", "{data}/home", null, 2, "mergefall: --screenshot cannot save to {data}/file/deeper/shot.png: {data}/file is a file, not a folder")]
    [InlineData("--frames 5 --screenshot {data}/home", "{data}/home", null, 2, "mergefall: --screenshot cannot save to {data}/home: it is a folder, not a file")]
    [InlineData("--frames 5 --screenshot {data}/home/", "{data}/home", null, 2, "mergefall: --screenshot cannot save to {data}/home/: it names a folder, not a file")]
    [InlineData("--frames 5 --screenshot /dev/null", "{data}/home", null, 2, "mergefall: --screenshot cannot save to /dev/null: it is a device, not a regular file")]
    public void What_the_command_line_says_for_its_arguments_and_environment(string args, string? home, string? xdg, int expectedStatus, string expectedError)
    {
        // The rows rely on these names: "home" is usable, "file" and "blocked/.local" are files
        // standing where a folder is wanted, and "missing" must not be created here.
        Directory.CreateDirectory(Path.Combine(_data, "home"));
        Directory.CreateDirectory(Path.Combine(_data, "blocked"));
        File.WriteAllText(Path.Combine(_data, "blocked", ".local"), "");
        File.WriteAllText(Path.Combine(_data, "file"), "");

        // A response file would put "--help" in the place of "@{data}/args": arguments are never read from files.
        File.WriteAllText(Path.Combine(_data, "args"), "--help");
        string? Fill(string? text) => text?.Replace("{data}", _data, StringComparison.Ordinal);
        // A null value stays in the dictionary, but the lookup in RunOn answers null for it just
        // as for a name that is absent, so the game sees the variable as unset.
        var environment = new Dictionary<string, string?> { ["HOME"] = Fill(home), ["XDG_DATA_HOME"] = Fill(xdg) };

        var (status, _, error) = RunIn(environment, Fill(args)!.Split(' '));

        // Whole lines are compared in order, so an extra line fails as well as a wrong one. An
        // empty expectation splits into no lines and therefore demands an empty stderr. This comes
        // before the status check so that a failure shows the text first.
        Assert.Equal(Fill(expectedError)!.Split('|', StringSplitOptions.RemoveEmptyEntries), error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expectedStatus, status);
        Assert.False(Directory.Exists(Path.Combine(_data, "missing")), "a HOME that does not exist was made");
    }

    /// <summary>
    /// A screenshot that cannot be saved is said in one line before anything runs (no window, no level, no data
    /// folder), where it used to end the run with a stack trace once the level was played. Names the table above
    /// cannot spell: an empty one, a FIFO, one too long for the file system, a folder that takes no new file.
    /// </summary>
    [Theory]
    [InlineData("empty", "\"\": no file name given")]
    [InlineData("fifo", "it is a FIFO (named pipe), not a regular file")]
    [InlineData("long name", "a name in it is 304 bytes long, longer than the 255 a file system takes")]
    [InlineData("long path", "bytes long, longer than the 4095 the system takes")]
    [InlineData("folder taking no file", "no file can be made in the folder /proc")]
    [InlineData("read-only file", "it is read-only")]
    public void A_screenshot_it_cannot_save_is_refused_in_one_line_before_anything_runs(string kind, string expected)
    {
        var folder = Path.Combine(_data, "shots");
        Directory.CreateDirectory(folder);
        // Each path breaks one rule only. The long name is 300 letters plus ".png", 304 bytes
        // against the limit of 255. The long path joins 25 names of 200 bytes, each allowed by
        // itself, but with their 24 slashes they come to 5,024 bytes, over the limit of 4,095. The
        // last arm serves the read-only file.
        var shot = kind switch
        {
            "empty" => "",
            "fifo" => Path.Combine(folder, "fifo.png"),
            "long name" => Path.Combine(folder, new string('a', 300) + ".png"),
            "long path" => Path.Combine(folder, string.Join('/', Enumerable.Repeat(new string('b', 200), 25)), "x.png"),
            "folder taking no file" => "/proc/mergefall-shot.png",
            _ => Path.Combine(folder, "kept.png"),
        };
        // These two kinds need something on disk first. The FIFO is made by the system's mkfifo
        // command, and waiting for it ensures that the pipe exists before the game looks at the
        // path.
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [shot]);
            mkfifo.WaitForExit();
        }
        else if (kind == "read-only file")
        {
            File.WriteAllText(shot, "an older picture");
            File.SetAttributes(shot, FileAttributes.ReadOnly);
        }

        // There is no --headless, since a screenshot needs the window, yet this is a plain Theory:
        // the refusal has to come before a window is opened. The player's folder is a subfolder
        // because _data already exists for the shots.
        var (status, output, error) = Run("--autoplay", "1", "--screenshot", shot, "--data-dir", Path.Combine(_data, "player"));

        Assert.Equal(2, status);
        Assert.Empty(output);
        var line = Assert.Single(error.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("mergefall: --screenshot cannot save to ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(Path.Combine(_data, "player")), "the data folder was made");
        if (kind == "read-only file")
        {
            // The older picture must keep its content, so testing whether the file can be written
            // must not empty it.
            Assert.Equal("an older picture", File.ReadAllText(shot));
        }
    }

    /// <summary>The one line on another system than Linux, whose HOME and XDG_DATA_HOME here name usable folders.</summary>
    [Theory]
    [InlineData(DesktopSystem.Windows, "APPDATA", null, "APPDATA is not set, so there is no %APPDATA%\\Mergefall")]
    [InlineData(DesktopSystem.Windows, "APPDATA", "Roaming", "APPDATA is \"Roaming\", not an absolute path, so there is no %APPDATA%\\Mergefall")]
    [InlineData(DesktopSystem.MacOS, "HOME", null, "HOME is not set, so there is no ~/Library/Application Support/Mergefall")]
    [InlineData(DesktopSystem.MacOS, "HOME", "{data}/missing", "{data}/missing/Library/Application Support/Mergefall is under HOME, {data}/missing, which does not exist")]
    public void Each_system_says_which_of_its_folders_it_meant_when_it_has_none(DesktopSystem system, string variable, string? value, string expected)
    {
        string? Fill(string? text) => text?.Replace("{data}", _data, StringComparison.Ordinal);
        var environment = new Dictionary<string, string?> { ["HOME"] = _data, ["XDG_DATA_HOME"] = _data };
        // Set last so that it overrides: the macOS rows replace the HOME given above, while the
        // Windows rows add APPDATA beside it. A null value makes the variable count as unset.
        environment[variable] = Fill(value);

        var (status, _, error) = RunOn(system, environment, "--headless", "--frames", "1");

        Assert.Equal(2, status);
        Assert.Equal($"mergefall: no folder for the player's data: {Fill(expected)}; --data-dir DIR chooses another folder", error.TrimEnd());
        // XDG_DATA_HOME points at _data, so applying the Linux rule would have put a "mergefall"
        // folder there.
        Assert.False(Directory.Exists(Path.Combine(_data, "mergefall")), "the Linux rule was followed");
    }

    /// <summary>
    /// The rows fix the order of choice: --data-dir wins on both systems, then Linux takes
    /// XDG_DATA_HOME if it is an absolute path and otherwise the folder under HOME, while macOS
    /// goes by HOME even when XDG_DATA_HOME is set.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "--data-dir {data}/given", "{data}/home", "{data}/xdg", "{data}/given")]
    [InlineData(DesktopSystem.Linux, "", "{data}/home", "{data}/xdg", "{data}/xdg/mergefall")]
    [InlineData(DesktopSystem.Linux, "", "{data}/home", "relative/xdg", "{data}/home/.local/share/mergefall")]
    [InlineData(DesktopSystem.MacOS, "", "{data}/home", "{data}/xdg", "{data}/home/Library/Application Support/Mergefall")]
    [InlineData(DesktopSystem.MacOS, "--data-dir {data}/given", "{data}/home", "{data}/xdg", "{data}/given")]
    public void The_player_data_goes_to_the_given_folder_else_the_systems_place_for_it(DesktopSystem system, string args, string home, string xdg, string expected)
    {
        // Only "home" is made in advance. The folders "given" and "xdg" do not exist yet, so the
        // game must create them, together with the subfolders below them.
        Directory.CreateDirectory(Path.Combine(_data, "home"));
        string Fill(string text) => text.Replace("{data}", _data, StringComparison.Ordinal);
        var environment = new Dictionary<string, string?> { ["HOME"] = Fill(home), ["XDG_DATA_HOME"] = Fill(xdg) };

        // Removing empty entries matters for the rows without arguments: an empty string would
        // otherwise reach the command line as an argument of its own.
        var (status, _, error) = RunOn(system, environment, ["--headless", "--frames", "1", .. Fill(args).Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.True(status == 0, error);
        // The analytics file is written on every start checked here, so finding it shows which
        // folder the run really used.
        Assert.True(File.Exists(Path.Combine(Fill(expected), "analytics.jsonl")), error);
    }

    /// <summary>
    /// The cache is regenerable, so it goes where the system keeps caches, apart from the data that is backed up and
    /// roams; a run on a folder of its own keeps it there. {data}/home and {data}/xdg exist; null leaves a variable unset.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "", "{data}/home", null, null, "{data}/home/.cache/mergefall")]
    [InlineData(DesktopSystem.Linux, "", "{data}/home", "{data}/xdg", null, "{data}/xdg/mergefall")]
    [InlineData(DesktopSystem.Linux, "", "{data}/home", "relative/xdg", null, "{data}/home/.cache/mergefall")]
    [InlineData(DesktopSystem.Linux, "--data-dir {data}/given", "{data}/home", "{data}/xdg", null, "{data}/given/cache")]
    [InlineData(DesktopSystem.MacOS, "", "{data}/home", "{data}/xdg", null, "{data}/home/Library/Caches/Mergefall")]
    [InlineData(DesktopSystem.Windows, "", null, null, "{data}/local", "{data}/local/Mergefall/cache")]
    public void The_cache_goes_to_the_systems_cache_folder_unless_the_data_folder_is_given(DesktopSystem system, string args, string? home, string? xdgCache, string? localAppData, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_data, "home"));
        Directory.CreateDirectory(Path.Combine(_data, "xdg"));
        Directory.CreateDirectory(Path.Combine(_data, "local"));
        string? Fill(string? text) => text?.Replace("{data}", _data, StringComparison.Ordinal);
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = Fill(home),
            ["XDG_DATA_HOME"] = null,
            ["XDG_CACHE_HOME"] = Fill(xdgCache),
            ["APPDATA"] = Fill("{data}/roaming"),
            ["LOCALAPPDATA"] = Fill(localAppData),
        };

        // The pattern matches exactly two words, the option and its folder, and takes the second;
        // with no arguments the list is empty and the result is null, meaning that no folder was
        // given.
        var given = Fill(args)!.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [_, var folder] ? folder : null;

        // A Windows path needs a drive, which this machine's folders lack: the rule is checked on its own there.
        if (system == DesktopSystem.Windows)
        {
            // Turns a folder of this machine into a Windows-style path: /tmp/x/local becomes
            // C:\tmp\x\local. Null stays null so that "not given" keeps its meaning.
            string? Windows(string? path) => path is null ? null : "C:" + path.Replace('/', '\\');
            // Asks the rule directly instead of starting a game, and the lookup answers only for
            // LOCALAPPDATA, so the result cannot depend on another variable. The return below
            // skips the checks on real folders, since none were made.
            Assert.Equal(Windows(Fill(expected)), CacheFolderChoice.Locate(Windows(given), system, name => name == "LOCALAPPDATA" ? Windows(Fill(localAppData)) : null));
            return;
        }

        var (status, _, error) = RunOn(system, environment, ["--headless", "--frames", "1", .. Fill(args)!.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.True(status == 0, error);
        Assert.True(Directory.Exists(Fill(expected)), $"no cache folder at {Fill(expected)}");
        // The data folder is worked out with the game's own rule from the same environment,
        // because its place differs between the rows. Messages are discarded: the run above has
        // already succeeded with these settings.
        var dataFolder = DataFolderChoice.Locate(given, system, name => environment.GetValueOrDefault(name), TextWriter.Null)!;
        Assert.True(File.Exists(Path.Combine(dataFolder, "analytics.jsonl")), error);
        // A "cache" folder inside the data folder is right only when the data folder was given.
        // There the expected path, {data}/given/cache, ends in "/cache" and the folder must exist;
        // {data}/home/.cache/mergefall does not, so the data folder must hold none.
        Assert.Equal(expected.EndsWith("/cache", StringComparison.Ordinal), Directory.Exists(Path.Combine(dataFolder, "cache")));
    }

    [WindowFact]
    public void In_the_window_autoplay_plays_all_its_levels_however_few_frames_are_asked_for()
    {
        // Five frames are too few to play a level, so the summary below can appear only if the
        // frame limit is really set aside.
        var (status, output, error) = Run("--autoplay", "1", "--frames", "5", "--seed", "1", "--data-dir", _data);

        Assert.True(status == 0, error);
        Assert.Contains("mergefall: --autoplay ends the run once its levels are played; --frames is ignored", error, StringComparison.Ordinal);
        // This is matched as plain text, so it depends on the order and spacing of the fields in
        // the summary line as well as on their values.
        Assert.Contains("\"summary\":true,\"levels\":1,", output, StringComparison.Ordinal);
    }
}
