using System.Diagnostics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Raylib;
using Mergefall.Engine.Raylib.UI;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Storage;
using Mergefall.Game.Board;
using Mergefall.Game.Flow;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.TestSupport;

namespace Mergefall.Bench.Rendering;

/// <summary>
/// In a real window (skipped without a display): what the shipped game costs while the player is away. The game runs
/// its fifth level untouched, as the game's window runs it (its own frame pacing, the interface drawn over the 3D
/// view, the pause menu that opens when the window loses the focus). After <see cref="WarmUpSeconds"/> the program's processor time (all its threads, the software renderer's
/// included) over <see cref="MeasuredSeconds"/> is divided by the wall time: the fraction of one core the focused game
/// takes. Then a second X client opens a window and takes the keyboard focus, and after <see cref="SettleSeconds"/>
/// the same is taken over as long again: the fraction the game takes in the background (at most 0.10), with the
/// frames it drew a second meanwhile.
/// </summary>
internal sealed class UnfocusedFigures : IFigureSet
{
    private const int LevelIndex = 4;
    private const double WarmUpSeconds = 3;
    private const double SettleSeconds = 1;
    private const double MeasuredSeconds = 5;

    public string Name => "unfocused";

    public IEnumerable<(string Name, double Value)> Measure()
    {
        if (!WindowHost.HasDisplay(Environment.GetEnvironmentVariable) || !OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("unfocused figures skipped: they need an X display (run under xvfb-run for them)");
            yield break;
        }

        var clips = new ClipLibrary();
        var load = ConfigLoader.Load(BoardFigures.FindContent(), clips: clips);
        if (!load.Ok)
        {
            throw new InvalidOperationException("the shipped content does not load: " + string.Join("; ", load.Problems));
        }

        var dataFolder = Directory.CreateTempSubdirectory("mergefall-bench-");
        try
        {
            var stage = new Stage(random: new GameRandom(7));
            Extended.Reseed(7);
            var preferences = FilePreferenceStore.OpenInFolder(dataFolder.FullName);
            var saves = new SaveSystem(preferences, stage.Errors);
            saves.Load();
            saves.MoveToLevel(LevelIndex);

            var host = new WindowHost(stage, new WindowHostOptions { WindowWidth = 540, WindowHeight = 960 });
            UiRenderer.AttachTo(host);
            using var client = new SecondXClient();
            var clock = new AwayClock(host, client);
            host.Overlays.Add(clock);
            GameScene.Build(stage, load.Config, preferences, new JsonLinesAnalyticsSink(dataFolder.FullName, stage.Errors), new LocalSocialSdk(), clips, window: host);
            var status = host.Run();
            if (status != 0 || clock.Away is not { } away || clock.Focused is not { } focused)
            {
                Console.Error.WriteLine($"unfocused figures: the game's window ended with status {status} before they were taken");
                yield break;
            }

            yield return ("focused_cpu_core_fraction_level5", focused.Cpu);
            yield return ("unfocused_cpu_core_fraction", away.Cpu);
            yield return ("unfocused_frames_per_second_level5", away.Fps);
            yield return ("unfocused_frames_focused_level5", clock.FocusedWhileAway);
        }
        finally
        {
            dataFolder.Delete(recursive: true);
        }
    }

    /// <summary>Takes the figures from the frames as they are drawn, hands the focus away and closes the window.</summary>
    private sealed class AwayClock(WindowHost host, SecondXClient client) : IOverlayDrawer
    {
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private int _phase;
        private double _phaseStart;
        private TimeSpan _cpuStart;
        private int _frames;

        public (double Cpu, double Fps)? Focused { get; private set; }

        public (double Cpu, double Fps)? Away { get; private set; }

        /// <summary>Frames of the measured stretch that still saw the focus: 0 when the focus went where it was sent.</summary>
        public int FocusedWhileAway { get; private set; }

        public void DrawOverlay()
        {
            var now = _wall.Elapsed.TotalSeconds;
            _frames++;
            switch (_phase)
            {
                case 0 when now >= WarmUpSeconds:
                    Begin(1, now);
                    break;
                case 1 when now - _phaseStart >= MeasuredSeconds:
                    Focused = Take(now);
                    client.TakeFocus();
                    Begin(2, now);
                    break;
                case 2 when now - _phaseStart >= SettleSeconds:
                    Begin(3, now);
                    break;
                case 3:
                    FocusedWhileAway += host.Stage.Input.IsFocused ? 1 : 0;
                    if (now - _phaseStart >= MeasuredSeconds)
                    {
                        Away = Take(now);
                        host.RequestClose();
                    }

                    break;
            }
        }

        private void Begin(int phase, double now)
        {
            _phase = phase;
            _phaseStart = now;
            _frames = 0;
            _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        }

        private (double Cpu, double Fps) Take(double now)
        {
            var seconds = now - _phaseStart;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalSeconds;
            return (cpu / seconds, (_frames - 1) / seconds);
        }
    }
}
