namespace Mergefall.Engine.Tweening;

/// <summary>Something with an opacity a fade tween can drive, such as an interface image.</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 transparent to 1 opaque.</summary>
    float Alpha { get; set; }

    /// <summary>True once the target is gone; its tweens then end without touching it.</summary>
    bool IsDestroyed { get; }
}
