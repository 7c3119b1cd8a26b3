using System.Text.Json;
using Mergefall.Engine.Raylib;

namespace Mergefall.App;

/// <summary>
/// <c>window.json</c> in the data folder: where the window was, how large and whether fullscreen when the game last
/// closed, so the next run opens it so. A missing, unreadable or nonsensical file is no placement (the window opens
/// as it does the first time); one the disk refuses to write is said once and the game closes as it would.
/// </summary>
internal static class WindowStateFile
{
    public const string FileName = "window.json";

    // Larger than any desktop: a size beyond it is no window the game made.
    private const int MostUnits = 1 << 15;

    /// <summary>The placement the file in <paramref name="dataFolder"/> holds, or null.</summary>
    public static WindowPlacement? Read(string? dataFolder)
    {
        if (dataFolder is null)
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, FileName)));
            var root = document.RootElement;
            var placement = new WindowPlacement(
                Whole(root, "x"),
                Whole(root, "y"),
                Whole(root, "width"),
                Whole(root, "height"),
                root.GetProperty("fullscreen").GetBoolean());
            return placement is { Width: > 0 and < MostUnits, Height: > 0 and < MostUnits, X: > -MostUnits and < MostUnits, Y: > -MostUnits and < MostUnits }
                ? placement
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes <paramref name="placement"/> over the file in <paramref name="dataFolder"/>: a new file renamed over the old, so a crash leaves one whole.</summary>
    public static void Write(string dataFolder, WindowPlacement placement, TextWriter error)
    {
        var path = Path.Combine(dataFolder, FileName);
        var temporary = path + ".new";
        try
        {
            using (var file = File.Create(temporary))
            using (var json = new Utf8JsonWriter(file))
            {
                json.WriteStartObject();
                json.WriteNumber("x", placement.X);
                json.WriteNumber("y", placement.Y);
                json.WriteNumber("width", placement.Width);
                json.WriteNumber("height", placement.Height);
                json.WriteBoolean("fullscreen", placement.Fullscreen);
                json.WriteEndObject();
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"mergefall: warning: the window's place was not remembered: {ex.Message}");
        }
    }

    private static int Whole(JsonElement root, string name) => root.GetProperty(name).GetInt32();
}
