using Mergefall.Engine.Input;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;
using Mergefall.Game.Board;
using Mergefall.Game.Model;

namespace Mergefall.Game.Tutorials;

/// <summary>
/// The hand of the first-merge tutorial level: it glides from the first thing to the second, again and again, hides
/// while the pointer is held, and ends the tutorial for good at the first merge.
/// </summary>
public class Hand3DTutorial : Component, IUpdatable, IFirstMergeHand
{
    public const float GlideSeconds = 1f;
    public const float HiddenSeconds = 0.5f;

    [Setting]
    private Transform? _handTransform;

    private Merger? _merger;
    private SaveSystem? _saveSystem;
    private Action<int, int>? _complete;

    private Action? _onComplete;

    /// <summary>Offered to subscribers; the tutorial itself never raises it.</summary>
    public event Action? OnComplete
    {
        add => _onComplete += value;
        remove => _onComplete -= value;
    }

    private Transform Hand => _handTransform ?? Transform;

    /// <summary>Names the hand model inside a template made in code.</summary>
    public void SetHand(Transform handTransform) => _handTransform = handTransform;

    public void StartTutorial(Transform firstTarget, Transform secondTarget) => StartRoutine(Glide(firstTarget, secondTarget));

    public void Init(Merger merger, SaveSystem saveSystem)
    {
        _merger = merger;
        _saveSystem = saveSystem;
        _complete = CompleteTutorial;
        merger.OnMerge += _complete;
    }

    public void CompleteTutorial(int categoryIndex, int gradeIndex)
    {
        Unsubscribe();
        SaveSystem.CompleteTutorial();
        Stage.Destroy(Object);
    }

    public void Update()
    {
        if (Stage.Input.GetButton(PointerButton.Primary))
        {
            Hand.Object.SetActive(false);
        }
    }

    protected override void OnDestroyed() => Unsubscribe();

    private IEnumerator<Wait> Glide(Transform firstTarget, Transform secondTarget)
    {
        Hand.Position = firstTarget.Position;
        Hand.Object.SetActive(true);
        Stage.Tweens.Move(Hand, secondTarget.Position, GlideSeconds);
        yield return new Wait(GlideSeconds);
        Hand.Object.SetActive(false);
        yield return new Wait(HiddenSeconds);
        StartTutorial(firstTarget, secondTarget);
    }

    private void Unsubscribe()
    {
        if (_merger is not null && _complete is not null)
        {
            _merger.OnMerge -= _complete;
        }
    }

    private SaveSystem SaveSystem => this.Required(_saveSystem);
}
