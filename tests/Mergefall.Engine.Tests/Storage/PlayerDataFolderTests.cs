using Mergefall.Engine.Storage;

namespace Mergefall.Engine.Tests.Storage;

public class PlayerDataFolderTests
{
    [Theory]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/mergefall")]
    [InlineData("", "/xdg", "/home/p", "/xdg/mergefall")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/mergefall")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/mergefall")]
    public void The_data_folder_follows_the_override_then_xdg_then_home(string? given, string? xdg, string? home, string expected) =>
        Assert.Equal(expected, PlayerDataFolder.Resolve(given, xdg, home));
}
