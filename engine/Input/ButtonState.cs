namespace Mergefall.Engine.Input;

/// <summary>One button's state in one frame. A press and a release may both happen within a frame.</summary>
public record struct ButtonState(bool Down, bool Held, bool Up);
