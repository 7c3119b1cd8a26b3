using System.Text;
using Mergefall.Engine.Content;

namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>
/// Turns trajectory text into points and points into the trajectory file. Made anew for each use, with the path of
/// the trajectory file it reads and writes; with an empty path reading gives an empty trajectory and writing does
/// nothing, without touching the file system.
/// </summary>
/// <remarks>
/// Text that is not a trajectory throws <see cref="TrajectoryFileException"/>, and a file that cannot be read or
/// written throws the file system's exception: callers keep what they had and tell the author. The file is
/// replaced atomically (a temporary file in the same folder, flushed, then renamed over it), so a failed save
/// leaves the old file whole.
/// </remarks>
public sealed class TutorialJsonHelper
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public TutorialJsonHelper()
        : this("")
    {
    }

    public TutorialJsonHelper(string trajectoryFilePath)
    {
        ArgumentNullException.ThrowIfNull(trajectoryFilePath);
        TrajectoryFilePath = trajectoryFilePath;
    }

    /// <summary>The trajectory file read by <see cref="GetPointSettingsFromJson()"/> and written by <see cref="WriteJsonToFile"/>.</summary>
    public string TrajectoryFilePath { get; }

    /// <summary>The points of an asset's whole text; an empty text gives an empty array.</summary>
    public PointSetting[] GetPointSettingsFromJson(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        return TrajectoryJsonReader.Parse(textAsset.Text);
    }

    /// <summary>The points of the trajectory file; an empty array when no path is set.</summary>
    public PointSetting[] GetPointSettingsFromJson() =>
        TrajectoryFilePath.Length == 0 ? [] : TrajectoryJsonReader.Parse(File.ReadAllText(TrajectoryFilePath, Utf8));

    /// <summary>Replaces the whole trajectory file with <paramref name="pointSettings"/>; nothing when no path is set.</summary>
    public void WriteJsonToFile(PointSetting[] pointSettings)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        if (TrajectoryFilePath.Length == 0)
        {
            return;
        }

        var bytes = Utf8.GetBytes(TrajectoryJsonWriter.Serialize(pointSettings));
        var path = Path.GetFullPath(TrajectoryFilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }
}
