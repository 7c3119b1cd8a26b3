using Mergefall.Engine.Storage;
namespace Mergefall.Engine.Content;

/// <summary>
/// Reads one content file whole, or says in a few words why it cannot: missing, a folder, a pipe or device, too
/// large, or refused by the file system in any way. Never blocks on a pipe and never reads without bound.
/// </summary>
public static class ContentFile
{
    /// <summary>Far above any configuration or template file, far below what would strain memory.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Why <paramref name="path"/> is not a file content may name, or null when it is one: as <see cref="Read"/>
    /// checks it, without reading it (a picture is read by the window that draws it).
    /// </summary>
    public static string? WhyNotReadable(string path)
    {
        try
        {
            switch (PathProbe.Probe(path, followLinks: true))
            {
                case PathKind.Missing:
                    return "the file does not exist";
                case PathKind.Directory:
                    return "the file is a folder, not a file";
                case PathKind.Pipe or PathKind.Device or PathKind.Socket:
                    return "the file is a pipe, socket or device, not a regular file";
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            return stream.Length > MaxBytes ? $"the file is larger than {MaxBytes / (1024 * 1024)} MB" : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            return "the file cannot be read: " + ex.Message;
        }
    }

    /// <summary>The bytes of <paramref name="path"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static byte[]? Read(string path, out string? problem)
    {
        try
        {
            switch (PathProbe.Probe(path, followLinks: true))
            {
                case PathKind.Missing:
                    problem = "the file does not exist";
                    return null;
                case PathKind.Directory:
                    problem = "the file is a folder, not a file";
                    return null;
                case PathKind.Pipe or PathKind.Device or PathKind.Socket:
                    problem = "the file is a pipe, socket or device, not a regular file";
                    return null;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

            // The length is only a hint: a device reports none, and a file may grow while it is read.
            var bytes = new byte[(int)Math.Clamp(stream.Length + 1, 4096, MaxBytes + 1)];
            var length = 0;
            while (true)
            {
                if (length == bytes.Length)
                {
                    if (length > MaxBytes)
                    {
                        problem = $"the file is larger than {MaxBytes / (1024 * 1024)} MB";
                        return null;
                    }

                    Array.Resize(ref bytes, Math.Min(bytes.Length * 2, MaxBytes + 1));
                }

                var read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            problem = null;
            return bytes[..length];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = "the file cannot be read: " + ex.Message;
            return null;
        }
    }
}
