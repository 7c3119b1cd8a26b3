namespace Mergefall.Game.Services;

/// <summary>The social-network service that is told when the app is activated.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> is called once it has finished, now or later.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}
