using Mergefall.Engine.Input;
using Mergefall.Engine.Scene;
using Mergefall.Engine.UI;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// Steps the pointer demo through the cursor tutorial's gestures: Space (or the right arrow) shows the next one,
/// the left arrow the one before, and the caption names the gesture on show. Each switch is a level start for the
/// tutorial, so the new gesture begins from its first step. The configuration only names the first gesture.
/// </summary>
public class PointerDemo : Component, IUpdatable
{
    private const int GestureCount = 7;

    [Setting]
    internal Text? _caption;

    /// <summary>The cursor tutorial the demo steps through its gestures.</summary>
    [Setting]
    internal TutorialCursor? _tutorial;

    private GameManager? _gameManager;

    public TutorialType Gesture => Tutorial.Gesture;

    public void Construct(GameManager gameManager) => _gameManager = gameManager;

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
        var current = Math.Clamp((int)Tutorial.Gesture, 0, GestureCount - 1);
        Tutorial.Gesture = (TutorialType)((current + steps) % GestureCount);
        ShowCaption();
        GameManager.LevelStartEvent();
    }

    private void ShowCaption()
    {
        if (_caption is not null)
        {
            _caption.Value = $"{Gesture} ({(int)Gesture + 1} of {GestureCount})";
        }
    }

    private TutorialCursor Tutorial => this.Required(_tutorial);

    private GameManager GameManager => this.Required(_gameManager);
}
