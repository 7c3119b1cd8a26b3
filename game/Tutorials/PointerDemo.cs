using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// Steps the pointer demo through the cursor tutorial's gestures: Space (or the right arrow) shows the next one,
/// the left arrow the one before, and the caption names the gesture on show. Each switch is a level start for the
/// tutorial, so the new gesture begins from its first step.
/// </summary>
public class PointerDemo : Component, IUpdatable
{
    private const int GestureCount = 7;

    [Setting]
    internal Text? _caption;

    private Config? _config;
    private GameManager? _gameManager;

    public TutorialType Gesture => Config.TutorialType;

    public void Construct(Config config, GameManager gameManager)
    {
        _config = config;
        _gameManager = gameManager;
    }

    protected override void Start() => ShowCaption();

    public void Update()
    {
        var input = Stage.Input;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Right))
        {
            Switch(1);
        }
        else if (input.GetKeyDown(Key.Left))
        {
            Switch(GestureCount - 1);
        }
    }

    /// <summary>Moves <paramref name="steps"/> gestures on, wrapping round the seven.</summary>
    public void Switch(int steps)
    {
        var current = Math.Clamp((int)Config.TutorialType, 0, GestureCount - 1);
        Config.TutorialType = (TutorialType)((current + steps) % GestureCount);
        ShowCaption();
        GameManager.LevelStartEvent();
    }

    private void ShowCaption()
    {
        if (_caption is not null)
        {
            _caption.Value = $"{Config.TutorialType} ({(int)Config.TutorialType + 1} of {GestureCount})";
        }
    }

    private Config Config => this.Required(_config);

    private GameManager GameManager => this.Required(_gameManager);
}
