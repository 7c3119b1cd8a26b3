using System.CommandLine;

namespace Mergefall.Tools.Enums;

/// <summary>The <c>enum ASSET.json</c> command: writes the enumeration sources an asset describes.</summary>
internal static class EnumCommand
{
    /// <summary>The asset could not be read or has the wrong shape.</summary>
    public const int InvalidAsset = 2;

    /// <summary>The asset could not be read, or a source file could not be written where the asset says.</summary>
    public const int FileSystemError = 1;

    /// <summary>Shown after the standard help of the command: the asset's format, an example, the exit codes.</summary>
    public const string Details = """
        The asset is a JSON object:
          "FilePath"  the folder prefix the files go under, joined to the type name as plain text, so it
                      normally ends with a slash; a relative prefix is taken from the current folder.
                      Optional, default "Assets/". The folder must exist.
          "Enums"     a list of enumerations, each {"Name": type name, "Enum": [member names]}.
        Members are numbered from 0 in list order; spaces inside a name are removed ("Dark Blue" becomes
        DarkBlue); names that are empty or only spaces are skipped and take no number. Only what compiles is
        written: every "Name", and every member once its spaces are removed (tabs and other blanks at its ends
        aside), must be one C# identifier of letters the compiler takes (none beyond the Basic Multilingual
        Plane), and any keyword, including those that are keywords only in some places ("file", "record",
        "var") and "__arglist", needs "@" before it; no member may be given twice, and no two entries may share a
        name, nor differ only in case (one file on a disk that does not tell case). A "Name" is at most 252 bytes,
        so that its file name fits. An existing file is replaced whole: every source goes to a temporary file
        beside its target first, and once all are complete each is renamed over its target. A source whose
        place holds a symbolic link, a folder, a device, a read-only file or a file with other hard links is
        refused. Any refusal writes nothing at all.

        The asset is read as strict JSON (comments and trailing commas aside): it must be UTF-8 (a byte-order
        mark is skipped), at most 4 MB, and hold no key twice and no escaped half of a surrogate pair.

        Example asset:
          {
            "FilePath": "Generated/",
            "Enums": [
              { "Name": "Colors", "Enum": ["Red", "Dark Blue", "", "Green"] },
              { "Name": "Sizes", "Enum": ["Small", "Large"] }
            ]
          }
        writes Generated/Colors.cs (Red = 0, DarkBlue = 1, Green = 2) and Generated/Sizes.cs.

        Exit status: 0 when every file was written; 1 when the asset cannot be read (missing, a folder or a
        device, larger than 4 MB) or a source cannot be written (missing folder, a link, folder, read-only or
        hard-linked file in its place, refused by the file system); 2 when the asset is not valid JSON, has the
        wrong shape or names something that would not compile or fit. Every failure is one line on the error
        output.
        """;

    public static Command Create()
    {
        var asset = new Argument<string>("ASSET.json") { Description = "The enumeration asset (JSON) to write the sources of." };
        var command = new Command("enum", "Writes one C# enumeration source file per entry of an enum asset and prints each file written.") { asset };
        command.SetAction(result => Run(result.GetRequiredValue(asset), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(string assetFile, TextWriter output, TextWriter error)
    {
        try
        {
            var editor = EnumAssetReader.Load(assetFile);
            editor.Save(output.WriteLine);
            return 0;
        }
        catch (EnumAssetException e)
        {
            error.WriteLine(OneLine(e.Message));
            return InvalidAsset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            // An ArgumentException here is a path the file system cannot take (a zero byte in "FilePath").
            error.WriteLine(OneLine(e.Message));
            return FileSystemError;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
