using System.Globalization;
using System.Text;

namespace Mergefall.Tools.Enums;

/// <summary>Writes one enumeration source file from a type name and a list of member names.</summary>
public static class EnumCreator
{
    private const string extension = ".cs";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes the enumeration <paramref name="name"/> into the file <paramref name="path"/> + name + ".cs", the
    /// path being a prefix joined as text. Members are the items' text forms with every space removed, numbered
    /// from 0; items that end up empty are skipped and take no number. Nothing is validated: whatever the file
    /// system refuses surfaces as its own exception.
    /// </summary>
    public static void WriteToEnum<T>(string path, string name, IEnumerable<T> data)
    {
        using var writer = new StreamWriter(FileName(path, name), append: false, Utf8NoBom);
        writer.NewLine = Environment.NewLine;
        writer.WriteLine("public enum " + name + " \n{");
        var counter = 0;
        foreach (var item in data)
        {
            // Invariant text so the generated names do not depend on the machine's culture.
            var member = Convert.ToString(item, CultureInfo.InvariantCulture) ?? "";
            member = member.Replace(" ", "", StringComparison.Ordinal);
            if (member.Length == 0)
            {
                continue;
            }

            writer.WriteLine(string.Format(CultureInfo.InvariantCulture, "\t{0} = {1},", member, counter));
            counter++;
        }

        writer.WriteLine("\n}");
    }

    /// <summary>The file <see cref="WriteToEnum"/> writes: the three texts joined, no separator added.</summary>
    internal static string FileName(string path, string name) => path + name + extension;
}
