namespace Mergefall.Game.Services;

/// <summary>
/// The social-network service of a desktop build: there is no network to tell, so it initialises at once and
/// keeps the moments the app was activated, for the log and for tests.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly List<DateTimeOffset> _activations = [];
    private readonly TimeProvider _clock;

    public LocalSocialSdk(TimeProvider? clock = null) => _clock = clock ?? TimeProvider.System;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<DateTimeOffset> Activations => _activations;

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException($"{nameof(ActivateApp)} before {nameof(Init)} has completed.");
        }

        _activations.Add(_clock.GetUtcNow());
    }
}
