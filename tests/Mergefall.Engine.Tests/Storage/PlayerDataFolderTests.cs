/*
 * Checks how PlayerDataFolder picks the folder for an application's data on Linux, Windows and
 * macOS. The system and the environment are passed in, so the rules of all three can be tested on
 * any machine without touching its real variables. Resolve takes an explicit folder first and
 * throws when nothing usable is left, while Locate reports the chosen variable, its value and the
 * folder, or null for the folder. Paths are compared as exact text, separators included.
 */
using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Tests.Storage;

public class PlayerDataFolderTests
{
    /// <summary>An environment written as "NAME=value;NAME=value" ("NAME=" sets an empty value; a name not written is unset).</summary>
    private static Func<string, string?> Variables(string environment)
    {
        // Splitting at the first equals sign only lets a value contain further ones. A value
        // cannot contain a semicolon, and naming a variable twice throws in ToDictionary.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .ToDictionary(pair => pair[0], pair => pair[1], StringComparer.Ordinal);
        // An unset name gives null and "NAME=" gives an empty text, a difference that Locate
        // passes on in Value.
        return name => variables.GetValueOrDefault(name);
    }

    private const string AppName = "Mergefall";

    private static PlayerDataLocation Locate(DesktopSystem system, string environment) => PlayerDataFolder.Locate(AppName, system, Variables(environment));

    /// <summary>
    /// An empty override counts as none. XDG_DATA_HOME is used only when it is an absolute path;
    /// empty or relative, it gives way to HOME. A base ending in a slash gets no second one, so "/"
    /// becomes "/mergefall". APPDATA has no say here.
    /// </summary>
    [Theory]
    [InlineData("/given", "XDG_DATA_HOME=/xdg;HOME=/home/p", "/given")]
    [InlineData(null, "XDG_DATA_HOME=/xdg;HOME=/home/p", "/xdg/mergefall")]
    [InlineData("", "XDG_DATA_HOME=/xdg;HOME=/home/p", "/xdg/mergefall")]
    [InlineData(null, "XDG_DATA_HOME=;HOME=/home/p", "/home/p/.local/share/mergefall")]
    [InlineData(null, "XDG_DATA_HOME=relative/xdg;HOME=/home/p", "/home/p/.local/share/mergefall")]
    [InlineData(null, "HOME=/home/p/", "/home/p/.local/share/mergefall")]
    [InlineData(null, "XDG_DATA_HOME=/;HOME=/home/p", "/mergefall")]
    [InlineData(null, "XDG_DATA_HOME=/xdg;HOME=/home/p;APPDATA=C:\\Users\\p\\AppData\\Roaming", "/xdg/mergefall")]
    public void On_linux_the_data_folder_follows_the_override_then_xdg_then_home(string? given, string environment, string expected)
        => Assert.Equal(expected, PlayerDataFolder.Resolve(AppName, given, DesktopSystem.Linux, Variables(environment)));

    /// <summary>
    /// The base must be a full path with a drive or a server share. "C:Roaming" depends on the
    /// current folder of that drive and "/home/p" names no drive, so both give no folder. Slashes
    /// inside the value stay as written, and only the joint before the name is a backslash. HOME
    /// and XDG_DATA_HOME are not a fallback.
    /// </summary>
    [Theory]
    [InlineData("APPDATA=C:\\Users\\p\\AppData\\Roaming;HOME=/home/p;XDG_DATA_HOME=/xdg", "C:\\Users\\p\\AppData\\Roaming\\Mergefall")]
    [InlineData("APPDATA=C:\\Users\\p\\AppData\\Roaming\\", "C:\\Users\\p\\AppData\\Roaming\\Mergefall")]
    [InlineData("APPDATA=D:/Profiles/p/Roaming", "D:/Profiles/p/Roaming\\Mergefall")]
    [InlineData("APPDATA=\\\\server\\profiles\\p", "\\\\server\\profiles\\p\\Mergefall")]
    [InlineData("APPDATA=C:\\", "C:\\Mergefall")]
    [InlineData("APPDATA=Roaming", null)]
    [InlineData("APPDATA=C:Roaming", null)]
    [InlineData("APPDATA=/home/p", null)]
    [InlineData("APPDATA=", null)]
    [InlineData("HOME=C:\\Users\\p;XDG_DATA_HOME=C:\\xdg", null)]
    public void On_windows_the_data_folder_is_under_appdata_alone(string environment, string? expected)
    {
        var location = Locate(DesktopSystem.Windows, environment);

        Assert.Equal(expected, location.Folder);
        // The variable is named even when the folder is null, so a message can say what has to be
        // set.
        Assert.Equal("APPDATA", location.Variable);
        Assert.False(location.BaseMayBeMade);
    }

    /// <summary>
    /// HOME alone counts and must be absolute; "Users/p" gives null instead of a path relative to
    /// the current folder.
    /// </summary>
    [Theory]
    [InlineData("HOME=/Users/p;XDG_DATA_HOME=/xdg", "/Users/p/Library/Application Support/Mergefall")]
    [InlineData("HOME=/Users/p/", "/Users/p/Library/Application Support/Mergefall")]
    [InlineData("HOME=Users/p", null)]
    [InlineData("HOME=", null)]
    [InlineData("XDG_DATA_HOME=/xdg;APPDATA=C:\\Users\\p\\AppData\\Roaming", null)]
    public void On_macos_the_data_folder_is_in_the_homes_application_support(string environment, string? expected)
    {
        var location = Locate(DesktopSystem.MacOS, environment);

        Assert.Equal(expected, location.Folder);
        Assert.Equal("HOME", location.Variable);
        Assert.False(location.BaseMayBeMade);
    }

    /// <summary>
    /// The base may be created only when it comes from XDG_DATA_HOME. A relative XDG_DATA_HOME is
    /// passed over, so the second row reports HOME and its value. Value tells unset (null) from set
    /// but empty, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/xdg;HOME=/home/p", "XDG_DATA_HOME", "/xdg", true, "$XDG_DATA_HOME/mergefall")]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=xdg;HOME=/home/p", "HOME", "/home/p", false, "~/.local/share/mergefall")]
    [InlineData(DesktopSystem.Linux, "", "HOME", null, false, "~/.local/share/mergefall")]
    [InlineData(DesktopSystem.Windows, "", "APPDATA", null, false, "%APPDATA%\\Mergefall")]
    [InlineData(DesktopSystem.MacOS, "HOME=", "HOME", "", false, "~/Library/Application Support/Mergefall")]
    public void Each_system_names_the_variable_its_folder_hangs_off_and_how_a_person_writes_the_folder(
        DesktopSystem system, string environment, string variable, string? value, bool baseMayBeMade, string written)
    {
        var location = Locate(system, environment);

        Assert.Equal((variable, value, baseMayBeMade, written), (location.Variable, location.Value, location.BaseMayBeMade, location.Written));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "HOME=relative")]
    [InlineData(DesktopSystem.Windows, "APPDATA=")]
    [InlineData(DesktopSystem.MacOS, "")]
    public void Resolving_with_no_usable_folder_fails_naming_the_variable_to_set(DesktopSystem system, string environment)
    {
        // No override is given, so the failure comes from the environment alone.
        var ex = Assert.Throws<InvalidOperationException>(() => PlayerDataFolder.Resolve(AppName, null, system, Variables(environment)));

        // The expected name is taken from Locate, which ties the error text to the variable
        // reported for the same input. For Linux that is HOME, the last one tried.
        Assert.Contains(Locate(system, environment).Variable, ex.Message, StringComparison.Ordinal);
    }

    // The engine knows no application: the folder is named for the one that asks, in lower case on Unix.
    [Theory]
    [InlineData(DesktopSystem.Linux, "XDG_DATA_HOME=/xdg", "/xdg/pebble run", "$XDG_DATA_HOME/pebble run, else ~/.local/share/pebble run")]
    [InlineData(DesktopSystem.Linux, "HOME=/home/p", "/home/p/.local/share/pebble run", "$XDG_DATA_HOME/pebble run, else ~/.local/share/pebble run")]
    [InlineData(DesktopSystem.Windows, "APPDATA=C:\\Roaming", "C:\\Roaming\\Pebble Run", "%APPDATA%\\Pebble Run")]
    [InlineData(DesktopSystem.MacOS, "HOME=/Users/p", "/Users/p/Library/Application Support/Pebble Run", "~/Library/Application Support/Pebble Run")]
    public void The_folder_is_named_for_the_application_that_asks(DesktopSystem system, string environment, string folder, string described)
    {
        // Lowering the case on Linux leaves the space in the name alone: "Pebble Run" becomes
        // "pebble run", while Windows and macOS keep it as given.
        Assert.Equal(folder, PlayerDataFolder.Resolve("Pebble Run", null, system, Variables(environment)));
        // Describe is given no environment, so on Linux it has to state both possible places, and
        // both Linux rows expect the same text.
        Assert.Equal(described, PlayerDataFolder.Describe("Pebble Run", system));
    }
}
