using System.CommandLine;

namespace Mergefall.Tools.Enums;

/// <summary>The <c>enum ASSET.json</c> command: writes the enumeration sources an asset describes.</summary>
internal static class EnumCommand
{
    /// <summary>The asset could not be read or has the wrong shape.</summary>
    public const int InvalidAsset = 2;

    /// <summary>The file system refused to read the asset or to write a source file.</summary>
    public const int FileSystemError = 1;

    /// <summary>Shown after the standard help of the command: the asset's format, an example, the exit codes.</summary>
    public const string Details = """
        The asset is a JSON object:
          "FilePath"  the folder prefix the files go under, joined to the type name as plain text, so it
                      normally ends with a slash; a relative prefix is taken from the current folder.
                      Optional, default "Assets/". The folder must exist.
          "Enums"     a list of enumerations, each {"Name": type name, "Enum": [member names]}.
        Members are numbered from 0 in list order; spaces inside a name are removed ("Dark Blue" becomes
        DarkBlue); names that are empty or only spaces are skipped and take no number. An existing file is
        replaced. Names are written as given, without checking that they are valid C# identifiers.

        Example asset:
          {
            "FilePath": "Generated/",
            "Enums": [
              { "Name": "Colors", "Enum": ["Red", "Dark Blue", "", "Green"] },
              { "Name": "Sizes", "Enum": ["Small", "Large"] }
            ]
          }
        writes Generated/Colors.cs (Red = 0, DarkBlue = 1, Green = 2) and Generated/Sizes.cs.

        Exit status: 0 when every file was written, 1 when the file system refused (missing folder, file not
        writable, asset not readable), 2 when the asset is not valid JSON or has the wrong shape.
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(OneLine(e.Message));
            return FileSystemError;
        }
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
