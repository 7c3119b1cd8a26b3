/*
 * Checks which progression events AnalyticsManager sends and in what order it starts the analytics
 * and social services. Most tests boot a whole game through GameFixture, drive it by keys, states
 * or events, and read what the in-memory SDK collected. The last one builds a further manager by
 * hand over two scripted services that write to one shared log, so that the order of calls across
 * both can be compared.
 */
using Mergefall.Engine.Input;
using Mergefall.Game.Model;
using Mergefall.Game.Services;
using Mergefall.Game.Tests.Flow;

namespace Mergefall.Game.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public class AnalyticsManagerTests
{
    /// <summary>
    /// Takes the number as reported, which is one above the stored LevelIndex: index 2 is sent as
    /// Level - 3.
    /// </summary>
    private static (ProgressionStatus, string) Start(int level) => (ProgressionStatus.Start, $"Level - {level}");

    private static MemoryAnalyticsSdk Sdk(GameFixture game) => (MemoryAnalyticsSdk)game.Container.Resolve<IAnalyticsSdk>();

    [Fact]
    public void Boot_sends_one_start_of_level_1_and_activates_the_app_once()
    {
        var game = new GameFixture();
        // A second instance would subscribe again and send each event twice.
        Assert.Same(game.Container.Resolve<AnalyticsManager>(), game.Container.Resolve<AnalyticsManager>());
        Assert.True(Sdk(game).IsInitialized);
        Assert.Equal([Start(1)], Sdk(game).Events);
        Assert.Single(((LocalSocialSdk)game.Container.Resolve<ISocialSdk>()).Activations);
    }

    [Fact]
    public void Completing_reports_the_level_just_finished_and_the_next_start_the_one_after()
    {
        var game = new GameFixture();
        // The tap on W completes level 1 within the next frame. Entering Started then reports
        // level 2.
        game.Host.Input.Tap(Key.W);
        game.Host.RunFrame();
        game.GameManager.Enter(State.Started);
        Assert.Equal([Start(1), (ProgressionStatus.Complete, "Level - 1"), Start(2)], Sdk(game).Events);
    }

    [Fact]
    public void A_restart_reports_another_start_of_the_same_level()
    {
        var game = new GameFixture(storedRecord: "{\"LevelIndex\":2}");
        game.GameManager.Enter(State.Restart);
        Assert.Equal([Start(3), Start(3)], Sdk(game).Events);

        // The restart event itself is raised by no state; heard, it is reported as a start too.
        game.GameManager.LevelRestartEvent();
        Assert.Equal(Start(3), Sdk(game).Events[^1]);
    }

    [Fact]
    public void Holding_L_sends_one_fail_per_frame()
    {
        var game = new GameFixture(storedRecord: "{\"LevelIndex\":11}");
        game.Host.Input.Press(Key.L);
        game.Host.RunFrames(3);
        game.Host.Input.Release(Key.L);
        // Fails follow the key being held, so the three frames give three events and these two
        // after the release add none.
        game.Host.RunFrames(2);
        Assert.Equal([Start(12), .. Enumerable.Repeat((ProgressionStatus.Fail, "Level - 12"), 3)], Sdk(game).Events);
    }

    [Theory]
    [InlineData(true, false, new[] { "analytics.Initialize", "social.IsInitialized", "social.ActivateApp" })]
    [InlineData(false, true, new[] { "analytics.Initialize", "social.IsInitialized", "social.Init", "callback", "social.IsInitialized", "social.ActivateApp" })]
    [InlineData(false, false, new[] { "analytics.Initialize", "social.IsInitialized", "social.Init", "callback", "social.IsInitialized" })]
    public void Construction_initialises_analytics_then_the_social_service_then_subscribes(bool readyAtOnce, bool readyAtCallback, string[] expected)
    {
        var game = new GameFixture();
        var log = new List<string>();
        var analytics = new ScriptedAnalyticsSdk(log);
        var social = new ScriptedSocialSdk(log) { Initialized = readyAtOnce };

        // An event raised while the social service initialises must not be reported yet: subscribing comes last.
        social.DuringInit = game.GameManager.LevelStartEvent;
        _ = new AnalyticsManager(game.GameManager, game.Container.Resolve<SaveSystem>(), analytics, social);
        // Changed between construction and callback, so the second IsInitialized check can get a
        // different answer from the first.
        social.Initialized = readyAtCallback;
        if (social.PendingCallback is { } callback)
        {
            log.Add("callback");
            callback();
        }

        Assert.Equal(expected, log);
        // Shows that the manager did subscribe in the end, even in the case where the social
        // service never becomes ready.
        game.GameManager.LevelFailedEvent();
        Assert.Equal("analytics.Send Fail Level - 1", log[^1]);
    }

    private sealed class ScriptedAnalyticsSdk(List<string> log) : IAnalyticsSdk
    {
        public void Initialize() => log.Add("analytics.Initialize");

        public void SendProgressionEvent(ProgressionStatus status, string progression) => log.Add($"analytics.Send {status} {progression}");
    }

    private sealed class ScriptedSocialSdk(List<string> log) : ISocialSdk
    {
        private bool _initialized;

        /// <summary>
        /// Lets the test set the answer without leaving a log entry, while each read through
        /// IsInitialized leaves one.
        /// </summary>
        public bool Initialized { get => _initialized; set => _initialized = value; }

        public Action? DuringInit { get; set; }

        public Action? PendingCallback { get; private set; }

        public bool IsInitialized
        {
            get
            {
                log.Add("social.IsInitialized");
                return _initialized;
            }
        }

        public void Init(Action onInitComplete)
        {
            log.Add("social.Init");
            DuringInit?.Invoke();
            // The callback is kept and not run here, so the test decides when initialisation
            // completes.
            PendingCallback = onInitComplete;
        }

        public void ActivateApp() => log.Add("social.ActivateApp");
    }
}
