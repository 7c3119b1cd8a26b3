using System.Globalization;
using System.Text;

namespace Mergefall.App;

/// <summary>
/// Where a message that stops the game before it plays (content it cannot play, a second copy on the data folder, no
/// OpenGL 3.3) goes besides the error stream, on a system whose player may have no console to read it (Windows): the
/// data folder's log, and a message box when the program was not started from a console.
/// </summary>
internal sealed class PlayerNotice(Action<string>? show)
{
    /// <summary>The log file's name in the data folder, which the game's own warnings and errors go to as well.</summary>
    public const string LogFile = "mergefall.log";

    /// <summary>The most of a run's error output kept for the notice; a message box shows no more.</summary>
    private const int MaxKept = 4000;

    /// <summary>Forwards what is written to <paramref name="error"/> and keeps the start of it for <see cref="Deliver"/>.</summary>
    public static Recorder Record(TextWriter error) => new(error);

    /// <summary>Appends the text to the log in <paramref name="dataFolder"/> (made if need be) and shows it where the player sees it.</summary>
    public void Deliver(string text, string? dataFolder)
    {
        if (dataFolder is not null)
        {
            try
            {
                Directory.CreateDirectory(dataFolder);
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
                var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                    .Select(line => $"{stamp} error {(line.StartsWith("mergefall: ", StringComparison.Ordinal) ? line["mergefall: ".Length..] : line)}\n");
                // Shared as the running game's logger shares it: on Windows a second copy's notice goes into the log the
                // first copy holds open.
                using var log = new FileStream(Path.Combine(dataFolder, LogFile), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                log.Write(Encoding.UTF8.GetBytes(string.Concat(lines)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The message box and the error stream still say it.
            }
        }

        show?.Invoke(text.Trim());
    }

    /// <summary>An error stream that also keeps the first few thousand characters written to it.</summary>
    internal sealed class Recorder(TextWriter inner) : TextWriter
    {
        private readonly StringBuilder _kept = new();

        public override Encoding Encoding => inner.Encoding;

        public string Text => _kept.ToString();

        public override void Write(char value)
        {
            inner.Write(value);
            Keep(value.ToString());
        }

        public override void Write(string? value)
        {
            inner.Write(value);
            Keep(value);
        }

        public override void WriteLine(string? value)
        {
            inner.WriteLine(value);
            Keep(value + "\n");
        }

        public override void Flush() => inner.Flush();

        private void Keep(string? value)
        {
            if (value is not null && _kept.Length < MaxKept)
            {
                _kept.Append(value.AsSpan(0, Math.Min(value.Length, MaxKept - _kept.Length)));
            }
        }
    }
}
