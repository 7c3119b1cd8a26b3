using System.Globalization;
using System.Text;
using Mergefall.Engine.Content;
using Mergefall.Engine.Storage;
using Mergefall.Game.Tutorials.Editor;
using Mergefall.Game.Tutorials.Trajectories;

namespace Mergefall.App;

/// <summary>
/// Starts the trajectory editor. The preview plays the trajectory files shipped under the content's
/// <c>trajectories/</c>, all checked before anything starts; the editor saves to and opens the file given by
/// <c>--trajectory</c>, else <c>trajectories/trajectory.json</c> in the player's data folder.
/// </summary>
internal static class TrajectoryEditorRunner
{
    /// <summary>
    /// Used only when --trajectory is left out, under "trajectories" in the data folder.
    /// </summary>
    public const string DefaultFileName = "trajectory.json";

    public static int Run(RunOptions options, TextWriter output, TextWriter error, Func<string, string?> environment, DesktopSystem system)
    {
        var contentFolder = options.Content ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (!TryLoadTrajectories(contentFolder, error, out var jsons))
        {
            return GameCommand.UsageStatus;
        }

        string trajectoryFile;
        DataFolderLock? folderLock = null;
        if (string.IsNullOrWhiteSpace(options.Trajectory) && options.Trajectory is not null)
        {
            error.WriteLine("mergefall: --trajectory needs a file name");
            return GameCommand.UsageStatus;
        }

        if (options.Trajectory is not null)
        {
            trajectoryFile = Path.GetFullPath(options.Trajectory);
        }
        else if (DataFolderChoice.Locate(options.DataDir, system, environment, error) is { } dataFolder)
        {
            trajectoryFile = Path.Combine(dataFolder, "trajectories", DefaultFileName);
            if (!TryLockTrajectories(Path.GetDirectoryName(trajectoryFile)!, error, out folderLock))
            {
                return GameCommand.UsageStatus;
            }
        }
        else
        {
            return GameCommand.UsageStatus;
        }

        using var held = folderLock;
        return SceneRunner.Run(
            options,
            stage =>
            {
                var scene = TrajectoryEditorScene.Build(stage, jsons, trajectoryFile);
                return () => string.Create(
                    CultureInfo.InvariantCulture,
                    $"{scene.Editor.Points.Count} points, preview of {scene.Tutorial.Trajectory.Count} points, trajectory file {trajectoryFile}");
            },
            output,
            error);
    }

    /// <summary>
    /// Two editors saving into the data folder's trajectories would each write over the other's file, so an editor
    /// holds that folder's lock while it runs (the game, which never writes there, can run beside it). False, with
    /// the line said, when another editor holds it.
    /// </summary>
    private static bool TryLockTrajectories(string folder, TextWriter error, out DataFolderLock? folderLock)
    {
        folderLock = null;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"mergefall: warning: the folder {folder} cannot be made ({ex.Message.ReplaceLineEndings(" ")}); saving there will fail");
            return true;
        }

        folderLock = DataFolderLock.TryAcquire(folder, DataFolderChoice.LockFile, out var heldElsewhere, out var problem);
        if (heldElsewhere)
        {
            error.WriteLine($"mergefall: another trajectory editor is running on {folder}; close it first, or give this one another file with --trajectory");
            return false;
        }

        if (problem is not null)
        {
            error.WriteLine($"mergefall: warning: the folder {folder} cannot be locked ({problem}); a second editor on it would not be noticed");
        }

        return true;
    }

    /// <summary>Reads the shipped files as the trajectory tool does: regular files only, bounded, strict JSON.</summary>
    private static bool TryLoadTrajectories(string contentFolder, TextWriter error, out TextAsset[] jsons)
    {
        var files = TrajectoryEditorScene.ShippedTrajectoryFiles(contentFolder);
        jsons = new TextAsset[files.Length];
        var problems = 0;
        for (var i = 0; i < files.Length; i++)
        {
            IReadOnlyList<ContentProblem> found;
            try
            {
                var bytes = TrajectoryFile.ReadAllBytes(files[i]);
                var reading = TrajectoryJsonReader.Read(bytes);
                found = reading.Errors;
                jsons[i] = new TextAsset(Path.GetFileNameWithoutExtension(files[i]), Encoding.UTF8.GetString(bytes));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"mergefall: {files[i]}: {ex.Message.ReplaceLineEndings(" ")}");
                problems++;
                continue;
            }
            catch (TrajectoryFileException ex)
            {
                found = ex.Problems;
            }

            foreach (var problem in found)
            {
                error.WriteLine($"mergefall: {files[i]}: {problem}");
            }

            problems += found.Count;
        }

        if (problems > 0)
        {
            error.WriteLine($"mergefall: {problems} problem{(problems == 1 ? "" : "s")} in the trajectory files at {Path.Combine(contentFolder, "trajectories")}; nothing was started");
        }

        return problems == 0;
    }
}
