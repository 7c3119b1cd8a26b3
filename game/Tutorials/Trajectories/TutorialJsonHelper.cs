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
/// written throws the file system's exception or an <see cref="IOException"/> saying what the path names: callers
/// keep what they had and tell the author. Values that are kept but do not play as written are listed in
/// <see cref="Warnings"/> after a read. Files are read and replaced as <see cref="TrajectoryFile"/> does it.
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

    /// <summary>The trajectory file read by <see cref="GetPointSettingsFromJson()"/> and written by <see cref="WriteJsonToFile(PointSetting[])"/>.</summary>
    public string TrajectoryFilePath { get; }

    /// <summary>The warnings of the last read: values kept as written that play otherwise.</summary>
    public IReadOnlyList<ContentProblem> Warnings { get; private set; } = [];

    /// <summary>The points of an asset's whole text; an empty text gives an empty array.</summary>
    public PointSetting[] GetPointSettingsFromJson(TextAsset textAsset)
    {
        ArgumentNullException.ThrowIfNull(textAsset);
        return Take(TrajectoryJsonReader.Read(textAsset.Text));
    }

    /// <summary>The points of the trajectory file; an empty array when no path is set.</summary>
    public PointSetting[] GetPointSettingsFromJson() =>
        TrajectoryFilePath.Length == 0 ? [] : Take(TrajectoryJsonReader.Read(TrajectoryFile.ReadAllBytes(TrajectoryFilePath)));

    /// <summary>Replaces the whole trajectory file with <paramref name="pointSettings"/>; nothing when no path is set.</summary>
    public void WriteJsonToFile(PointSetting[] pointSettings) => WriteJsonToFile(pointSettings, backupPath: null);

    /// <summary>As <see cref="WriteJsonToFile(PointSetting[])"/>, first copying the file it replaces to <paramref name="backupPath"/>.</summary>
    public void WriteJsonToFile(PointSetting[] pointSettings, string? backupPath)
    {
        ArgumentNullException.ThrowIfNull(pointSettings);
        if (TrajectoryFilePath.Length == 0)
        {
            return;
        }

        TrajectoryFile.Replace(TrajectoryFilePath, Utf8.GetBytes(TrajectoryJsonWriter.Serialize(pointSettings)), backupPath);
    }

    private PointSetting[] Take(TrajectoryReading reading)
    {
        Warnings = reading.Warnings;
        return reading.IsValid ? reading.ToArray() : throw new TrajectoryFileException(reading.Errors);
    }
}
