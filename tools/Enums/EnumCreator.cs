using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Mergefall.Engine.Content;
using Mergefall.Engine.Storage;

namespace Mergefall.Tools.Enums;

/// <summary>Writes one enumeration source file from a type name and a list of member names.</summary>
public static class EnumCreator
{
    private const string extension = ".cs";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the enumeration <paramref name="name"/> into the file <paramref name="path"/> + name + ".cs", the
    /// path being a prefix joined as text. Members are the items' text forms with every space removed, numbered
    /// from 0; items that end up empty are skipped and take no number.
    /// </summary>
    /// <remarks>
    /// Only what compiles is written: a name or member that is not one C# identifier, or a member given twice, is
    /// an <see cref="ArgumentException"/>. The text goes to a temporary file beside the target, renamed over it
    /// once complete, so a failed write (a full disk) leaves the old file as it was; a target that is a link, a
    /// folder, a pipe or a device, read-only or with other hard links is refused rather than written through or replaced.
    /// </remarks>
    public static void WriteToEnum<T>(string path, string name, IEnumerable<T> data)
    {
        var members = Members(name, data);
        var file = FileName(path, name);
        CheckTarget(file);
        Commit(Prepare(file, name, members), file);
    }

    /// <summary>The file <see cref="WriteToEnum"/> writes: the three texts joined, no separator added.</summary>
    internal static string FileName(string path, string name) => path + name + extension;

    /// <summary>The member texts to write, in order, after the checks that make the file compile.</summary>
    internal static List<string> Members<T>(string name, IEnumerable<T> data)
    {
        if (EnumNames.WhyNotIdentifier(name) is { } why)
        {
            throw new ArgumentException($"{ContentReader.Quote(name)} is not a C# identifier: {why}", nameof(name));
        }

        if (EnumNames.WhyFileNameTooLong(name) is { } tooLong)
        {
            throw new ArgumentException($"{ContentReader.Quote(name)} is too long a type name: {tooLong}", nameof(name));
        }

        var members = new List<string>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in data)
        {
            // Invariant text so the generated names do not depend on the machine's culture.
            var text = Convert.ToString(item, CultureInfo.InvariantCulture) ?? "";
            var member = Member(text);
            if (member.Length > 0)
            {
                if (EnumNames.WhyNotMember(member) is { } problem)
                {
                    throw new ArgumentException($"item {index}, {ContentReader.Quote(text)}, is not a C# identifier once its spaces are removed: {problem}", nameof(data));
                }

                if (!seen.TryAdd(EnumNames.Identity(EnumNames.Core(member)), index))
                {
                    throw new ArgumentException($"item {index}, {ContentReader.Quote(text)}, names the same member as item {seen[EnumNames.Identity(EnumNames.Core(member))]}", nameof(data));
                }

                members.Add(member);
            }

            index++;
        }

        return members;
    }

    /// <summary>An item's member text: every space removed, nothing else touched.</summary>
    internal static string Member(string text) => text.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// Refuses a target that is not a regular file or nothing yet, and a file that may not be replaced: read-only
    /// (as the trajectory tool leaves it), refused for writing, or one with other hard links, which a file renamed
    /// over it would part from their content.
    /// </summary>
    internal static void CheckTarget(string file)
    {
        var kind = PathProbe.Probe(file, followLinks: false);
        var problem = kind switch
        {
            PathKind.SymbolicLink => "it is a symbolic link, and the sources are not written through links",
            PathKind.Directory => "it is a folder",
            PathKind.Pipe or PathKind.Device or PathKind.Socket => "it is a pipe, socket or device",
            PathKind.RegularFile => WhyNotReplaceable(file),
            _ => null,
        };
        if (problem is not null)
        {
            throw new IOException($"Cannot write {file}: {problem}");
        }
    }

    private static string? WhyNotReplaceable(string file)
    {
        if (File.GetAttributes(file).HasFlag(FileAttributes.ReadOnly))
        {
            return "it is read-only, and a read-only source is left as it is";
        }

        if (PathProbe.HardLinks(file) is > 1 and var links)
        {
            return $"it has {links} hard links, and a new file in its place would part them";
        }

        // Opened for writing and closed untouched: the file system's own say on whether it may be written.
        try
        {
            File.OpenHandle(file, FileMode.Open, FileAccess.Write).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be written: " + e.Message;
        }
    }

    /// <summary>
    /// Writes the source of <paramref name="file"/> complete to a temporary file beside it, flushed to disk, and
    /// returns the temporary file; the target itself is untouched until <see cref="Commit"/>. Its name is short
    /// whatever the type's, so a type name as long as a file name may be still has room for it.
    /// </summary>
    internal static string Prepare(string file, string name, IReadOnlyList<string> members)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var temporary = Path.Combine(folder, $".{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.enum.tmp");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new StreamWriter(stream, Utf8NoBom, bufferSize: 4096, leaveOpen: true))
                {
                    writer.NewLine = Environment.NewLine;
                    writer.WriteLine("public enum " + name + " \n{");
                    for (var i = 0; i < members.Count; i++)
                    {
                        writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "\t{0} = {1},", members[i], i));
                    }

                    writer.WriteLine("\n}");
                }

                stream.Flush(flushToDisk: true);
            }

            // A source replaced keeps who may read and write it.
            if (!OperatingSystem.IsWindows() && PathProbe.Probe(file, followLinks: false) == PathKind.RegularFile)
            {
                File.SetUnixFileMode(temporary, File.GetUnixFileMode(file));
            }

            return temporary;
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Renames a prepared source over its target.</summary>
    internal static void Commit(string temporary, string file)
    {
        try
        {
            File.Move(temporary, file, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Takes a prepared source back when another one could not be prepared.</summary>
    internal static void Discard(string temporary) => TryDelete(temporary);

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write has failed already; that failure is the one to report.
        }
    }
}
